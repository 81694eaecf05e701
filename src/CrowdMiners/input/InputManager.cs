using CustomTools;
using CustomTools.Managers;

namespace CodeBase.Input
{
    /// <summary>Turns the primary touch into start and end notifications; silent while the game is paused.</summary>
    public class InputManager : Singleton<InputManager>
    {
        public delegate void StartTouchEvent(Vector2 position, float time);
        public delegate void EndTouchEvent(Vector2 position, float time);

        private StartTouchEvent? _onStartTouch;
        private EndTouchEvent? _onEndTouch;
        private TouchControls? _touchControls;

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

        public Vector2 GetPrimaryPosition() => _touchControls!.Touch.PrimaryPosition.ReadValue<Vector2>();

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
