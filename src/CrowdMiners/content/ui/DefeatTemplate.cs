/*
 * Builds the defeat screen in code: the root with its DefeatScreen component, then the visible
 * parts, and last the component's references to them. Both buttons call methods of that same
 * component by name, so it has to exist before they do.
 */
using CustomTools.UI;
using Lode.UI;

namespace CodeBase.Content
{
    /// <summary>The defeat screen: banner, markers, try-again and menu buttons.</summary>
    public static class DefeatTemplate
    {
        public static GameObject Build()
        {
            var screen = ScreenTemplates.Root<DefeatScreen>("Defeat", 0.45f);
            var root = screen.transform;
            var top = WidgetTemplates.ResultTop(root, "DefeatImage", ProceduralArt.DefeatBanner(), "LEVEL FAILED");
            UiKit.Label(root, "Hint", UiKit.Center, new Vector2(0, 60), new Vector2(900, 90), "Your crowd was wiped out", 52, color: UiPalette.TextDim);

            // Kept in a variable, unlike the menu button, because the screen also holds a
            // reference to this one.
            var reload = UiKit.Button(root, "Reload", UiKit.Bottom, new Vector2(0, 560), new Vector2(600, 180), UiPalette.Play, "TRY AGAIN", 80, screen, nameof(DefeatScreen.ReloadLevel));
            UiKit.Button(root, "MainMenu", UiKit.Bottom, new Vector2(0, 330), new Vector2(360, 110), UiPalette.Muted, "Menu", 48, screen, nameof(DefeatScreen.OpenMainMenu));

            // ResultTop returns the background, banner and progress markers together, and each
            // goes to its own field.
            EditorValues.Set(screen, "_background", top.Background);
            EditorValues.Set(screen, "_defeatImage", top.Banner);
            EditorValues.Set(screen, "_passedLevelsProgress", top.Progress);
            EditorValues.Set(screen, "_reloadButton", reload);
            return screen.gameObject;
        }
    }
}
