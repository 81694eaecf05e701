/*
 * Builds the victory screen's object tree and hands its parts to the VictoryScreen component. The
 * header shared with the defeat screen comes first, then the stars on its banner, the coin badge
 * and the two buttons. Once these exist, the screen's fields are filled by name, so the strings
 * must match the fields of VictoryScreen.
 */
using CodeBase.UI;
using CustomTools.UI;
using Lode.UI;

namespace CodeBase.Content
{
    /// <summary>The victory screen: banner with its stars, markers, the reward on its panel, next level and menu buttons.</summary>
    public static class VictoryTemplate
    {
        public static GameObject Build()
        {
            // Opens in 0.45 seconds instead of the default 0.4; the closing time stays at the
            // default 1.
            var screen = ScreenTemplates.Root<VictoryScreen>("Victory", 0.45f);
            var root = screen.transform;
            var top = WidgetTemplates.ResultTop(root, "SucceedImage", ProceduralArt.VictoryBanner(), "LEVEL COMPLETE");
            var stars = Stars(top.Banner.transform);

            // Both results are needed: the returned text for the number, and the panel as a
            // graphic of its own.
            var coinsText = UiKit.CoinsBadge(root, "CoinsCountPanel", UiKit.Center, new Vector2(0, -40), new Vector2(520, 170), "+0", 90, out var panel);
            var next = UiKit.Button(root, "NextLevel", UiKit.Bottom, new Vector2(0, 560), new Vector2(560, 180), UiPalette.Play, "NEXT", 90, screen, nameof(VictoryScreen.LoadNextLevel));
            UiKit.Button(root, "MainMenu", UiKit.Bottom, new Vector2(0, 330), new Vector2(360, 110), UiPalette.Muted, "Menu", 48, screen, nameof(VictoryScreen.OpenMainMenu));

            EditorValues.Set(screen, "_background", top.Background);
            EditorValues.Set(screen, "_succeedImage", top.Banner);
            EditorValues.Set(screen, "_passedLevelsProgress", top.Progress);
            EditorValues.Set(screen, "_coinsCountPanel", panel);
            EditorValues.Set(screen, "_coinsText", coinsText);
            EditorValues.Set(screen, "_nextLevelButton", next);
            EditorValues.Set(screen, "_stars", stars);
            return screen.gameObject;
        }

        // Three stars over the banner's top edge, the middle one larger and higher.
        private static VictoryStars Stars(Transform banner)
        {
            // Parented to the banner rather than the screen root, so the stars move along with it.
            var row = UiKit.Node(banner, "Stars", UiKit.Top, new Vector2(0, -75), new Vector2(450, 170));
            var stars = row.gameObject.AddComponent<VictoryStars>();
            var lit = ProceduralArt.VictoryStar(lit: true);
            var dim = ProceduralArt.VictoryStar(lit: false);
            var images = new RawImage?[3];
            for (int i = 0; i < 3; i++)
            {
                // The middle star is 150 wide and its neighbours 110. The centres lie at x -150, 0
                // and 150, with the middle one 20 higher. The outer edges reach 205 from the
                // centre, inside the row's half width of 225.
                float size = i == 1 ? 150f : 110f;
                images[i] = UiKit.Raw(row.transform, "Star" + (i + 1), UiKit.Center, new Vector2((i - 1) * 150f, i == 1 ? 10f : -10f), new Vector2(size, size), lit);
            }
            EditorValues.Set(stars, "_stars", images);
            // The images start out lit; the component holds both textures so it can swap them star
            // by star.
            EditorValues.Set(stars, "_litStarTexture", lit);
            EditorValues.Set(stars, "_dimStarTexture", dim);
            return stars;
        }
    }
}
