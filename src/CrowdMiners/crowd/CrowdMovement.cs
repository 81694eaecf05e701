/*
 * Turns touch events and a running count of digging units into the velocity and position of one
 * rigid body. The unit callbacks change the count, Update turns it into two timers held at zero
 * while enough units dig, and FixedUpdate reads count and timers to choose between standing,
 * running straight and following the finger. Touch-down stores the positions that later drags are
 * measured from. SetLimiters has to run before the first drag, and OnFinished ends the motion for
 * good.
 */
using CodeBase.Input;
using CustomTools.Managers;

namespace CodeBase.Crowd
{
    /// <summary>
    /// Pushes the crowd body forward every physics step and, while a finger is held, places it
    /// sideways by the drag since touch-down, clamped to the level's limits. The crowd stops while a
    /// third of it digs, and for set times after.
    /// </summary>
    public class CrowdMovement : Behaviour
    {
        [SerializeField] private CrowdGenerator? _crowdGenerator;
        [SerializeField] private Rigidbody? _rigidbody;
        [SerializeField] private float _moveForwardSpeed = 4f;
        [SerializeField] private float _moveLateralSpeed = 6f;
        [SerializeField] private float _timeToBlockLateralMoveAfterEndMining = 0.5f;
        [SerializeField] private float _timeToStartMoveAfterEndMining = 0.3f;

        private InputManager? _inputManager;
        private float _sceneWidth;
        private Vector3 _leftLimiterPosition;
        private Vector3 _rightLimiterPosition;
        private bool _isHoldTouch;
        private Vector3 _pressedPoint;
        private Vector3 _startPositionBeforeLateralMovement;
        private int _currentCountOfMiningUnits;
        private int _countUnitsForStopMovementDuringMining;
        private float _currentTimeToBlockLateralMoveAfterEndMining;
        private float _currentTimeToStartMoveAfterEndMining;
        private bool _isMoving;
        private bool _isFinished;
        private Vector3 _startPosition;

        /// <summary>Where the crowd body stood when the scene was built: the start of the run.</summary>
        public Vector3 StartPosition => _startPosition;

        public int CountOfMiningUnits => _currentCountOfMiningUnits;
        public bool IsFinished => _isFinished;
        public bool IsHoldTouch => _isHoldTouch;

        protected override void Awake()
        {
            _inputManager = InputManager.Instance;
            _startPosition = transform.position;
            _sceneWidth = Display.width;
            // Starts full, so the steering block counts as already served, while the start-move
            // timer begins at zero and holds the crowd for its first 0.3 seconds at the default
            // setting.
            _currentTimeToBlockLateralMoveAfterEndMining = _timeToBlockLateralMoveAfterEndMining;
            _isMoving = true;
        }

        protected override void OnEnable()
        {
            _inputManager!.OnStartTouch += OnStartTouch;
            _inputManager.OnEndTouch += OnEndTouch;
        }

        protected override void OnDisable()
        {
            if (!_inputManager) return;
            _inputManager!.OnStartTouch -= OnStartTouch;
            _inputManager.OnEndTouch -= OnEndTouch;
        }

        /// <summary>
        /// Until this is called both limits are zero, and a drag would pin the body to X = 0. Left
        /// must not exceed right, because the right limit is applied last and would win.
        /// </summary>
        public void SetLimiters(Vector3 leftLimiterPosition, Vector3 rightLimiterPosition)
        {
            _leftLimiterPosition = leftLimiterPosition;
            _rightLimiterPosition = rightLimiterPosition;
        }

        public void OnUnitStartMine() => _currentCountOfMiningUnits += 1;

        public void OnUnitStopMine() => _currentCountOfMiningUnits -= 1;

        public void OnFinished()
        {
            _isFinished = true;
            StopMovement();
        }

        public void StopMovement()
        {
            _isMoving = false;
            Body.velocity = Vector3.Zero;
        }

