/*
 * Groups identifiers, address and version ranges for a settings reply, like Settings without
 * ConfigUrl.
 */
namespace Orvela
{
    [Serializable]
    public class StatsParamsStruct
    {
        public string ApiKey = "";
        public string AppId = "";
        public string SocialAppId = "";
        public string Url = "";
        public VersionsStruct Versions = new();
    }
}
