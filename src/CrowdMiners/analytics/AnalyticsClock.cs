namespace Orvela.Helpers
{
    /// <summary>The UTC wall clock of the sessions; tests replace it to make lengths exact.</summary>
    internal static class AnalyticsClock
    {
        public static Func<DateTime> UtcNow = static () => DateTime.UtcNow;
    }
}
