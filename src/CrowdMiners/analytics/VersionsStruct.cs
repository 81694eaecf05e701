/*
 * Groups the version ranges that Settings and StatsParamsStruct both carry.
 */
namespace Orvela
{
    [Serializable]
    public class VersionsStruct
    {
        public VersionStruct Engine = new();
        public VersionStruct SocialSdk = new();
        public VersionStruct OrvelaSdk = new();
    }
}
