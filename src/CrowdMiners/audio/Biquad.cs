/*
 * Filters a signal one sample at a time: Tune computes the coefficients, and Next applies them to
 * the last two inputs and outputs. That history lives in the struct, so a copy filters on
 * separately.
 */
namespace CodeBase.Sounds
{
    /// <summary>A second-order filter (the usual low, high and band pass), retunable while it runs.</summary>
    public struct Biquad
    {
        private float _b0, _b1, _b2, _a1, _a2;
        private float _x1, _x2, _y1, _y2;

        public Biquad(FilterKind kind, float cutoff, float q) : this() => Tune(kind, cutoff, q);

        /// <summary>
        /// Leaves the history alone, so retuning continues the running signal. The clamps keep w at
        /// or below 0.9 pi and the divisor above zero.
        /// </summary>
        public void Tune(FilterKind kind, float cutoff, float q)
        {
            float w = 2f * MathF.PI * Math.Clamp(cutoff, 10f, SynthBuffer.Rate * 0.45f) / SynthBuffer.Rate;
            float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
            float a0 = 1f + alpha;
            switch (kind)
            {
                case FilterKind.LowPass:
                    _b0 = (1f - cos) / 2f; _b1 = 1f - cos; _b2 = _b0;
                    break;
                case FilterKind.HighPass:
                    _b0 = (1f + cos) / 2f; _b1 = -(1f + cos); _b2 = _b0;
                    break;
                // Any other kind becomes a band pass.
                default:
                    _b0 = alpha; _b1 = 0f; _b2 = -alpha;
                    break;
            }
            // Dividing by a0 here spares Next that division per sample.
            _b0 /= a0; _b1 /= a0; _b2 /= a0;
            _a1 = -2f * cos / a0;
            _a2 = (1f - alpha) / a0;
        }

        public float Next(float x)
        {
            float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            // Older values must shift first, or both slots would hold the newest.
            _x2 = _x1; _x1 = x;
            _y2 = _y1; _y1 = y;
            return y;
        }
    }
}
