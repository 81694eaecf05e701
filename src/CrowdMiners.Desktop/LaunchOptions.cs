namespace CrowdMiners.Desktop
{
    /// <summary>Settings given on the command line that the game reads after start.</summary>
    public static class LaunchOptions
    {
        /// <summary>Absolute http(s) address given with --analytics-url, or null.</summary>
        public static string? AnalyticsUrl { get; set; }
    }
}
