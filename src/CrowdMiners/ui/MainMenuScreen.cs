using System.Globalization;
using CustomTools.Data;
using CustomTools.Managers;
using Lode.UI;

namespace CustomTools.UI
{
    /// <summary>The first screen of every scene: pauses the game and shows the level about to be played.</summary>
    public class MainMenuScreen : Screen
    {
        [SerializeField] private Text? _levelAt;

        // The scene's first menu is shown by the screen manager itself; a play pressed before this
        // screen's first frame has already hidden it, and must not be paused again from here.
        protected override void Start()
        {
            var screens = ScreenManager.Instance;
            if (screens.IsScreenDisplaying(ScreenKey.MainMenu) && screens.GetScreen(ScreenKey.MainMenu) == this) OnShow();
        }

        public override void OnShow()
        {
            PauseManager.Instance.SetPause();
            if (_levelAt != null)
                _levelAt.text = string.Format(CultureInfo.InvariantCulture, "Level {0}", PlayerDataManager.Instance.TotalPassedLevels);
        }

        public void OpenGameplay() => Open(ScreenKey.Gameplay);

        public void OpenJetPackSkin() => Open(ScreenKey.JetPackSkin);

        public void OpenSettings() => Open(ScreenKey.Settings);

        public void OpenGunSkinShop() => Open(ScreenKey.GunSkinShop);

        public void OpenDailyRewards() => Open(ScreenKey.DailyRewards);

        // Every write is committed when made, so closing needs no save and no question.
        public void ExitGame() => Application.Quit();

        private static void Open(ScreenKey key)
        {
            ScreenManager.Instance.ShowScreen(key);
            ScreenManager.Instance.HideScreen(ScreenKey.MainMenu);
        }
    }
}
