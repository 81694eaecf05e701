namespace Orvela.Events
{
    public static class DefaultEvents
    {
        /// <summary>Name of the custom event that reports the level.</summary>
        public const string Level = "level";
    }
}
