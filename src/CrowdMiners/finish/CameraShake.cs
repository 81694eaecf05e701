namespace CodeBase.Camera
{
    /// <summary>
    /// A short shake of the camera on top of wherever the follow and the finish glide put it: the
    /// offset is added after every other late update and taken off again in the next frame's update, so
    /// the camera's own movement never sees it. It fades out over <see cref="Duration"/> seconds of
    /// game time, so a pause holds it as it holds the rest of the run; a stronger shake replaces a
    /// weaker one.
    /// </summary>
    [ExecutionOrder(1000)]
    public class CameraShake : Behaviour
    {
        public const float Duration = 0.3f;
        private const float MaxAmplitude = 0.22f;

        private Vector3 _applied;
        private float _strength;
        private float _left;
        private float _phase;

        public bool IsShaking => _left > 0f;

        /// <summary>Starts a shake of <paramref name="strength"/> (0 to 1).</summary>
        public void Shake(float strength)
        {
            strength = Math.Clamp(strength, 0f, 1f);
            float now = _left > 0f ? _strength * (_left / Duration) : 0f;
            if (strength < now) return;
            _strength = strength;
            _left = Duration;
        }

        protected override void Update() => Restore();

        protected override void LateUpdate()
        {
            if (_left <= 0f) return;
            _left = MathF.Max(0f, _left - Time.deltaTime);
            _phase += Time.deltaTime;
            float a = MaxAmplitude * _strength * (_left / Duration);
            // Two unrelated frequencies per axis, so the shake does not look like a swing.
            var offset = new Vector3(
                MathF.Sin(_phase * 71f) * 0.7f + MathF.Sin(_phase * 43f) * 0.3f,
                MathF.Sin(_phase * 59f + 1.3f) * 0.7f + MathF.Sin(_phase * 37f) * 0.3f,
                0f) * a;
            transform.position += offset;
            _applied = offset;
        }

        protected override void OnDisable() => Restore();

        private void Restore()
        {
            if (_applied == Vector3.Zero) return;
            transform.position -= _applied;
            _applied = Vector3.Zero;
        }
    }
}
