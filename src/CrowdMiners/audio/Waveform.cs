namespace CodeBase.Sounds
{
    /// <summary>Oscillator shapes; square and saw are band-limited so high notes do not alias.</summary>
    public enum Waveform
    {
        Sine,
        Triangle,
        Square,
        Saw,
    }
}
