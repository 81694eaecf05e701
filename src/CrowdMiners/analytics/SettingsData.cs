namespace Orvela
{
    /// <summary>A reply of the settings service; the game never asks for one.</summary>
    [Serializable]
    public class SettingsData
    {
        public string success = "";
        public DataStruct data = new();
        public string errorCode = "";
        public ErrorDataStruct errorData = new();

        public bool RequestSucceeded => string.Equals(success, "true", StringComparison.Ordinal);
    }
}
