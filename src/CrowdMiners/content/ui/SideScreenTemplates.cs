/*
 * Builds the object trees of five secondary screens in code. ScreenTemplates.Register passes the
 * public methods as build functions, so they return a complete root object and take no arguments.
 * A builder starts with Page, which creates the screen component, the background and the title,
 * then adds its own content under the root, and ends with BottomButton, wired to a method of that
 * same screen component. Bonus coins leads on to the jetpack progress screen, while the others go
 * back to the main menu.
 */
using System.Globalization;
using CustomTools.UI;
using Lode.UI;

namespace CodeBase.Content
{
    /// <summary>The small screens: jetpack skin, settings, daily rewards, coins and jetpack progress.</summary>
    public static class SideScreenTemplates
    {
        /// <summary>
        /// A fraction from 0 to 1. The progress bar and the percent label both read it, so they
        /// can't disagree.
        /// </summary>
        public const float JetPackProgress = 0.35f;

        public static GameObject JetPackSkin()
        {
            var screen = Page<JetPackSkinScreen>("JetPackSkin", "JETPACK", out var root);
            UiKit.Picture(root, "JetPack", UiKit.Center, new Vector2(0, 240), new Vector2(420, 420), Sprite.Create(ProceduralArt.JetPack(), "Jetpack"));
            UiKit.Label(root, "Text", UiKit.Center, new Vector2(0, -60), new Vector2(900, 90), "New jetpacks are on the way", 50, color: UiPalette.TextDim);
            BottomButton(root, "Back", screen, nameof(JetPackSkinScreen.OpenMainMenu));
            return screen.gameObject;
        }

        public static GameObject Settings()
        {
            var screen = Page<SettingsScreen>("Settings", "SETTINGS", out var root);
            // The order here is the order from top to bottom: row centres fall 180 apart, at 380,
            // 200, 20 and -160. The enum value's name also serves as the object name and the
            // visible caption, so renaming a GameSetting member changes the text on screen.
            var rows = new[] { GameSetting.Sound, GameSetting.Music, GameSetting.Vibration, GameSetting.Quality };
            for (int i = 0; i < rows.Length; i++)
            {
                string name = rows[i].ToString();
                var row = UiKit.Panel(root, name, UiKit.Center, new Vector2(0, 380 - i * 180), new Vector2(800, 140), UiPalette.Panel, 32);
                UiKit.Label(row.transform, "Name", UiKit.Center, new Vector2(-180, 0), new Vector2(380, 100), name, 54, TextAnchor.MiddleLeft);
                var toggle = row.gameObject.AddComponent<SettingToggle>();
                // The toggle component has to exist before the button, which takes it as its click
                // target. The button's caption is left empty so that it makes no text of its own;
                // the separate State label can then be handed to the toggle as the text to change.
                var button = UiKit.Button(row.transform, "Toggle", UiKit.Center, new Vector2(270, 0), new Vector2(180, 90), UiPalette.Play, "", 46, toggle, nameof(SettingToggle.Toggle));
                var state = UiKit.Label(button.transform, "State", UiKit.Center, Vector2.Zero, new Vector2(160, 80), "On", 46, bold: true);
                // Fields are set by name as strings, which the compiler doesn't check, so a field
                // renamed in SettingToggle must be renamed here too.
                EditorValues.Set(toggle, "_setting", rows[i]);
                EditorValues.Set(toggle, "_stateText", state);
                EditorValues.Set(toggle, "_background", button.GetComponent<Image>()!);
                EditorValues.Set(toggle, "_onColor", UiPalette.Play);
                EditorValues.Set(toggle, "_offColor", UiPalette.Muted);
            }

            // Follows on from the rows: with four of them the centre is 380 - 720 - 20 = -360. The
            // extra 20 is half the difference between this panel's height of 180 and a row's 140,
            // which keeps the same gap of 40 above it.
            var volume = UiKit.Panel(root, "Volume", UiKit.Center, new Vector2(0, 380 - rows.Length * 180 - 20), new Vector2(800, 180), UiPalette.Panel, 32);
            UiKit.Label(volume.transform, "Name", UiKit.Center, new Vector2(-180, 40), new Vector2(380, 80), "Volume", 54, TextAnchor.MiddleLeft);
            var percent = UiKit.Label(volume.transform, "Value", UiKit.Center, new Vector2(270, 40), new Vector2(180, 80), "100%", 46, bold: true, color: UiPalette.Gold);
            var slider = WidgetTemplates.DisplaySlider(volume.transform, "Slider", UiKit.Center, new Vector2(0, -40), new Vector2(720, 56), UiPalette.Gold, 1f);
            // DisplaySlider returns a bar that ignores the pointer, so both of its switches are
            // turned back on here. The search for an Image finds the slider's Background, which
            // was added ahead of the fill.
            slider.interactable = true;
            // The bar itself takes the press and the drag.
            slider.GetComponentInChildren<Image>()!.raycastTarget = true;
            var setting = slider.gameObject.AddComponent<VolumeSetting>();
            EditorValues.Set(setting, "_slider", slider);
            EditorValues.Set(setting, "_valueText", percent);

            BottomButton(root, "Back", screen, nameof(SettingsScreen.OpenMainMenu));
            return screen.gameObject;
        }

