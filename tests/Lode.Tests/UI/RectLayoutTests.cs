/*
 * Checks how RectTransform and Canvas turn anchors, pivots, offsets and scales into screen pixels,
 * and that the results follow the window size. Layout cases are named by strings that Build turns
 * into element trees, which are then compared with rectangles worked out by hand. Other tests
 * resize the window of a running scene, click buttons placed in its corners, and copy a template
 * to see that layout and button calls survive. Canvas y grows upwards from the bottom, while
 * screen y grows downwards from the top.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Lode.UI;
using Xunit;

namespace Lode.Tests.UI
{
    public class RectLayoutTests
    {
        // Reference 1080x1920, Expand: both windows give a scale of 0.5; the wide one has a canvas 2160 wide.
        public static IEnumerable<object[]> Cases() => new[]
        {
            new object[] { "centre", 540, 960, new Rect(220, 455, 100, 50) },
            new object[] { "centre", 1080, 960, new Rect(490, 455, 100, 50) },
            new object[] { "top-left corner", 540, 960, new Rect(10, 15, 50, 25) },
            new object[] { "top-left corner", 1080, 960, new Rect(10, 15, 50, 25) },
            new object[] { "stretch with margins", 540, 960, new Rect(5, 5, 530, 950) },
            new object[] { "stretch with margins", 1080, 960, new Rect(5, 5, 1070, 950) },
            new object[] { "own scale about pivot", 540, 960, new Rect(220, 430, 100, 100) },
            new object[] { "own scale about pivot", 1080, 960, new Rect(490, 430, 100, 100) },
            new object[] { "child of scaled parent", 540, 960, new Rect(295, 430, 25, 25) },
            new object[] { "child of scaled parent", 1080, 960, new Rect(565, 430, 25, 25) },
            new object[] { "transform position offset", 540, 960, new Rect(270, 405, 50, 50) },
            new object[] { "transform position offset", 1080, 960, new Rect(540, 405, 50, 50) },
            new object[] { "bottom-right pivot", 540, 960, new Rect(480, 900, 50, 50) },
            new object[] { "bottom-right pivot", 1080, 960, new Rect(1020, 900, 50, 50) },
        };

        /// <summary>
        /// Each layout runs in a narrow and a wide window with the same scale. Elements anchored
        /// left must stay put, centred ones move by 270 pixels, right-anchored ones by 540, and
        /// stretched ones grow instead.
        /// </summary>
        [Theory]
        [MemberData(nameof(Cases))]
        public void ScreenRectFollowsAnchorsPivotAndScale(string layout, int width, int height, Rect expected)
        {
            using var rt = new HeadlessRuntime();
            rt.Platform.ScreenWidth = width;
            rt.Platform.ScreenHeight = height;
            RectTransform? target = null;
            rt.LoadScene(_ =>
            {
                var canvas = UIFixture.Canvas();
                target = Build(layout, canvas);
            });

            // No frame has run since the scene was loaded, so the rectangle must be computed when
            // asked for and can't depend on an earlier layout pass.
            var r = target!.GetScreenRect();

            Assert.Equal(expected.x, r.x, 3);
            Assert.Equal(expected.y, r.y, 3);
            Assert.Equal(expected.width, r.width, 3);
            Assert.Equal(expected.height, r.height, 3);
        }

        /// <summary>
        /// Builds the element tree for one case name and returns the element to measure, which is
        /// not always the only one. A name that is missing here throws, so a new row in Cases needs
        /// a branch of its own.
        /// </summary>
        private static RectTransform Build(string layout, Canvas canvas)
        {
            var centre = new Vector2(0.5f, 0.5f);
            switch (layout)
            {
                case "centre":
                    return UIFixture.Element(canvas, "e", centre, Vector2.Zero, new Vector2(200, 100));
                case "top-left corner":
                    // Anchor and pivot are both the top left corner, so the offset of 20 right and
                    // 30 down is the gap to the corner: 10 and 15 pixels at a scale of 0.5.
                    return UIFixture.Element(canvas, "e", new Vector2(0, 1), new Vector2(20, -30), new Vector2(100, 50), new Vector2(0, 1));
                case "stretch with margins":
                    var go = new GameObject("e");
                    go.transform.SetParent(canvas.transform, false);
                    // Margins of 10 units are 5 pixels on each side, so 540 - 5 - 5 = 530 wide and
                    // 960 - 5 - 5 = 950 high.
                    return go.AddComponent<RectTransform>().Stretch(10, 10, 10, 10);
                case "own scale about pivot":
                    var scaled = UIFixture.Element(canvas, "e", centre, Vector2.Zero, new Vector2(100, 100));
                    // The size doubles around the centred pivot: 100 * 2 * 0.5 = 100 pixels,
                    // reaching 50 to each side of (270, 480), hence the corner at (220, 430).
                    scaled.transform.localScale = new Vector3(2, 2, 1);
                    return scaled;
                case "child of scaled parent":
                    var parent = UIFixture.Element(canvas, "p", centre, Vector2.Zero, new Vector2(400, 400));
                    // Scales multiply down the tree. The parent is 400 * 0.5 * 0.5 = 100 pixels
                    // wide and spans x 220 to 320. The child is 100 * 0.25 = 25 pixels wide and
                    // sits in its top right corner, so it starts at 320 - 25 = 295.
                    parent.transform.localScale = new Vector3(0.5f, 0.5f, 1);
                    return UIFixture.Element(parent, "e", Vector2.One, Vector2.Zero, new Vector2(100, 100), Vector2.One);
                case "transform position offset":
                    var moved = UIFixture.Element(canvas, "e", centre, Vector2.Zero, new Vector2(100, 100));
                    // The transform position is added to the anchored one. It moves the element 25
                    // pixels right and 50 up, so its centre goes from (270, 480) to (295, 430) and
                    // its corner is (270, 405).
                    moved.transform.localPosition = new Vector3(50, 100, 0);
                    return moved;
                case "bottom-right pivot":
                    // The element's own bottom right corner is held 10 pixels from the right and
                    // bottom edges: 540 - 10 - 50 = 480 and 960 - 10 - 50 = 900.
                    return UIFixture.Element(canvas, "e", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(100, 100), new Vector2(1, 0));
                default:
                    throw new ArgumentException(layout);
            }
        }

        /// <summary>
        /// Expand takes the smaller of width / 1080 and height / 1920: for 960x540 that is 0.28125,
        /// not 0.889. At 1080x960 the two ratios are 1 and 0.5; match 0 picks the first, match 1
        /// the second, and 0.5 gives their geometric mean, the square root of 0.5.
        /// ConstantPixelSize ignores the window.
        /// </summary>
        [Theory]
        [InlineData(CanvasScaleMode.Expand, 0f, 540, 960, 0.5f)]
        [InlineData(CanvasScaleMode.Expand, 0f, 960, 540, 0.28125f)]
        [InlineData(CanvasScaleMode.Expand, 0f, 2160, 3840, 2f)]
        [InlineData(CanvasScaleMode.MatchWidthOrHeight, 0f, 1080, 960, 1f)]
        [InlineData(CanvasScaleMode.MatchWidthOrHeight, 1f, 1080, 960, 0.5f)]
        [InlineData(CanvasScaleMode.MatchWidthOrHeight, 0.5f, 1080, 960, 0.70710677f)]
        [InlineData(CanvasScaleMode.ConstantPixelSize, 0f, 300, 300, 1f)]
        public void CanvasScaleIsReadFromTheCurrentScreenSize(CanvasScaleMode mode, float match, int width, int height, float expected)
        {
            using var rt = new HeadlessRuntime();
            Canvas? canvas = null;
            rt.LoadScene(_ =>
            {
                canvas = UIFixture.Canvas();
                canvas.scaleMode = mode;
                canvas.matchWidthOrHeight = match;
            });
            rt.Step();

            rt.Platform.ScreenWidth = width;
            rt.Platform.ScreenHeight = height;

            // The window changed after the last step, so a scale stored during that frame would be
            // out of date here.
            Assert.Equal(expected, canvas!.scaleFactor, 4);
            // The canvas measures itself in its own units, so its width times the scale has to
            // give back the window width.
            Assert.Equal(width / expected, canvas.size.X, 2);
        }

        [Theory]
        [InlineData(960, 540)]
        [InlineData(400, 1200)]
        [InlineData(2000, 2000)]
        public void AfterAResizeCornerButtonsStayOnScreenAndClickable(int width, int height)
        {
            using var rt = new HeadlessRuntime();
            var corners = new (Vector2 anchor, string name)[] { (new(0, 1), "top-left"), (new(1, 1), "top-right"), (new(0, 0), "bottom-left"), (new(1, 0), "bottom-right") };
            ClickRecorder? rec = null;
            var buttons = new List<Button>();
            rt.LoadScene(_ =>
            {
                var canvas = UIFixture.Canvas();
                rec = canvas.gameObject.AddComponent<ClickRecorder>();
                foreach (var (anchor, name) in corners)
                {
                    var b = UIFixture.Button(canvas, name, Vector2.Zero, new Vector2(200, 120), rec);
                    var r = b.GetComponent<RectTransform>()!;
                    // With anchor and pivot on the same corner and a zero offset, the button lies
                    // flush inside that corner at any window size. Equal minimum and maximum
                    // anchors keep its size fixed instead of stretching it.
                    r.anchorMin = r.anchorMax = r.pivot = anchor;
                    buttons.Add(b);
                }
            });
            rt.Step();

            rt.Platform.ScreenWidth = width;
            rt.Platform.ScreenHeight = height;
            rt.Step();

            foreach (var b in buttons)
            {
                var r = b.GetComponent<RectTransform>()!.GetScreenRect();
                Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width && r.yMax <= height, $"{b.name} at {r} leaves the {width}x{height} screen");
                // Clicking the centre just measured shows that hit testing uses the same resized
                // layout as GetScreenRect. The clicks follow the order of corners, which the final
                // comparison relies on.
                UIFixture.Click(rt, r.center);
            }
            Assert.Equal(new[] { "top-left", "top-right", "bottom-left", "bottom-right" }, rec!.clicks);
        }

        [Fact]
        public void CopiesOfATemplateCarryTheirLayoutAndCallTheirOwnComponents()
        {
            using var rt = new HeadlessRuntime();
            var template = Templates.Build(() =>
            {
                var root = new GameObject("Screen");
                root.AddComponent<RectTransform>().Stretch();
                var rec = root.AddComponent<ClickRecorder>();
                // The call on this button targets the recorder of the template itself. In a copy
                // it has to point to the copied recorder, or clicks on the copy would be counted
                // on the template.
                var b = UIFixture.Button(root.transform, "ok", new Vector2(0, -300), new Vector2(300, 100), rec);
                b.interactable = false;
                b.GetComponent<RectTransform>()!.pivot = new Vector2(0, 0);
                return root;
            });
            GameObject? copy = null;
            rt.LoadScene(_ =>
            {
                var canvas = UIFixture.Canvas();
                copy = Object.Instantiate(template, canvas.transform);
            });
            rt.Step();

            var button = copy!.GetComponentInChildren<Button>()!;
            var rect = button.GetComponent<RectTransform>()!;
            Assert.Equal(new Vector2(0, -300), rect.anchoredPosition);
            Assert.Equal(new Vector2(300, 100), rect.sizeDelta);
            Assert.Equal(new Vector2(0, 0), rect.pivot);
            Assert.False(button.interactable);
            // Compares by reference, since a target left on the template would have the same type
            // and look equally valid.
            Assert.Same(copy.GetComponent<ClickRecorder>(), button.onClick.Calls[0].target);
        }
    }
}
