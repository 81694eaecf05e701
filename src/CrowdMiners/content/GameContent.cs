namespace CodeBase.Content
{
    /// <summary>Registers the game's templates and its scene.</summary>
    public static class GameContent
    {
        public static void Register() { }
    }
}
