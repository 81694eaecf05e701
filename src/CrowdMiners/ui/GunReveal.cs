using Lode.UI;

namespace CodeBase.UI
{
    /// <summary>
    /// The short show of a gun the random unlock gave: its picture pops up over the shop with its
    /// name, holds, and fades; a press closes it early. Runs on unscaled time, like the rest of the
    /// menus, so it plays whatever the game's time scale.
    /// </summary>
    public class GunReveal : Behaviour
    {
        [SerializeField] private GameObject? _root;
        [SerializeField] private Image? _picture;
        [SerializeField] private Text? _nameText;
        [SerializeField] private Graphic[] _fading = Array.Empty<Graphic>();
        [SerializeField] private float _popTime = 0.35f;
        [SerializeField] private float _holdTime = 1.4f;
        [SerializeField] private float _fadeTime = 0.35f;

        private Color[]? _colors;
        private float _age = -1f;

        /// <summary>The gun being shown, or null when the reveal is closed.</summary>
        public GunSkin? Showing { get; private set; }

        public bool IsShowing => _root && _root!.activeSelf;

        protected override void Awake()
        {
            _colors = new Color[_fading.Length];
            for (int i = 0; i < _fading.Length; i++) _colors[i] = _fading[i] ? _fading[i].color : Color.white;
            if (_root) _root!.SetActive(false);
        }

        public void Show(GunItem item)
        {
            Showing = item.GunSkin;
            if (_picture) _picture!.sprite = item.GunSprite;
            if (_nameText) _nameText!.text = item.GunSkin.Name;
            _age = 0f;
            if (_root) _root!.SetActive(true);
            Apply();
        }

        /// <summary>Closes the reveal; the press on its backdrop calls this.</summary>
        public void Close()
        {
            _age = -1f;
            Showing = null;
            if (_root) _root!.SetActive(false);
        }

        protected override void Update()
        {
            if (_age < 0f) return;
            _age += Time.unscaledDeltaTime;
            if (_age >= _popTime + _holdTime + _fadeTime)
            {
                Close();
                return;
            }
            Apply();
        }

        private void Apply()
        {
            // Overshoot a little, then settle: the gun lands rather than appears.
            float p = _popTime > 0f ? Math.Clamp(_age / _popTime, 0f, 1f) : 1f;
            float scale = p < 0.7f ? 1.15f * (p / 0.7f) : 1.15f - 0.15f * ((p - 0.7f) / 0.3f);
            if (_picture) _picture!.transform.localScale = new Vector3(scale, scale, 1f);
            float fade = 1f - Math.Clamp((_age - _popTime - _holdTime) / MathF.Max(_fadeTime, 1e-4f), 0f, 1f);
            for (int i = 0; i < _fading.Length; i++)
            {
                if (!_fading[i]) continue;
                var c = _colors![i];
                _fading[i].color = new Color(c.r, c.g, c.b, c.a * fade);
            }
        }
    }
}
