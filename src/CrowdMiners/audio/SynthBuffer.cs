namespace CodeBase.Sounds
{
    /// <summary>
    /// A mono float buffer that notes and noise are mixed into, then turned into a clip. Times are in
    /// seconds from the start of the buffer; a note that runs past the end is cut, or wrapped round to
    /// the start when the buffer is a loop, so a loop has no seam.
    /// </summary>
    public sealed class SynthBuffer
    {
        public const int Rate = 44100;
        private const int EnvelopeBlock = 32;

        private readonly float[] _data;
        private readonly bool _loop;
        // Noise comes from its own generator: making sounds never moves the game's random numbers.
        private uint _noise = 0x9E3779B9u;

        public SynthBuffer(float seconds, bool loop = false)
        {
            _data = new float[Math.Max(1, (int)MathF.Ceiling(seconds * Rate))];
            _loop = loop;
        }

        public float Length => _data.Length / (float)Rate;

        /// <summary>
        /// A note of <paramref name="held"/> seconds (its release rings on after), gliding exponentially
        /// from <paramref name="from"/> Hz to <paramref name="to"/> Hz over the held time, with an
        /// optional vibrato (depth as a fraction of the pitch).
        /// </summary>
        public void Note(float start, float held, float from, float to, Waveform wave, Envelope envelope, float gain,
            float vibratoRate = 0f, float vibratoDepth = 0f)
        {
            int first = (int)(start * Rate);
            int count = (int)((held + envelope.Tail) * Rate);
            double phase = 0;
            float ratio = to / from;
            bool glides = ratio != 1f;
            float level = 0f, levelStep = 0f;
            for (int i = 0; i < count; i++)
            {
                float t = i / (float)Rate;
                // The envelope and the glide move slowly: worked out every 32 samples, the level in between by line.
                if ((i & (EnvelopeBlock - 1)) == 0)
                {
                    level = envelope.At(t, held);
                    levelStep = (envelope.At(t + EnvelopeBlock / (float)Rate, held) - level) / EnvelopeBlock;
                }
                float f = glides ? from * MathF.Pow(ratio, held > 0f ? MathF.Min(t / held, 1f) : 1f) : from;
                if (vibratoDepth > 0f) f *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoRate * t);
                float dt = f / Rate;
                Add(first + i, Oscillator(wave, (float)phase, dt) * level * gain);
                level += levelStep;
                phase += dt;
                if (phase >= 1.0) phase -= 1.0;
            }
        }

        /// <summary>A fixed-pitch note.</summary>
        public void Note(float start, float held, float frequency, Waveform wave, Envelope envelope, float gain)
            => Note(start, held, frequency, frequency, wave, envelope, gain);

        /// <summary>
        /// White noise through a filter whose cutoff glides exponentially from <paramref name="cutoffFrom"/>
        /// to <paramref name="cutoffTo"/> Hz over the held time.
        /// </summary>
        public void Noise(float start, float held, FilterKind filter, float cutoffFrom, float cutoffTo, float q, Envelope envelope, float gain)
        {
            int first = (int)(start * Rate);
            int count = (int)((held + envelope.Tail) * Rate);
            var biquad = new Biquad(filter, cutoffFrom, q);
            float ratio = cutoffTo / cutoffFrom;
            for (int i = 0; i < count; i++)
            {
                float t = i / (float)Rate;
                // Retuning every 32 samples is smooth to the ear and cheap.
                if ((i & 31) == 0 && ratio != 1f) biquad.Tune(filter, cutoffFrom * MathF.Pow(ratio, held > 0f ? MathF.Min(t / held, 1f) : 1f), q);
                Add(first + i, biquad.Next(NextNoise()) * envelope.At(t, held) * gain);
            }
        }

        /// <summary>Adds another buffer of the same length sample by sample.</summary>
        public void Mix(SynthBuffer other)
        {
            if (other._data.Length != _data.Length) throw new ArgumentException($"A buffer of {other._data.Length} samples cannot be mixed into one of {_data.Length}", nameof(other));
            for (int i = 0; i < _data.Length; i++) _data[i] += other._data[i];
        }

        /// <summary>Runs the whole buffer through a filter (a loop is filtered twice round so its start is settled too).</summary>
        public void Filter(FilterKind kind, float cutoff, float q)
        {
            var biquad = new Biquad(kind, cutoff, q);
            if (_loop) foreach (float x in _data) biquad.Next(x);
            for (int i = 0; i < _data.Length; i++) _data[i] = biquad.Next(_data[i]);
        }

        /// <summary>
        /// The finished sound as a clip, scaled so its loudest sample sits at <paramref name="peak"/> of
        /// full scale; a short fade at both ends of a one-shot keeps it from clicking.
        /// </summary>
        public AudioClip ToClip(string name, float peak, int voices = 1, float minInterval = 0f)
        {
            float max = 1e-6f;
            foreach (float x in _data) max = MathF.Max(max, MathF.Abs(x));
            float scale = peak / max * 32767f;
            var pcm = new short[_data.Length];
            int fade = _loop ? 0 : Math.Min(_data.Length / 4, Rate / 500);
            for (int i = 0; i < pcm.Length; i++)
            {
                float edge = 1f;
                if (i < fade) edge = i / (float)fade;
                else if (pcm.Length - 1 - i < fade) edge = (pcm.Length - 1 - i) / (float)fade;
                pcm[i] = (short)Math.Clamp(MathF.Round(_data[i] * scale * edge), -32767f, 32767f);
            }
            return new AudioClip(name, pcm, Rate, voices, minInterval);
        }

        private void Add(int index, float value)
        {
            if (index >= _data.Length)
            {
                if (!_loop) return;
                index %= _data.Length;
            }
            _data[index] += value;
        }

        private float NextNoise()
        {
            // xorshift32: plenty for noise.
            _noise ^= _noise << 13;
            _noise ^= _noise >> 17;
            _noise ^= _noise << 5;
            return (_noise / (float)uint.MaxValue) * 2f - 1f;
        }

        private static float Oscillator(Waveform wave, float phase, float dt)
        {
            switch (wave)
            {
                case Waveform.Sine:
                    return MathF.Sin(2f * MathF.PI * phase);
                case Waveform.Triangle:
                    return 1f - 4f * MathF.Abs(phase - 0.5f);
                case Waveform.Square:
                {
                    float v = phase < 0.5f ? 1f : -1f;
                    v += PolyBlep(phase, dt);
                    float shifted = phase + 0.5f;
                    if (shifted >= 1f) shifted -= 1f;
                    return v - PolyBlep(shifted, dt);
                }
                default:
                    return 2f * phase - 1f - PolyBlep(phase, dt);
            }
        }

        // Smooths the jump of a square or saw wave over one sample either side, so high notes do not alias.
        private static float PolyBlep(float t, float dt)
        {
            if (t < dt)
            {
                t /= dt;
                return t + t - t * t - 1f;
            }
            if (t > 1f - dt)
            {
                t = (t - 1f) / dt;
                return t * t + t + t + 1f;
            }
            return 0f;
        }
    }
}
