/*
 * Gives the spacer platform its own type for the generator's prefab field.
 */
namespace CodeBase.Platforms
{
    public class EmptyPlatform : Platform
    {
    }
}
