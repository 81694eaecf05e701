namespace GameAnalyticsSDK
{
    /// <summary>Keys of the outside game-analytics service; placeholders in this build.</summary>
    public class GameAnalyticsSettings : DataAsset
    {
        public const string AssetName = "GameAnalyticsSettings";

        public string GameKey = "";
        public string SecretKey = "";
        public string[] Platforms = Array.Empty<string>();
    }
}
