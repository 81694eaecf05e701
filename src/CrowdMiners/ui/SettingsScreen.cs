namespace CustomTools.UI
{
    /// <summary>The settings screen; its content is template data.</summary>
    public class SettingsScreen : Screen
    {
        public void OpenMainMenu()
        {
            ScreenManager.Instance.ShowScreen(ScreenKey.MainMenu);
            ScreenManager.Instance.HideScreen(ScreenKey.Settings);
        }
    }
}
