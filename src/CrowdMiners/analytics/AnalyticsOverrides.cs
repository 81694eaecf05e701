namespace Orvela.Helpers
{
    /// <summary>Lets a developer send a run's reports elsewhere, e.g. to a sink on loopback.</summary>
    public static class AnalyticsOverrides
    {
        public const string UrlVariable = "CROWD_MINERS_ANALYTICS_URL";

        /// <summary>Replaces the <c>Url</c> of the settings for the run; null for none (then the variable is read).</summary>
        public static string? Url { get; set; }

        /// <summary>The address that replaces the settings' one, or null to keep it.</summary>
        public static string? EffectiveUrl
        {
            get
            {
                if (Url != null) return Url;
                var env = Environment.GetEnvironmentVariable(UrlVariable);
                return string.IsNullOrEmpty(env) ? null : env;
            }
        }
    }
}
