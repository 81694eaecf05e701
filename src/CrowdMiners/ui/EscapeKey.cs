using CodeBase.UI;

namespace CustomTools.UI
{
    /// <summary>
    /// Esc on the desktop: during play it pauses the run through the gameplay screen's own pause
    /// entry, as its Menu button does (the main menu over the standing run); on a side screen opened from the menu it goes back, as the
    /// screen's own Back button does; an open gun reveal closes first. It sits beside the screen
    /// manager and calls the screens' own operations, so every rule of those stays theirs.
    /// </summary>
    public class EscapeKey : Behaviour
    {
        [SerializeField] private ScreenManager? _screenManager;

        protected override void Update()
        {
            if (!Keyboard.WasPressed(Key.Escape) || _screenManager == null) return;
            Press(_screenManager);
        }

        private static void Press(ScreenManager screens)
        {
            foreach (var reveal in FindObjectsOfType<GunReveal>())
            {
                if (!reveal.IsShowing) continue;
                reveal.Close();
                return;
            }
            if (GameplayScreen.PauseShownRun()) return;
            foreach (ScreenKey key in Enum.GetValues<ScreenKey>())
            {
                if (!screens.IsScreenDisplaying(key)) continue;
                switch (screens.GetScreen(key))
                {
                    case GunSkinShopScreen s: s.OpenMainMenu(); return;
                    case SettingsScreen s: s.OpenMainMenu(); return;
                    case DailyRewardsScreen s: s.OpenMainMenu(); return;
                    case JetPackSkinScreen s: s.OpenMainMenu(); return;
                    case ProgressSkinJetPackScreen s: s.OpenMainMenu(); return;
                }
            }
        }
    }
}
