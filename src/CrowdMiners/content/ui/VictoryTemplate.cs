using CustomTools.UI;
using Lode.UI;

namespace CodeBase.Content
{
    /// <summary>The victory screen: banner, markers, the reward on its panel, next level and menu buttons.</summary>
    public static class VictoryTemplate
    {
        public static GameObject Build()
        {
            var screen = ScreenTemplates.Root<VictoryScreen>("Victory", 0.45f);
            var root = screen.transform;
            var background = UiKit.Panel(root, "Background", UiKit.Center, Vector2.Zero, Vector2.Zero, UiPalette.Backdrop, 0);
            background.GetComponent<RectTransform>()!.Stretch();

            var banner = UiKit.Raw(root, "SucceedImage", UiKit.Top, new Vector2(0, -420), new Vector2(900, 338), ProceduralArt.VictoryBanner());
            UiKit.Label(banner.transform, "Caption", UiKit.Center, new Vector2(0, -14), new Vector2(620, 100), "LEVEL COMPLETE", 60, bold: true);
            var row = WidgetTemplates.ProgressRow(root, UiKit.Top, new Vector2(0, -760));

            var coinsText = UiKit.CoinsBadge(root, "CoinsCountPanel", UiKit.Center, new Vector2(0, -40), new Vector2(520, 170), "+0", 90, out var panel);
            var next = UiKit.Button(root, "NextLevel", UiKit.Bottom, new Vector2(0, 560), new Vector2(560, 180), UiPalette.Play, "NEXT", 90, screen, nameof(VictoryScreen.LoadNextLevel));
            UiKit.Button(root, "MainMenu", UiKit.Bottom, new Vector2(0, 330), new Vector2(360, 110), UiPalette.Muted, "Menu", 48, screen, nameof(VictoryScreen.OpenMainMenu));

            EditorValues.Set(screen, "_background", background);
            EditorValues.Set(screen, "_succeedImage", banner);
            EditorValues.Set(screen, "_passedLevelsProgress", row);
            EditorValues.Set(screen, "_coinsCountPanel", panel);
            EditorValues.Set(screen, "_coinsText", coinsText);
            EditorValues.Set(screen, "_nextLevelButton", next);
            return screen.gameObject;
        }
    }
}
