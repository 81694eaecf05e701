using CustomTools;
using CustomTools.Managers;

namespace CodeBase.Input
{
    /// <summary>
    /// Turns the primary touch into start and end notifications; silent while the game is paused.
    /// The keyboard and the gamepad's stick steer through the same notifications, as a virtual finger
    /// that slides sideways (<see cref="KeySteering"/>) whenever no real finger is down.
    /// </summary>
    public class InputManager : Singleton<InputManager>
    {
        public delegate void StartTouchEvent(Vector2 position, float time);
        public delegate void EndTouchEvent(Vector2 position, float time);

        private StartTouchEvent? _onStartTouch;
        private EndTouchEvent? _onEndTouch;
        private TouchControls? _touchControls;
        private readonly KeySteering _keys = new();
        private bool _keysTouching;

        public event StartTouchEvent OnStartTouch
        {
            add => Delegates.Add(ref _onStartTouch, value);
            remove => Delegates.Remove(ref _onStartTouch, value);
        }

        public event EndTouchEvent OnEndTouch
        {
            add => Delegates.Add(ref _onEndTouch, value);
            remove => Delegates.Remove(ref _onEndTouch, value);
        }

        protected override void Awake() => _touchControls = new TouchControls();

        protected override void OnEnable() => _touchControls!.Enable();

        protected override void OnDisable() => _touchControls!.Disable();

        protected override void Start()
        {
            _touchControls!.Touch.PrimaryContact.started += StartTouchPrimary;
            _touchControls.Touch.PrimaryContact.canceled += EndTouchPrimary;
        }

        protected override void OnDestroy()
        {
            _touchControls?.Dispose();
            base.OnDestroy();
        }

        public Vector2 GetPrimaryPosition()
            => _keysTouching ? _keys.Position : _touchControls!.Touch.PrimaryPosition.ReadValue<Vector2>();

        /// <summary>The keys or the stick are steering (a virtual finger is down).</summary>
        public bool IsKeySteering => _keysTouching;

        protected override void Update()
        {
            if (_touchControls!.Touch.PrimaryContact.ReadValue<float>() > 0.5f)
            {
                // A real finger takes over; its own start notification has re-based the drag.
                _keys.Cancel();
                _keysTouching = false;
                return;
            }
            bool paused = PauseManager.Instance.IsPause;
            float push = paused ? 0f : KeySteering.ReadPush();
            var centre = new Vector2(Display.width * 0.5f, Display.height * 0.5f);
            int change = _keys.Step(push, Time.unscaledDeltaTime, Display.width, centre);
            if (change > 0 && !paused)
            {
                _keysTouching = true;
                _onStartTouch?.Invoke(_keys.Position, Time.realtimeSinceStartup);
            }
            else if (change < 0 && _keysTouching)
            {
                // Ends even under a pause, so the drag never outlives the keys that made it.
                _keysTouching = false;
                _onEndTouch?.Invoke(_keys.Position, Time.realtimeSinceStartup);
            }
        }

        private void StartTouchPrimary(InputAction.CallbackContext context)
        {
            if (PauseManager.Instance.IsPause) return;
            // A press that lands on a button belongs to the interface, not to the steering.
            if (Lode.UI.UIEventSystem.PointerConsumedThisPress) return;
            var handlers = _onStartTouch;
            if (handlers == null) return;
            handlers(GetPrimaryPosition(), (float)context.startTime);
        }

        private void EndTouchPrimary(InputAction.CallbackContext context)
        {
            if (PauseManager.Instance.IsPause) return;
            var handlers = _onEndTouch;
            if (handlers == null) return;
            // Both notifications carry the start time of the press.
            handlers(GetPrimaryPosition(), (float)context.startTime);
        }
    }
}
