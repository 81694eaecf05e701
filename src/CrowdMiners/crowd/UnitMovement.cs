using CustomTools.Managers;

namespace CodeBase.Crowd
{
    /// <summary>
    /// Runs the unit's body towards its slot every physics step: velocity proportional to the distance
    /// on each axis, stopped at a side limit while both slot and unit are beyond it.
    /// </summary>
    public class UnitMovement : Behaviour, IReusable
    {
        [SerializeField] private Rigidbody? _rigidbody;
        [SerializeField] private float _moveSpeed = 8f;
        [SerializeField] private float _lateralMoveSpeed = 8f;

        private Vector3 _leftLimiterPosition;
        private Vector3 _rightLimiterPosition;
        private UnitTarget? _target;
        private Transform? _targetTransform;
        private bool _isMoving;
        private Action? _startMove;
        private Action? _finished;

        public event Action StartMove
        {
            add => Delegates.Add(ref _startMove, value);
            remove => Delegates.Remove(ref _startMove, value);
        }

        public event Action Finished
        {
            add => Delegates.Add(ref _finished, value);
            remove => Delegates.Remove(ref _finished, value);
        }

        public UnitTarget? UnitTarget => _target;

        public void SetTarget(UnitTarget unitTarget)
        {
            _target = unitTarget;
            unitTarget.SetTracked(this);
            _targetTransform = unitTarget.transform;
            _isMoving = true;
        }

        public void UnsetTarget()
        {
            _isMoving = false;
            if (_target) _target!.UnsetTracked();
            _target = null;
        }

        public void SetLimiters(Vector3 leftLimiterPosition, Vector3 rightLimiterPosition)
        {
            _leftLimiterPosition = leftLimiterPosition;
            _rightLimiterPosition = rightLimiterPosition;
        }

        public void StopMovement()
        {
            if (_rigidbody) _rigidbody!.velocity = Vector3.Zero;
        }

        public void StartMovement() => Delegates.Raise(_startMove);

        public void OnFinished() => Delegates.Raise(_finished);

        protected override void Start()
        {
            // A unit bought in the menu of a paused run joins a crowd that is already running.
            var pause = PauseManager.Instance;
            if (!pause.IsPause || pause.IsRunPaused) Delegates.Raise(_startMove);
        }

        protected override void FixedUpdate() => MoveToTarget();

        /// <summary>Back from the crowd's pool: no slot, at rest, until the crowd gives it one.</summary>
        public void OnReuse()
        {
            _target = null;
            _targetTransform = null;
            _isMoving = false;
            _leftLimiterPosition = _rightLimiterPosition = Vector3.Zero;
            if (_rigidbody) _rigidbody!.velocity = Vector3.Zero;
        }

        private void MoveToTarget()
        {
            if (!_isMoving || !_targetTransform || !_rigidbody) return;
            // The slot's world point, as its own position would give it: its place carried through its
            // holder, which the whole formation shares, without refreshing every slot's own matrix.
            var slot = _targetTransform!;
            var holder = slot.parent;
            var t = holder != null ? holder.TransformPoint(slot.localPosition) : slot.localPosition;
            var p = _rigidbody!.position;
            float dx = t.X - p.X;
            if (dx > 0 && t.X >= _rightLimiterPosition.X && p.X >= _rightLimiterPosition.X) dx = 0;
            else if (dx <= 0 && t.X < _leftLimiterPosition.X && p.X <= _leftLimiterPosition.X) dx = 0;
            _rigidbody.velocity = new Vector3(dx * _lateralMoveSpeed, 0f, (t.Z - p.Z) * _moveSpeed);
        }
    }
}
