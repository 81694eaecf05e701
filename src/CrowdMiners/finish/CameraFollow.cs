using CodeBase.Crowd;
using CodeBase.Trolley;

namespace CodeBase.Camera
{
    /// <summary>
    /// Follows the crowd with separate easing on x and z, holds still while the crowd digs (after a
    /// one-off nudge forward), and at the finish glides to the level's camera point and slowly turns
    /// towards the trolley's ride. The glide leaves at the speed the camera had and comes to rest at
    /// the point, so the view never jerks; a longer way takes longer, at an even pace.
    /// </summary>
    public class CameraFollow : Behaviour
    {
        private const float FinishFlightTime = 1f;
        private const float LongestFinishFlight = 2.5f;
        private const float FinishFlightPace = 4f;
        private const float FinishTurnRate = 0.7f;

        [SerializeField] private CrowdGenerator? _crowdGenerator;
        [SerializeField] private Transform? _target;
        [SerializeField] private float _moveSpeedX = 4f;
        [SerializeField] private float _moveSpeedY = 6f;
        [SerializeField] private Transform? _leftRestriction;
        [SerializeField] private Transform? _rightRestriction;
        [SerializeField] private bool _stopCameraDuringMining = true;
        [SerializeField] private float _moveDistanceAfterStartMining = 1f;
        [SerializeField] private float _timeToMoveAfterStartMining = 0.5f;
        [SerializeField] private int _countOfMiningUnitsForStopMove = 5;
        [SerializeField] private float _timeForStopAfterLastMining = 0.5f;

        private Vector3 _offset;
        private Transform? _transform;
        private Vector3 _finishCameraPoint;
        private Transform? _finishLookPoint;
        private int _countOfMiningUnits;
        private float _currentTimeAfterLastMining;
        private bool _isStartMining;
        private bool _isFinish;
        private Vector3 _lastPosition;
        private Vector3 _velocity;
        private Vector3 _flightFrom;
        private Vector3 _flightVelocity;
        private float _flightTime;
        private float _flightDuration;

        public bool IsHolding { get; private set; }
        public bool IsFinish => _isFinish;
        public Vector3 FinishCameraPoint => _finishCameraPoint;

        protected override void Awake()
        {
            _transform = transform;
            _currentTimeAfterLastMining = _timeForStopAfterLastMining;
            _offset = _transform.position - _target!.position;
            _lastPosition = _transform.position;
        }

        public void OnUnitStartMine() => _countOfMiningUnits += 1;

        public void OnUnitStopMine() => _countOfMiningUnits -= 1;

        public void SetFinishCameraPoint(Vector3 finishCameraPoint) => _finishCameraPoint = finishCameraPoint;

        public void OnFinished()
        {
            _finishLookPoint = TrolleyManager.Instance.TrolleyMovePath[0];
            // A mining nudge still under way would pull against the glide.
            Tweens.Kill(_transform!);
            _nudging = false;
            _flightFrom = _transform!.position;
            _flightVelocity = _velocity;
            _flightTime = 0f;
            _flightDuration = Math.Clamp(Vector3.Distance(_flightFrom, _finishCameraPoint) / FinishFlightPace, FinishFlightTime, LongestFinishFlight);
            _isFinish = true;
        }

        protected override void Update() => _currentTimeAfterLastMining += Time.deltaTime;

        protected override void LateUpdate()
        {
            StepNudge();
            if (!_isFinish)
            {
                Follow();
                var now = _transform!.position;
                if (Time.deltaTime > 0f) _velocity = (now - _lastPosition) / Time.deltaTime;
                _lastPosition = now;
                return;
            }
            Fly();
            var look = _finishLookPoint!.position - _transform!.position;
            if (look.LengthSquared() < 1e-8f) return;
            var desired = Quaternions.LookRotation(look, Vector3.UnitY);
            _transform.rotation = Quaternions.Lerp(_transform.rotation, desired, Time.deltaTime * FinishTurnRate);
        }

        // Cubic Hermite from where the camera was, at its speed then, to rest at the finish point.
        private void Fly()
        {
            if (_flightTime >= _flightDuration) return;
            _flightTime = MathF.Min(_flightDuration, _flightTime + Time.deltaTime);
            float u = _flightTime / _flightDuration, u2 = u * u, u3 = u2 * u;
            _transform!.position = (2f * u3 - 3f * u2 + 1f) * _flightFrom
                + (u3 - 2f * u2 + u) * _flightDuration * _flightVelocity
                + (3f * u2 - 2f * u3) * _finishCameraPoint;
        }

        private void Follow()
        {
            IsHolding = false;
            if (_stopCameraDuringMining)
            {
                if (CheckCountOfMiningUnits()) { IsHolding = true; return; }
                if (_currentTimeAfterLastMining < _timeForStopAfterLastMining) { IsHolding = true; return; }
            }
            _isStartMining = false;
            var t = _target!.position;
            var c = _transform!.position;
            float left = _leftRestriction!.position.X;
            float right = _rightRestriction!.position.X;
            float goalX = (t.X <= left && c.X <= left) || (t.X >= right && c.X >= right) ? c.X : t.X + _offset.X;
            float t1 = Math.Clamp(Time.deltaTime * _moveSpeedX, 0f, 1f);
            _transform.position = c + new Vector3((goalX - c.X) * t1, 0f, 0f);
            var c2 = _transform.position;
            float t2 = Math.Clamp(Time.deltaTime * _moveSpeedY, 0f, 1f);
            _transform.position = c2 + new Vector3(0f, 0f, (t.Z + _offset.Z - c2.Z) * t2);
        }

        // The nudge goes as a tween of the world z would (eased out, from where the camera is when it
        // starts, the frame after the hold began), stepped here before the follow reads the position:
        // a hold makes nothing new.
        private bool _nudging;
        private bool _nudgeStarted;
        private double _nudgeElapsed;
        private float _nudgeFrom;
        private float _nudgeTo;

        private void StartNudge(float z)
        {
            _nudging = true;
            _nudgeStarted = false;
            _nudgeElapsed = 0;
            _nudgeTo = z;
        }

        private void StepNudge()
        {
            if (!_nudging) return;
            double duration = _timeToMoveAfterStartMining;
            _nudgeElapsed += Time.deltaTime;
            // Float steps rarely add up to the exact end: the last one lands on it.
            if (_nudgeElapsed >= duration - 1e-6) _nudgeElapsed = duration;
            var p = _transform!.position;
            if (!_nudgeStarted)
            {
                _nudgeFrom = p.Z;
                _nudgeStarted = true;
            }
            float progress = duration <= 0 ? 1f : (float)(_nudgeElapsed / duration);
            p.Z = _nudgeFrom + (_nudgeTo - _nudgeFrom) * Easing.Evaluate(Ease.OutQuad, progress);
            _transform.position = p;
            if (_nudgeElapsed >= duration) _nudging = false;
        }

        private bool CheckCountOfMiningUnits()
        {
            int units = _crowdGenerator ? _crowdGenerator!.UnitsCount : 0;
            bool holds = _countOfMiningUnits >= _countOfMiningUnitsForStopMove
                || (_countOfMiningUnits >= 1 && _countOfMiningUnitsForStopMove >= units);
            if (!holds) return false;
            if (!_isStartMining) StartNudge(_transform!.position.Z + _moveDistanceAfterStartMining);
            _isStartMining = true;
            _currentTimeAfterLastMining = 0f;
            return true;
        }
    }
}
