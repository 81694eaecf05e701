namespace Orvela.Helpers
{
    /// <summary>
    /// The UTC clock of the sessions: the platform's real-time clock, which the ping routine waits on,
    /// set to the wall time at its first reading in a run. A headless run's real time follows its
    /// frames, so its pings and session lengths agree. Tests replace it to make lengths exact.
    /// </summary>
    internal static class AnalyticsClock
    {
        private static DateTime? s_origin;

        static AnalyticsClock() => Engine.WorldStarted += static () => s_origin = null;

        public static Func<DateTime> UtcNow = static () => PlatformClock();

        private static DateTime PlatformClock()
        {
            var real = TimeSpan.FromSeconds(Engine.Platform.RealTime);
            s_origin ??= DateTime.UtcNow - real;
            return s_origin.Value + real;
        }
    }
}
