namespace CodeBase.UI
{
    /// <summary>
    /// A short text in the scene that pops up over a followed object, rises, fades and goes: the
    /// feedback of a taken gate at the crowd.
    /// </summary>
    public class FloatingText : Behaviour
    {
        [SerializeField] private TextLabel? _label;
        [SerializeField] private float _lifeTime = 1f;
        [SerializeField] private float _rise = 1.2f;

        private Transform? _follow;
        private Vector3 _offset;
        private Color _color;
        private float _age;

        public string Text => _label ? _label!.text : "";

        /// <summary>A copy of <paramref name="template"/> showing <paramref name="text"/> over <paramref name="follow"/>.</summary>
        public static FloatingText Show(FloatingText template, string text, Color color, Transform follow, Vector3 offset)
        {
            var copy = Instantiate(template, follow.position + offset, Quaternion.Identity);
            copy.Play(text, color, follow, offset);
            return copy;
        }

        public void Play(string text, Color color, Transform follow, Vector3 offset)
        {
            _follow = follow;
            _offset = offset;
            _color = color;
            _age = 0f;
            if (_label)
            {
                _label!.text = text;
                _label.color = color;
            }
            Place();
        }

        protected override void Update()
        {
            // Unscaled, so a value shown in a paused menu still rises and goes.
            _age += Time.unscaledDeltaTime;
            if (_age >= _lifeTime)
            {
                Destroy(gameObject);
                return;
            }
            Place();
        }

        private void Place()
        {
            float t = _lifeTime > 0f ? Math.Clamp(_age / _lifeTime, 0f, 1f) : 1f;
            float rise = _rise * (1f - (1f - t) * (1f - t));
            if (_follow) transform.position = _follow!.position + _offset + new Vector3(0f, rise, 0f);
            // A quick pop to full size, then the last third fades out.
            float pop = t < 0.12f ? 0.6f + 0.6f * (t / 0.12f) : t < 0.24f ? 1.2f - 0.2f * ((t - 0.12f) / 0.12f) : 1f;
            transform.localScale = new Vector3(pop, pop, pop);
            if (_label)
            {
                var c = _color;
                c.a *= t < 0.66f ? 1f : 1f - (t - 0.66f) / 0.34f;
                _label!.color = c;
            }
        }
    }
}
