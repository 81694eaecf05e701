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
            var top = WidgetTemplates.ResultTop(root, "SucceedImage", ProceduralArt.VictoryBanner(), "LEVEL COMPLETE");

            var coinsText = UiKit.CoinsBadge(root, "CoinsCountPanel", UiKit.Center, new Vector2(0, -40), new Vector2(520, 170), "+0", 90, out var panel);
            var next = UiKit.Button(root, "NextLevel", UiKit.Bottom, new Vector2(0, 560), new Vector2(560, 180), UiPalette.Play, "NEXT", 90, screen, nameof(VictoryScreen.LoadNextLevel));
            UiKit.Button(root, "MainMenu", UiKit.Bottom, new Vector2(0, 330), new Vector2(360, 110), UiPalette.Muted, "Menu", 48, screen, nameof(VictoryScreen.OpenMainMenu));

            EditorValues.Set(screen, "_background", top.Background);
            EditorValues.Set(screen, "_succeedImage", top.Banner);
            EditorValues.Set(screen, "_passedLevelsProgress", top.Progress);
            EditorValues.Set(screen, "_coinsCountPanel", panel);
            EditorValues.Set(screen, "_coinsText", coinsText);
            EditorValues.Set(screen, "_nextLevelButton", next);
            return screen.gameObject;
        }
    }
}