        public void ResumeMovement() => _isMoving = true;

        private void OnStartTouch(Vector2 screenPosition, float time)
        {
            var p = _inputManager!.GetPrimaryPosition();
            _pressedPoint = new Vector3(p.X, p.Y, 0f);
            // Drags are offsets from this X, not steps added up, so bringing the finger back to
            // the touch-down point brings the crowd back too.
            _startPositionBeforeLateralMovement = Body.position;
            _isHoldTouch = true;
        }

        private void OnEndTouch(Vector2 screenPosition, float time) => _isHoldTouch = false;

        protected override void Update() => IncrementBlockTimer();

        protected override void FixedUpdate() => Move();

        private void Move()
        {
            if (_isFinished) return;
            // Physics steps and frames do not run in lockstep, so the count is tested here as
            // well: Update may not have reset the timer yet.
            if (CheckMiningCount() || _currentTimeToStartMoveAfterEndMining < _timeToStartMoveAfterEndMining)
            {
                StopMovement();
                return;
            }
            _isMoving = true;
            if (PauseManager.Instance.IsPause) return;

            var body = Body;
            // Keeps the vertical speed so that falling goes on, and clears sideways speed, since
            // steering sets the position directly.
            body.velocity = new Vector3(0f, body.velocity.Y, _moveForwardSpeed);
            if (!_isHoldTouch || !CheckBlockTimer()) return;

            var p = _inputManager!.GetPrimaryPosition();
            // A stored point at practically zero is replaced by the current finger position, so
            // this step's drag is zero instead of a jump.
            if (_pressedPoint.LengthSquared() < 1e-10f) _pressedPoint = new Vector3(p.X, p.Y, 0f);
            // A drag over half the width gives 0.5 * 6 = 3 units at the default speed, whatever
            // the display width.
            float x = _startPositionBeforeLateralMovement.X + (p.X - _pressedPoint.X) * _moveLateralSpeed / _sceneWidth;
            var pos = body.position;
            body.position = new Vector3(x, pos.Y, pos.Z);
            SetLimitPosition();
        }

        private void SetLimitPosition()
        {
            var body = Body;
            var pos = body.position;
            if (pos.X <= _leftLimiterPosition.X) pos.X = _leftLimiterPosition.X;
            if (pos.X >= _rightLimiterPosition.X) pos.X = _rightLimiterPosition.X;
            body.position = pos;
        }

        /// <summary>
        /// With the defaults, forward motion returns 0.3 seconds after digging drops below the
        /// threshold and steering after 0.5, so the crowd runs straight for the 0.2 seconds
        /// between.
        /// </summary>
        private void IncrementBlockTimer()
        {
            if (CheckMiningCount())
            {
                _currentTimeToBlockLateralMoveAfterEndMining = 0f;
                _currentTimeToStartMoveAfterEndMining = 0f;
            }
            else
            {
                _currentTimeToBlockLateralMoveAfterEndMining += Time.deltaTime;
                _currentTimeToStartMoveAfterEndMining += Time.deltaTime;
            }
        }

        private bool CheckBlockTimer() => _currentTimeToBlockLateralMoveAfterEndMining >= _timeToBlockLateralMoveAfterEndMining;

        /// <summary>
        /// Integer division sets the threshold: 11 units give 3, so the third digger halts the
        /// crowd. Two units or fewer give 0, which even no diggers would meet, hence the early
        /// false.
        /// </summary>
        private bool CheckMiningCount()
        {
            int count = _crowdGenerator ? _crowdGenerator!.UnitsCount : 0;
            _countUnitsForStopMovementDuringMining = count / 3;
            if (_countUnitsForStopMovementDuringMining == 0) return false;
            return _currentCountOfMiningUnits >= _countUnitsForStopMovementDuringMining;
        }

        private Rigidbody Body => _rigidbody != null ? _rigidbody : throw new InvalidOperationException($"{this} has no rigid body");
    }
}
