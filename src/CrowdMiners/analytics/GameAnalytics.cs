namespace GameAnalyticsSDK
{
    /// <summary>
    /// The least of the outside game-analytics service that the game uses: its initialisation, which
    /// reads its own settings asset. Its keys are never written to the log.
    /// </summary>
    public static class GameAnalytics
    {
        public static bool Initialized { get; private set; }

        public static void Initialize()
        {
            GameAnalyticsSettings? settings;
            try
            {
                settings = Resources.Load<GameAnalyticsSettings>(GameAnalyticsSettings.AssetName);
            }
            catch (DataException e)
            {
                Log.Error($"GameAnalytics not initialized: {e.Message}");
                return;
            }
            if (settings == null)
            {
                Log.Error($"GameAnalytics not initialized: the data asset \"{GameAnalyticsSettings.AssetName}\" is missing");
                return;
            }
            Initialized = true;
            Log.Info($"GameAnalytics initialized ({settings.Platforms.Length} platform(s))");
        }
    }
}
