namespace CustomTools.UI
{
    /// <summary>Identifies a full screen; the values are stored in screen maps, so they never change.</summary>
    public enum ScreenKey
    {
        Defeat = 0,
        Victory = 1,
        DailyRewards = 2,
        Gameplay = 3,
        GettingCoins = 4,
        GunSkinShop = 5,
        JetPackSkin = 6,
        Settings = 7,
        MainMenu = 8,
        ProgressSkinJetPack = 9,
    }
}
