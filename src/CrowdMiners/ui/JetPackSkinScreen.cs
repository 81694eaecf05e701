namespace CustomTools.UI
{
    /// <summary>The jetpack skin screen opened from the main menu, with a way back to it.</summary>
    public class JetPackSkinScreen : Screen
    {
        public void OpenMainMenu()
        {
            ScreenManager.Instance.ShowScreen(ScreenKey.MainMenu);
            ScreenManager.Instance.HideScreen(ScreenKey.JetPackSkin);
        }
    }
}
