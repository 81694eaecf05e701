using CodeBase.Input;
using CodeBase.Levels;
using CustomTools.Data;
using Lode.UI;

namespace CodeBase.UI
{
    /// <summary>
    /// The hints of the tutorial levels, on the gameplay screen. On the first tutorial an animated
    /// hand and "Hold and drag to steer" stay until the player first drags (a finger, the mouse or
    /// the steering keys); each later tutorial opens with its one line, which fades after a few
    /// seconds. The hints follow the tutorial counter, so once a tutorial is won its hint is gone for
    /// good, and usual levels show none.
    /// </summary>
    public class TutorialHints : Behaviour
    {
        public const string DragText = "Hold and drag to steer";

        [SerializeField] private GameObject? _dragHint;
        [SerializeField] private RectTransform? _hand;
        [SerializeField] private float _handTravel = 200f;
        [SerializeField] private float _handPeriod = 1.8f;
        [SerializeField] private float _dragDistance = 24f;
        [SerializeField] private GameObject? _lineHint;
        [SerializeField] private Text? _lineText;
        [SerializeField] private Graphic[] _lineGraphics = Array.Empty<Graphic>();
        [SerializeField] private string[] _lineHints = Array.Empty<string>();
        [SerializeField] private float _lineTime = 3.5f;
        [SerializeField] private float _fadeTime = 0.5f;

        private InputManager? _input;
        private Vector2 _handRest;
        private Color[]? _lineColors;
        private bool _pressed;
        private Vector2 _pressedAt;
        private float _age;
        private float _lineLeft;

        public bool ShowsDragHint => _dragHint && _dragHint!.activeSelf;

        public bool ShowsLineHint => _lineHint && _lineHint!.activeSelf;

        public string LineHint => _lineText ? _lineText!.text : "";

        protected override void Awake()
        {
            if (_hand) _handRest = _hand!.anchoredPosition;
            _lineColors = new Color[_lineGraphics.Length];
            for (int i = 0; i < _lineGraphics.Length; i++) _lineColors[i] = _lineGraphics[i] ? _lineGraphics[i].color : Color.white;
        }

        protected override void OnEnable()
        {
            int tutorial = CurrentTutorial();
            if (_dragHint) _dragHint!.SetActive(tutorial == 1);
            string line = tutorial >= 1 && tutorial <= _lineHints.Length ? _lineHints[tutorial - 1] : "";
            _lineLeft = line.Length > 0 ? _lineTime : 0f;
            if (_lineText) _lineText!.text = line;
            if (_lineHint) _lineHint!.SetActive(line.Length > 0);
            _age = 0f;
            _pressed = false;
            _input = InputManager.Instance;
            _input.OnStartTouch += OnStartTouch;
            _input.OnEndTouch += OnEndTouch;
        }

        protected override void OnDisable()
        {
            if (!_input) return;
            _input!.OnStartTouch -= OnStartTouch;
            _input.OnEndTouch -= OnEndTouch;
            _input = null;
        }

        /// <summary>Takes every hint away at once; the finish answers with it, the ride to the chests needs none.</summary>
        public void HideAll()
        {
            if (_dragHint) _dragHint!.SetActive(false);
            if (_lineHint) _lineHint!.SetActive(false);
        }

        /// <summary>The number of the tutorial being played (from 1), or 0 when the level is not a tutorial (or there are no levels).</summary>
        private static int CurrentTutorial()
        {
            if (FindObjectsOfType<LevelsManager>().Length == 0) return 0;
            int t = PlayerDataManager.Instance.TutorialLevelAt;
            int count = LevelsManager.Instance.LevelsSettings.CountOfTutorialLevels;
            return t >= 1 && t <= count ? t : 0;
        }

        private void OnStartTouch(Vector2 position, float time)
        {
            _pressed = true;
            _pressedAt = position;
        }

        private void OnEndTouch(Vector2 position, float time) => _pressed = false;

        protected override void Update()
        {
            float dt = Time.unscaledDeltaTime;
            _age += dt;
            if (ShowsDragHint)
            {
                if (_pressed && _input && MathF.Abs(_input!.GetPrimaryPosition().X - _pressedAt.X) >= _dragDistance) _dragHint!.SetActive(false);
                else MoveHand();
            }
            if (ShowsLineHint)
            {
                _lineLeft -= dt;
                if (_lineLeft <= 0f) _lineHint!.SetActive(false);
                else FadeLine(MathF.Min(1f, _lineLeft / MathF.Max(_fadeTime, 1e-4f)));
            }
        }

        // Slides side to side, pressing down a little at each end, as a finger dragging would.
        private void MoveHand()
        {
            if (!_hand) return;
            float phase = _handPeriod > 0f ? _age / _handPeriod * MathF.Tau : 0f;
            _hand!.anchoredPosition = _handRest + new Vector2(MathF.Sin(phase) * _handTravel, 0f);
            float press = 1f - 0.12f * MathF.Abs(MathF.Sin(phase));
            _hand.transform.localScale = new Vector3(press, press, 1f);
        }

        private void FadeLine(float alpha)
        {
            for (int i = 0; i < _lineGraphics.Length; i++)
            {
                if (!_lineGraphics[i]) continue;
                var c = _lineColors![i];
                _lineGraphics[i].color = new Color(c.r, c.g, c.b, c.a * alpha);
            }
        }
    }
}
