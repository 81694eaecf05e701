namespace Orvela
{
    /// <summary>Where the analytics reports go and which application they belong to; shipped as the data asset "Settings".</summary>
    public class Settings : DataAsset
    {
        public const string SettingsAssetName = "Settings";

        public string SocialAppId = "";
        public string AppId = "";
        public string ApiKey = "";
        /// <summary>Base address of the analytics server, ending with a slash.</summary>
        public string Url = "";
        public string ConfigUrl = "";
        public VersionsStruct Versions = new();

        /// <summary>Loads the asset through the platform's resource loader on every access; null when it is missing.</summary>
        public static Settings? Get => Resources.Load<Settings>(SettingsAssetName);
    }
}
