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
            var background = UiKit.Panel(root, "Background", UiKit.Center, Vector2.Zero, Vector2.Zero, UiPalette.Backdrop, 0);
            background.GetComponent<RectTransform>()!.Stretch();

            var banner = UiKit.Raw(root, "DefeatImage", UiKit.Top, new Vector2(0, -420), new Vector2(900, 338), ProceduralArt.DefeatBanner());
            UiKit.Label(banner.transform, "Caption", UiKit.Center, new Vector2(0, -14), new Vector2(620, 100), "LEVEL FAILED", 60, bold: true);
            var row = WidgetTemplates.ProgressRow(root, UiKit.Top, new Vector2(0, -760));
            UiKit.Label(root, "Hint", UiKit.Center, new Vector2(0, 60), new Vector2(900, 90), "Your crowd was wiped out", 52, color: UiPalette.TextDim);

            var reload = UiKit.Button(root, "Reload", UiKit.Bottom, new Vector2(0, 560), new Vector2(600, 180), UiPalette.Play, "TRY AGAIN", 80, screen, nameof(DefeatScreen.ReloadLevel));
            UiKit.Button(root, "MainMenu", UiKit.Bottom, new Vector2(0, 330), new Vector2(360, 110), UiPalette.Muted, "Menu", 48, screen, nameof(DefeatScreen.OpenMainMenu));

            EditorValues.Set(screen, "_background", background);
            EditorValues.Set(screen, "_defeatImage", banner);
            EditorValues.Set(screen, "_passedLevelsProgress", row);
            EditorValues.Set(screen, "_reloadButton", reload);
            return screen.gameObject;
        }
    }
}