        public static GameObject DailyRewards()
        {
            var screen = Page<DailyRewardsScreen>("DailyRewards", "DAILY REWARDS", out var root);
            var coin = Sprite.Create(ProceduralArt.Coin(), "Coin");
            for (int day = 1; day <= 7; day++)
            {
                // Days 1 to 4 fill the upper row and days 5 to 7 the lower one. Subtracting half
                // of the row's span centres it: x is -360, -120, 120, 360 above and -240, 0, 240
                // below. Tiles 210 wide on a step of 240 leave gaps of 30.
                int i = day - 1;
                bool top = i < 4;
                int inRow = top ? 4 : 3;
                int col = top ? i : i - 4;
                float x = (col - (inRow - 1) * 0.5f) * 240f;
                float y = top ? 260 : -60;
                var tile = UiKit.Panel(root, "Day " + day, UiKit.Center, new Vector2(x, y), new Vector2(210, 280), day == 1 ? UiPalette.PanelLight : UiPalette.Panel, 28);
                var t = tile.transform;
                UiKit.Label(t, "Day", UiKit.Center, new Vector2(0, 95), new Vector2(190, 60), "Day " + day, 40, bold: true);
                UiKit.Picture(t, "Coin", UiKit.Center, new Vector2(0, 5), new Vector2(90, 90), coin);
                // The amount grows by 50 a day, from +50 on day 1 to +350 on day 7. It is display
                // text only; no coins are granted here.
                UiKit.Label(t, "Amount", UiKit.Center, new Vector2(0, -90), new Vector2(190, 60), "+" + (day * 50).ToString(CultureInfo.InvariantCulture), 44, bold: true, color: UiPalette.Gold);
            }
            BottomButton(root, "Back", screen, nameof(DailyRewardsScreen.OpenMainMenu));
            return screen.gameObject;
        }

        public static GameObject GettingCoins()
        {
            var screen = Page<GettingCoinsScreen>("GettingCoins", "BONUS COINS", out var root);
            UiKit.Picture(root, "Coin", UiKit.Center, new Vector2(0, 240), new Vector2(360, 360), Sprite.Create(ProceduralArt.Coin(), "Coin"));
            UiKit.Label(root, "Text", UiKit.Center, new Vector2(0, -60), new Vector2(900, 90), "You found bonus coins!", 56, color: UiPalette.TextDim);
            BottomButton(root, "Continue", screen, nameof(GettingCoinsScreen.OpenProgressSkinJetPack));
            return screen.gameObject;
        }

        public static GameObject ProgressSkinJetPack()
        {
            var screen = Page<ProgressSkinJetPackScreen>("ProgressSkinJetPack", "NEW JETPACK", out var root);
            UiKit.Picture(root, "JetPack", UiKit.Center, new Vector2(0, 260), new Vector2(400, 400), Sprite.Create(ProceduralArt.JetPack(), "Jetpack"));
            var slider = WidgetTemplates.DisplaySlider(root, "Progress", UiKit.Center, new Vector2(0, -40), new Vector2(720, 64), UiPalette.Gold, JetPackProgress);
            EditorValues.Set(screen, "_progressJetPackSkin", slider);
            UiKit.Label(root, "Percent", UiKit.Center, new Vector2(0, -150), new Vector2(400, 90), Percent(JetPackProgress), 60, bold: true, color: UiPalette.Gold);
            BottomButton(root, "Continue", screen, nameof(ProgressSkinJetPackScreen.OpenMainMenu));
            return screen.gameObject;
        }

        /// <summary>
        /// Rounds before the cast, which would otherwise cut off the fraction: 0.35 gives "35%".
        /// The invariant culture keeps the digits the same on any device.
        /// </summary>
        private static string Percent(float fraction) => ((int)MathF.Round(fraction * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

        /// <summary>An opaque page with its title at the top.</summary>
        private static T Page<T>(string name, string title, out Transform root) where T : CustomTools.UI.Screen
        {
            var screen = ScreenTemplates.Root<T>(name);
            root = screen.transform;
            // Created with zero size and then stretched to the root. It comes before the title and
            // the caller's content, so it is the first child and they follow it in sibling order.
            var background = UiKit.Panel(root, "Background", UiKit.Center, Vector2.Zero, Vector2.Zero, UiPalette.Screen, 0);
            background.GetComponent<RectTransform>()!.Stretch();
            UiKit.Label(root, "Title", UiKit.Top, new Vector2(0, -220), new Vector2(900, 120), title, 84, bold: true, color: UiPalette.Gold);
            return screen;
        }

        /// <summary>
        /// The caption doubles as the object's name. The method is looked up on the target by its
        /// string, so callers pass nameof to keep it in step with renames.
        /// </summary>
        private static void BottomButton(Transform root, string caption, Object target, string method)
            => UiKit.Button(root, caption, UiKit.Bottom, new Vector2(0, 280), new Vector2(460, 150), UiPalette.Action, caption, 64, target, method);
    }
}
