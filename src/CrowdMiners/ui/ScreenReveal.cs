/*
 * Takes an element's current colour or scale as the end state, sets it to transparent or zero
 * size, then tweens back.
 */
using Lode.UI;

namespace CustomTools.UI
{
    /// <summary>The opening animation shared by the victory and defeat screens.</summary>
    internal static class ScreenReveal
    {
        public static void FadeIn(Graphic? graphic, float duration)
        {
            if (graphic == null) return;
            // Must be read before the overwrite below, or the fade would end at transparent black.
            var target = graphic.color;
            graphic.color = new Color(0, 0, 0, 0);
            Tweens.TweenColor(graphic, () => graphic.color, c => graphic.color = c, target, duration);
        }

        public static void ScaleUp(Component? element, float duration)
        {
            if (element == null) return;
            var t = element.transform;
            var target = t.localScale;
            t.localScale = Vector3.Zero;
            t.TweenScale(target, duration);
        }
    }
}
