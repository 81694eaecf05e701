namespace CodeBase.Sounds
{
    /// <summary>
    /// The loudness of a note over time: a linear rise over <see cref="Attack"/> seconds, an
    /// exponential fall towards <see cref="Sustain"/> with time constant <see cref="Decay"/> while the
    /// note is held, then an exponential fade with time constant <see cref="Release"/>. A sustain of 0
    /// makes a struck sound that dies away by itself.
    /// </summary>
    public readonly record struct Envelope(float Attack, float Decay, float Sustain = 0f, float Release = 0.05f)
    {
        /// <summary>A struck sound: instant rise, then a fall with time constant <paramref name="decay"/>.</summary>
        public static Envelope Strike(float decay, float attack = 0.001f) => new(attack, decay, 0f, decay);

        /// <summary>How long after the note's end the release is still audible (−60 dB or so).</summary>
        public float Tail => Release * 7f;

        /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
        public float At(float t, float held)
        {
            if (t < 0f) return 0f;
            if (t >= held) return Held(held) * MathF.Exp(-(t - held) / MathF.Max(Release, 1e-4f));
            return Held(t);
        }

        private float Held(float t)
        {
            if (t < Attack) return t / Attack;
            return Sustain + (1f - Sustain) * MathF.Exp(-(t - Attack) / MathF.Max(Decay, 1e-4f));
        }
    }
}
