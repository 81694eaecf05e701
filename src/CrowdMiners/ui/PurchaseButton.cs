using CustomTools.Event;
using Lode.UI;

namespace CodeBase.UI
{
    /// <summary>
    /// The look of a buy button: dim while the player cannot afford it, and a refused press gives a
    /// short shake, a "Not enough coins" line and the not-enough-coins event (which the sounds answer).
    /// Runs on unscaled time, so it moves while the game stands still behind a menu.
    /// </summary>
    public class PurchaseButton : Behaviour
    {
        public const string RefusalText = "Not enough coins";

        [SerializeField] private Graphic[] _graphics = Array.Empty<Graphic>();
        [SerializeField] private Text? _message;
        [SerializeField] private GameEvent? _notEnoughCoinsEvent;
        [SerializeField] private float _dimBrightness = 0.55f;
        [SerializeField] private float _shakeTime = 0.35f;
        [SerializeField] private float _shakeDistance = 16f;
        [SerializeField] private float _messageTime = 1.3f;

        private Color[]? _normalColors;
        private RectTransform? _rect;
        private Vector2 _restPosition;
        private float _shakeLeft;
        private float _messageLeft;
        private Color _messageColor;
        private bool _dimmed;

        public bool Dimmed => _dimmed;

        /// <summary>The refusal line is showing.</summary>
        public bool ShowsRefusal => _message && _message!.enabled && _messageLeft > 0f;

        protected override void Awake() => Capture();

        // The item that owns the button may ask for a look before this component's own Awake.
        private void Capture()
        {
            if (_normalColors != null) return;
            _rect = GetComponent<RectTransform>();
            if (_rect) _restPosition = _rect!.anchoredPosition;
            _normalColors = new Color[_graphics.Length];
            for (int i = 0; i < _graphics.Length; i++) _normalColors[i] = _graphics[i] ? _graphics[i].color : Color.white;
            if (_message)
            {
                _message!.text = RefusalText;
                _messageColor = _message.color;
                _message.enabled = false;
            }
        }

        public void SetAffordable(bool affordable)
        {
            Capture();
            _dimmed = !affordable;
            for (int i = 0; i < _graphics.Length; i++)
            {
                if (!_graphics[i]) continue;
                var c = _normalColors![i];
                if (_dimmed) c = new Color(c.r * _dimBrightness, c.g * _dimBrightness, c.b * _dimBrightness, c.a);
                _graphics[i].color = c;
            }
        }

        /// <summary>A press the player's coins do not cover.</summary>
        public void Refuse()
        {
            Capture();
            if (_shakeLeft <= 0f && _rect) _restPosition = _rect!.anchoredPosition;
            _shakeLeft = _shakeTime;
            _messageLeft = _messageTime;
            if (_message) _message!.enabled = true;
            if (_notEnoughCoinsEvent != null) _notEnoughCoinsEvent.Raise();
        }

        protected override void Update()
        {
            float dt = Time.unscaledDeltaTime;
            if (_shakeLeft > 0f && _rect)
            {
                _shakeLeft = MathF.Max(0f, _shakeLeft - dt);
                float k = _shakeTime > 0f ? _shakeLeft / _shakeTime : 0f;
                float x = MathF.Sin((_shakeTime - _shakeLeft) * 55f) * _shakeDistance * k;
                _rect!.anchoredPosition = _restPosition + new Vector2(x, 0f);
            }
            if (_messageLeft > 0f && _message)
            {
                _messageLeft = MathF.Max(0f, _messageLeft - dt);
                var c = _messageColor;
                float fade = MathF.Min(1f, _messageLeft / 0.3f);
                _message!.color = new Color(c.r, c.g, c.b, c.a * fade);
                if (_messageLeft <= 0f) _message.enabled = false;
            }
        }
    }
}
