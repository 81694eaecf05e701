/*
 * Builds the in-game screen in code and wires it in two directions. The screen component holds the
 * events for the start and end of play, while listeners on the root call its methods on defeat and
 * after the throw-out. The level progress and frame-rate displays are separate components, each
 * handed the widgets it works with.
 */
using CodeBase.UI;
using CustomTools.UI;
using Lode.UI;

namespace CodeBase.Content
{
    /// <summary>
    /// The gameplay screen: level progress at the top, menu and restart buttons, a frame-rate label.
    /// Nothing else catches the pointer, so every other press steers the crowd.
    /// </summary>
    public static class GameplayTemplate
    {
        /// <summary>Victory opens half of this after the end of the throw-out.</summary>
        public const float TimeToClose = 2f;

        public static GameObject Build()
        {
            // TimeToClose goes to the shared screen root here and is public, so timing that
            // depends on it can read the same value.
            var screen = ScreenTemplates.Root<GameplayScreen>("Gameplay", 0.3f, TimeToClose);
            var root = screen.transform;
            EditorValues.Set(screen, "_gameEventStartGameplay", ScreenEvents.Get(ScreenEvents.StartGameplay));
            EditorValues.Set(screen, "_gameEventEndGameplay", ScreenEvents.Get(ScreenEvents.EndGameplay));

            UiKit.Button(root, "MainMenu", UiKit.TopLeft, new Vector2(130, -90), new Vector2(200, 100), UiPalette.Muted, "Menu", 40, screen, nameof(GameplayScreen.OpenMainMenu));
            UiKit.Button(root, "Restart", UiKit.TopRight, new Vector2(-130, -90), new Vector2(200, 100), UiPalette.Danger, "Retry", 40, screen, nameof(GameplayScreen.ReloadLevel));

            var bar = UiKit.Node(root, "LevelProgress", UiKit.Top, new Vector2(0, -90), new Vector2(560, 110));
            // Inside the 560 wide bar the badge spans x -275 to -175 and the slider -155 to 265.
            // That leaves a gap of 20 between them and keeps both within the bar's edges at -280
            // and 280.
            var badge = UiKit.Raw(bar.transform, "Badge", UiKit.Center, new Vector2(-225, 0), new Vector2(100, 100), ProceduralArt.LevelMarker(ProceduralArt.Marker.Current));
            // The text is a starting value; the label is handed to LevelProgress below.
            var number = UiKit.Label(badge.transform, "Number", UiKit.Center, new Vector2(0, 3), new Vector2(90, 70), "1", 48, bold: true);
            var slider = WidgetTemplates.DisplaySlider(bar.transform, "Progress", UiKit.Center, new Vector2(55, 0), new Vector2(420, 44), UiPalette.Gold, 0f);
            var progress = bar.gameObject.AddComponent<LevelProgress>();
            EditorValues.Set(progress, "_currentLevelNumberText", number);
            EditorValues.Set(progress, "_progressSlider", slider);

            var fps = UiKit.Label(root, "Fps", Vector2.Zero, new Vector2(110, 50), new Vector2(180, 60), "", 32, TextAnchor.MiddleLeft, color: UiPalette.TextDim);
            var counter = fps.gameObject.AddComponent<FpsCounter>();
            EditorValues.Set(counter, "_fpsText", fps);
            // Spaces out the updates of the label, since a number changing on each frame would be
            // hard to read.
            EditorValues.Set(counter, "_delayBetweenShowFps", 0.5f);

            TutorialHintTemplate.AddTo(root);

            UiKit.Listen(root, ScreenEvents.Get(ScreenEvents.Defeat), (screen, nameof(GameplayScreen.OpenDefeat)));
            // Victory hangs on the end of the throw-out rather than on crossing the finish, so the
            // resources reach the chests before the screen changes.
            UiKit.Listen(root, ScreenEvents.Get(ScreenEvents.ResourcesThrownIntoChests), (screen, nameof(GameplayScreen.OpenVictory)));
            return screen.gameObject;
        }
    }
}
