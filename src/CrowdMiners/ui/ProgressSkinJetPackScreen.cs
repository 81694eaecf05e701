using Lode.UI;

namespace CustomTools.UI
{
    /// <summary>Shows the progress towards the jetpack skin (a slider set in the template).</summary>
    public class ProgressSkinJetPackScreen : Screen
    {
        [SerializeField] private Slider? _progressJetPackSkin;

        public Slider? ProgressJetPackSkin => _progressJetPackSkin;

        public void OpenMainMenu()
        {
            ScreenManager.Instance.ShowScreen(ScreenKey.MainMenu);
            ScreenManager.Instance.HideScreen(ScreenKey.ProgressSkinJetPack);
        }
    }
}
