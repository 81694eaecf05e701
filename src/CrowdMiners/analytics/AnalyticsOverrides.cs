namespace Orvela.Helpers
{
    /// <summary>Lets a developer send a run's reports elsewhere, e.g. to a sink on loopback.</summary>
    public static class AnalyticsOverrides
    {
        public const string UrlVariable = "CROWD_MINERS_ANALYTICS_URL";

        /// <summary>Replaces the <c>Url</c> of the settings for the run; null for none (then the variable is read).</summary>
        public static string? Url { get; set; }

        /// <summary>
        /// The address that replaces the settings' one, or null to keep it. It always ends with a
        /// slash, since the reports' paths are appended to it directly.
        /// </summary>
        public static string? EffectiveUrl
        {
            get
            {
                var url = Url;
                if (url == null)
                {
                    var env = Environment.GetEnvironmentVariable(UrlVariable);
                    url = string.IsNullOrEmpty(env) ? null : env;
                }
                return url == null || url.EndsWith('/') ? url : url + "/";
            }
        }
    }
}
