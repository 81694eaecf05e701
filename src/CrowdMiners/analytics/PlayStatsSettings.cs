namespace PlayStats
{
    /// <summary>Keys of the outside game-analytics service; placeholders in this build.</summary>
    public class PlayStatsSettings : DataAsset
    {
        public const string AssetName = "PlayStatsSettings";

        public string GameKey = "";
        public string SecretKey = "";
        public string[] Platforms = Array.Empty<string>();
    }
}
