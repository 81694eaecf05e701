using System;
using System.Numerics;

namespace Lode.UI
{
    /// <summary>How a canvas turns reference pixels into screen pixels.</summary>
    public enum CanvasScaleMode
    {
        /// <summary>One reference pixel is <see cref="Canvas.constantScaleFactor"/> screen pixels.</summary>
        ConstantPixelSize,

        /// <summary>Blends the width and height ratios by <see cref="Canvas.matchWidthOrHeight"/> (0 width, 1 height).</summary>
        MatchWidthOrHeight,

        /// <summary>The smaller of the two ratios: the whole reference area fits on any screen.</summary>
        Expand,
    }

    /// <summary>
    /// Root of a user interface tree, drawn over the 3D scene. Layout works in reference pixels
    /// (y up, origin at the bottom left of the canvas); the canvas spans the whole screen, and its
    /// size in reference pixels is the screen size divided by <see cref="scaleFactor"/>, read anew
    /// from <see cref="Display"/> every time, so a resized window keeps anchored elements on screen.
    /// Canvases draw by <see cref="sortingOrder"/> (lower first), then by creation.
    /// </summary>
    public sealed class Canvas : Behaviour
    {
        public Vector2 referenceResolution = new(1080, 1920);
        public CanvasScaleMode scaleMode = CanvasScaleMode.Expand;

        /// <summary>0 follows the width ratio, 1 the height ratio (MatchWidthOrHeight only).</summary>
        public float matchWidthOrHeight;

        public float constantScaleFactor = 1f;
        public int sortingOrder;

        /// <summary>Screen pixels per reference pixel at the current screen size.</summary>
        public float scaleFactor => ScaleFor(Display.width, Display.height);

        /// <summary>The canvas size in reference pixels at the current screen size.</summary>
        public Vector2 size
        {
            get
            {
                float s = scaleFactor;
                return new Vector2(Display.width / s, Display.height / s);
            }
        }

        /// <summary>The scale this canvas would use on a screen of the given size.</summary>
        public float ScaleFor(int screenWidth, int screenHeight)
        {
            if (screenWidth <= 0 || screenHeight <= 0) return 1f;
            float rw = referenceResolution.X > 0 ? screenWidth / referenceResolution.X : 1f;
            float rh = referenceResolution.Y > 0 ? screenHeight / referenceResolution.Y : 1f;
            float s = scaleMode switch
            {
                CanvasScaleMode.ConstantPixelSize => constantScaleFactor,
                // A blend in log space, so a match of 0.5 halves the ratio's effect either way.
                CanvasScaleMode.MatchWidthOrHeight => MathF.Pow(2f, float.Lerp(MathF.Log2(rw), MathF.Log2(rh), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
                _ => MathF.Min(rw, rh),
            };
            return s > 1e-6f && float.IsFinite(s) ? s : 1f;
        }

        /// <summary>True when no canvas above this one is enabled: only root canvases draw their trees.</summary>
        internal bool isRootCanvas
        {
            get
            {
                for (var t = transform.parent; t != null; t = t.parent)
                {
                    var c = t.gameObject.GetComponent<Canvas>();
                    if (c != null && c.enabled) return false;
                }
                return true;
            }
        }

        protected internal override void OnEnable() => UIEventSystem.Current.AddCanvas(this);

        protected internal override void OnDisable() => UIEventSystem.Current.RemoveCanvas(this);
    }
}
