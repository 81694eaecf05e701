namespace Lode.Raylib
{
    /// <summary>The desktop window.</summary>
    public sealed class RaylibPlatform
    {
    }
}
