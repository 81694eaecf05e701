/*
 * Builds the composite widgets used by more than one screen. ResultTop lays out the top of a
 * result screen and calls ProgressRow for its level markers, then returns the three parts the
 * screen has to wire up. DisplaySlider stands apart and makes a bar for showing a value, which the
 * settings screen turns into a working control afterwards. The methods only create and connect
 * objects; the level numbers and marker states are left to the components.
 */
using CodeBase.UI;
using Lode.UI;

namespace CodeBase.Content
{
    /// <summary>Widgets that several screens share: the row of level markers, the end-of-level header and a display slider.</summary>
    public static class WidgetTemplates
    {
        /// <summary>What the victory and defeat screens open with, in one layout so the two stay alike.</summary>
        public readonly record struct ResultHeader(Image Background, RawImage Banner, PassedLevelsProgress Progress);

        /// <summary>A veil over the whole screen, the banner with its caption, and the level markers below it.</summary>
        public static ResultHeader ResultTop(Transform root, string bannerName, Texture2D banner, string caption)
        {
            // Added first, so the banner and the markers come after it in sibling order. Its zero
            // size is replaced by the stretch on the next line.
            var background = UiKit.Panel(root, "Background", UiKit.Center, Vector2.Zero, Vector2.Zero, UiPalette.Backdrop, 0);
            background.GetComponent<RectTransform>()!.Stretch();
            var image = UiKit.Raw(root, bannerName, UiKit.Top, new Vector2(0, -420), new Vector2(900, 338), banner);
            UiKit.Label(image.transform, "Caption", UiKit.Center, new Vector2(0, -14), new Vector2(620, 100), caption, 60, bold: true);
            var row = ProgressRow(root, UiKit.Top, new Vector2(0, -760));
            return new ResultHeader(background, image, row);
        }

        public const float MarkerSize = 140f;
        /// <summary>
        /// Measured from centre to centre, so markers 140 wide have gaps of 40 between them.
        /// </summary>
        public const float MarkerStep = 180f;

        /// <summary>Five level markers, left to right, that fill themselves on their first frame.</summary>
        public static PassedLevelsProgress ProgressRow(Transform parent, Vector2 anchor, Vector2 position)
        {
            // Five markers span four steps plus one marker: 180 * 4 + 140 = 860.
            var row = UiKit.Node(parent, "PassedLevelsProgress", anchor, position, new Vector2(MarkerStep * 4 + MarkerSize, MarkerSize));
            var progress = row.gameObject.AddComponent<PassedLevelsProgress>();
            // The three textures are made once and shared by the five markers, rather than once
            // per marker.
            var closed = ProceduralArt.LevelMarker(ProceduralArt.Marker.Closed);
            var current = ProceduralArt.LevelMarker(ProceduralArt.Marker.Current);
            var unopened = ProceduralArt.LevelMarker(ProceduralArt.Marker.Unopened);
            // This is the component's own list, so adding to it fills the field without a later
            // Set. Items go in from left to right, and their index therefore matches their place
            // in the row.
            var items = EditorValues.Get<List<LevelItem>>(progress, "_levelItems");
            for (int i = 0; i < 5; i++)
            {
                // Subtracting 2 centres the row on the third marker: x runs -360, -180, 0, 180,
                // 360.
                var background = UiKit.Raw(row.transform, "Level " + (i + 1), UiKit.Center, new Vector2((i - 2) * MarkerStep, 0), new Vector2(MarkerSize, MarkerSize), unopened);
                var number = UiKit.Label(background.transform, "Number", UiKit.Center, new Vector2(0, 4), new Vector2(MarkerSize - 20, 80), "", 56, bold: true);
                var item = background.gameObject.AddComponent<LevelItem>();
                EditorValues.Set(item, "_levelNumberText", number);
                EditorValues.Set(item, "_levelBackgroundImage", background);
                EditorValues.Set(item, "_closedLevelTexture", closed);
                EditorValues.Set(item, "_currentLevelTexture", current);
                EditorValues.Set(item, "_unopenedLevelTexture", unopened);
                items.Add(item);
            }
            return progress;
        }

        /// <summary>A slider that only shows a value (no pointer target, so presses pass to the game).</summary>
        public static Slider DisplaySlider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill, float value)
        {
            var rt = UiKit.Node(parent, name, anchor, position, size);
            var back = UiKit.Panel(rt.transform, "Background", UiKit.Center, Vector2.Zero, size, UiPalette.Outline.WithAlpha(0.7f), size.Y * 0.5f);
            back.raycastTarget = false;
            back.GetComponent<RectTransform>()!.Stretch();
            var area = UiKit.Fill(rt.transform, "Fill Area", 6f);
            // The fill area is 6 smaller on every side, so the bar is 12 lower than the track and
            // its radius shrinks to match: a height of 56 gives 28 for the track and 22 for the
            // bar.
            var bar = UiKit.Panel(area.transform, "Fill", UiKit.Center, Vector2.Zero, Vector2.Zero, fill, (size.Y - 12f) * 0.5f);
            bar.raycastTarget = false;
            var barRect = bar.GetComponent<RectTransform>()!;
            // The anchors pin the bar to the left edge at full height with no width, so it starts
            // empty and can grow to the right.
            barRect.anchorMin = Vector2.Zero;
            barRect.anchorMax = new Vector2(0f, 1f);
            barRect.pivot = new Vector2(0f, 0.5f);
            barRect.sizeDelta = Vector2.Zero;
            barRect.anchoredPosition = Vector2.Zero;
            var slider = rt.gameObject.AddComponent<Slider>();
            // Not interactable by default; a caller that wants input must turn this on and also
            // give the slider a raycast target.
            slider.interactable = false;
            slider.fillRect = barRect;
            slider.value = value;
            return slider;
        }
    }
}
