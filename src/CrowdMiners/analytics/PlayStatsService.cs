namespace PlayStats
{
    /// <summary>
    /// The least of the outside game-analytics service that the game uses: its initialisation, which
    /// reads its own settings asset. Its keys are never written to the log.
    /// </summary>
    public static class PlayStatsService
    {
        public static bool Initialized { get; private set; }

        public static void Initialize()
        {
            PlayStatsSettings? settings;
            try
            {
                settings = Resources.Load<PlayStatsSettings>(PlayStatsSettings.AssetName);
            }
            catch (DataException e)
            {
                Log.Error($"PlayStats not started: {e.Message}");
                return;
            }
            if (settings == null)
            {
                Log.Error($"PlayStats not started: the data asset \"{PlayStatsSettings.AssetName}\" is missing");
                return;
            }
            Initialized = true;
            Log.Info($"PlayStats started ({settings.Platforms.Length} platform(s))");
        }
    }
}
