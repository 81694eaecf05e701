namespace CustomTools.UI
{
    /// <summary>The on/off choices of the Settings screen.</summary>
    public enum GameSetting
    {
        Sound,
        Music,
        Vibration,
    }
}
