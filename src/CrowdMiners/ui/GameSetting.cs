namespace CustomTools.UI
{
    /// <summary>The two-way choices of the Settings screen.</summary>
    public enum GameSetting
    {
        Sound,
        Music,
        Vibration,
        /// <summary>Drawing quality: "High" is on, "Low" is off.</summary>
        Quality,
    }
}
