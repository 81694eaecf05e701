namespace CodeBase.Trolley
{
    /// <summary>Trails the crowd during the run; at the finish turns, rides the path and has its load thrown out.</summary>
    public class TrolleyMovement : Behaviour
    {
        private const float TurnTime = 1f;
        private const float LegTime = 1f;
        private static readonly Vector3 RideHeading = new(0f, 60f, 0f);

        [SerializeField] private TrolleyOreSpawner? _trolleyOreSpawner;
        [SerializeField] private Transform? _target;
        [SerializeField] private float _moveSpeed = 5f;

        private Vector3 _offset;
        private Transform? _transform;
        private bool _isFinished;

        public bool IsFinished => _isFinished;

        protected override void Awake()
        {
            _transform = transform;
            _offset = _transform.position - _target!.position;
        }

        protected override void Update()
        {
            if (_isFinished) return;
            var goal = _target!.position + _offset;
            float t = Math.Clamp(_moveSpeed * Time.deltaTime, 0f, 1f);
            var p = _transform!.position;
            _transform.position = p + (goal - p) * t;
        }

        public void OnFinished()
        {
            _isFinished = true;
            _transform!.TweenRotate(Quaternions.Euler(RideHeading), TurnTime);
            var path = TrolleyManager.Instance.TrolleyMovePath;
            float y = _transform!.position.Y;
            var ride = Tweens.Sequence();
            foreach (var point in path)
            {
                var p = point.position;
                ride.Append(_transform.TweenMove(new Vector3(p.X, y, p.Z), LegTime));
            }
            ride.OnComplete(() => _trolleyOreSpawner!.ThrowOrePartsToChests());
        }
    }
}
