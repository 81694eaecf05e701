/*
 * Chooses the response SynthBuffer asks of its Biquad, for noise or whole buffers.
 */
namespace CodeBase.Sounds
{
    public enum FilterKind
    {
        LowPass,
        HighPass,
        BandPass,
    }
}
