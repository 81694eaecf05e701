/*
 * Checks the Slider's value rules and its link to the screen. The first tests use a bare Slider
 * without any graphics, to see how a value is fitted to its range. The others use BuildSlider,
 * which makes a bar with a fill and a handle, and compare value and pixels in both directions: a
 * set value moves the parts, and a press or drag sets the value.
 */
using System.Numerics;
using Lode.UI;
using Xunit;

namespace Lode.Tests.UI
{
    public class SliderTests
    {
        /// <summary>
        /// NaN falls back to the minimum, and whole numbers round 4.6 to 5. An empty range of 5 to
        /// 5 reports a normalized value of 0 instead of dividing by zero. Limits given in reverse,
        /// 10 and 0, act like 0 to 10, so 12 becomes 10 and counts as the full end.
        /// </summary>
        [Theory]
        [InlineData(0f, 10f, false, 4.5f, 4.5f, 0.45f)]
        [InlineData(0f, 10f, false, -3f, 0f, 0f)]
        [InlineData(0f, 10f, false, 12f, 10f, 1f)]
        [InlineData(2f, 4f, false, float.NaN, 2f, 0f)]
        [InlineData(0f, 10f, true, 4.6f, 5f, 0.5f)]
        [InlineData(5f, 5f, false, 7f, 5f, 0f)]
        [InlineData(10f, 0f, false, 12f, 10f, 1f)]
        public void ValueStaysInsideTheRange(float min, float max, bool whole, float set, float expected, float expectedNormalized)
        {
            using var rt = new HeadlessRuntime();
            Slider? s = null;
            rt.LoadScene(_ => s = new GameObject("s").AddComponent<Slider>());
            // The limits and the rounding are set before the value, because a value is fitted to
            // the limits in force when it is assigned.
            s!.minValue = min;
            s.maxValue = max;
            s.wholeNumbers = whole;

            s.value = set;

            Assert.Equal(expected, s.value, 4);
            Assert.Equal(expectedNormalized, s.normalizedValue, 4);
        }

        [Fact]
        public void NarrowingTheRangeClampsTheValueAlreadySet()
        {
            using var rt = new HeadlessRuntime();
            Slider? s = null;
            rt.LoadScene(_ => s = new GameObject("s").AddComponent<Slider>());
            s!.maxValue = 100;
            s.value = 80;

            // Only the limit changes here, so its setter alone has to bring the stored 80 down to
            // 50.
            s.maxValue = 50;

            Assert.Equal(50, s.value);
        }

        /// <summary>
        /// Builds a bar 800 units wide with a stretched area inside it that holds the fill and the
        /// handle. The Slider sits on the bar, so presses on the bar or on the fill inside it can
        /// reach it. The range is left at its default, 0 to 1.
        /// </summary>
        private static (Slider slider, RectTransform fill, RectTransform handle) BuildSlider(Canvas canvas)
        {
            var bar = UIFixture.Element(canvas, "bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 60));
            bar.gameObject.AddComponent<Image>();
            var area = new GameObject("area");
            area.transform.SetParent(bar.transform, false);
            area.AddComponent<RectTransform>().Stretch();
            var fill = new GameObject("fill");
            fill.transform.SetParent(area.transform, false);
            var fillRect = fill.AddComponent<RectTransform>().Stretch();
            fill.AddComponent<Image>();
            var handleRect = UIFixture.Element(area.GetComponent<RectTransform>()!, "handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(40, 80));
            var slider = bar.gameObject.AddComponent<Slider>();
            slider.fillRect = fillRect;
            slider.handleRect = handleRect;
            slider.value = 0.25f;
            return (slider, fillRect, handleRect);
        }

        [Fact]
        public void FillAndHandleFollowTheValue()
        {
            using var rt = new HeadlessRuntime();
            Slider? s = null;
            RectTransform? fill = null, handle = null;
            rt.LoadScene(_ => (s, fill, handle) = BuildSlider(UIFixture.Canvas()));

            // No step follows, so the setter or the rectangle query must place the parts. The fill
            // gets 0.75 * 400 = 300 pixels, and the handle is centred where it ends, at 70 + 300 =
            // 370.
            s!.value = 0.75f;

            // The bar spans screen x 70..470 at a canvas scale of 0.5.
            var f = fill!.GetScreenRect();
            Assert.Equal(70, f.x, 3);
            Assert.Equal(300, f.width, 3);
            Assert.Equal(370, handle!.GetScreenRect().center.X, 3);
        }

        [Fact]
        public void APressAndADragSetTheValueOnlyWhileInteractable()
        {
            using var rt = new HeadlessRuntime();
            Slider? s = null;
            rt.LoadScene(scene => (s, _, _) = BuildSlider(UIFixture.Canvas()));
            rt.Step();

            // The value is the pointer's share of the bar: (120 - 70) / 400 = 0.125 for the press
            // and (420 - 70) / 400 = 0.875 for the drag. Height 480 is the middle of the bar.
            rt.Platform.PointerDown(new Vector2(120, 480));
            rt.Step();
            float afterPress = s!.value;
            rt.Platform.PointerMove(new Vector2(420, 480));
            rt.Step();
            float afterDrag = s.value;
            rt.Platform.PointerUp();
            rt.Step();
            s.interactable = false;
            // One pixel inside the right edge, where an interactable slider would jump to almost
            // 1. The value has to stay at 0.875.
            UIFixture.Click(rt, new Vector2(470 - 1, 480));

            Assert.Equal(0.125f, afterPress, 3);
            Assert.Equal(0.875f, afterDrag, 3);
            Assert.Equal(0.875f, s.value, 3);
        }
    }
}
