namespace CustomTools.UI
{
    /// <summary>The daily rewards screen; its content is template data.</summary>
    public class DailyRewardsScreen : Screen
    {
        public void OpenMainMenu()
        {
            ScreenManager.Instance.ShowScreen(ScreenKey.MainMenu);
            ScreenManager.Instance.HideScreen(ScreenKey.DailyRewards);
        }
    }
}
