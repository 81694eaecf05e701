/*
 * Holds a version's bounds and recommended value as plain, uncompared text.
 */
namespace Orvela
{
    /// <summary>A version range.</summary>
    [Serializable]
    public class VersionStruct
    {
        public string min = "";
        public string max = "";
        public string recommended = "";
    }
}
