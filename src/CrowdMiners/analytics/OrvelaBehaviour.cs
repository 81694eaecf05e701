using Orvela.Helpers;

namespace Orvela
{
    /// <summary>
    /// Starts the analytics hub once per run, pings the current session every 10 s of real time and
    /// turns the platform's pause and focus changes into hub calls. A later copy removes its own object.
    /// </summary>
    public class OrvelaBehaviour : Behaviour
    {
        public const float SessionPingTime = 10.0f;

        private static OrvelaBehaviour? _instance;

        internal static OrvelaBehaviour? Instance => _instance;

        internal static void ForgetInstance() => _instance = null;

        protected override void Awake()
        {
            if (_instance != null)
            {
                Destroy(gameObject);
                return;
            }
            _instance = this;
            DontDestroyOnLoad(gameObject);

            var settings = LoadSettings();
            if (settings != null) OrvelaAnalytics.Init(settings);
        }

        protected override void Start()
        {
            if (_instance != this) return;
            StartCoroutine(SessionPing());
        }

        // Kept: a wait holds no state, so the ping's routine yields the same one every time.
        private static readonly WaitForSecondsRealtime s_pingWait = new(SessionPingTime);

        private static IEnumerator SessionPing()
        {
            while (true)
            {
                yield return s_pingWait;
                OrvelaAnalytics.SessionPingEvent();
            }
        }

        protected override void OnApplicationPause(bool pauseStatus)
        {
            if (_instance != this) return;
            Log.Info(string.Format("OnApplicationPause {0}", pauseStatus));
            if (pauseStatus) OrvelaAnalytics.ApplicationPaused();
            else OrvelaAnalytics.ApplicationResumed();
        }

        protected override void OnApplicationFocus(bool hasFocus)
        {
            if (_instance != this) return;
            Log.Info(string.Format("OnApplicationFocus {0}", hasFocus));
            OnApplicationPause(!hasFocus);
        }

        /// <summary>The settings with the run's address override applied, or null (one error line) when analytics must stay off.</summary>
        private static Settings? LoadSettings()
        {
            Settings? settings;
            try
            {
                settings = Settings.Get;
            }
            catch (DataException e)
            {
                Log.Error($"Analytics off for this run: the data asset \"{Settings.SettingsAssetName}\" cannot be read: {e.Message}");
                return null;
            }
            if (settings == null)
            {
                Log.Error($"Analytics off for this run: the data asset \"{Settings.SettingsAssetName}\" is missing");
                return null;
            }
            var url = AnalyticsOverrides.EffectiveUrl;
            if (url != null) settings.Url = url;
            if (string.IsNullOrWhiteSpace(settings.Url))
            {
                Log.Error($"Analytics off for this run: the data asset \"{Settings.SettingsAssetName}\" has no Url");
                return null;
            }
            return settings;
        }
    }
}
