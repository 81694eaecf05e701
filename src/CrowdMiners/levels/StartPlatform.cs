/*
 * Gives the first platform its own type for the generator's prefab field.
 */
namespace CodeBase.Platforms
{
    public class StartPlatform : Platform
    {
    }
}
