namespace CustomTools.UI
{
    /// <summary>The coins screen that follows a run; leads to the jetpack skin progress.</summary>
    public class GettingCoinsScreen : Screen
    {
        public void OpenProgressSkinJetPack()
        {
            ScreenManager.Instance.ShowScreen(ScreenKey.ProgressSkinJetPack);
            ScreenManager.Instance.HideScreen(ScreenKey.GettingCoins);
        }
    }
}
