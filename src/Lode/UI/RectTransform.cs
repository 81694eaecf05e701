using System;
using System.Collections.Generic;
using System.Numerics;

namespace Lode.UI
{
    /// <summary>
    /// The layout of a user interface element inside its parent's rectangle, in reference pixels
    /// with y up: anchors (fractions of the parent, (0,0) bottom left), the pivot (fraction of the
    /// element itself), the pivot's offset from the anchors, and the size beyond the anchors' span.
    /// It sits beside the object's <see cref="Transform"/>, whose localPosition (x, y) adds to
    /// <see cref="anchoredPosition"/> and whose localScale scales the element and its children about
    /// the pivot, so tweens of the transform move and scale the element. Rotation is not drawn.
    /// An element without a RectTransform fills its parent.
    /// </summary>
    public sealed class RectTransform : Component
    {
        public Vector2 anchorMin = new(0.5f, 0.5f);
        public Vector2 anchorMax = new(0.5f, 0.5f);
        public Vector2 pivot = new(0.5f, 0.5f);
        public Vector2 anchoredPosition;
        public Vector2 sizeDelta = new(100, 100);

        /// <summary>Extra scale of the pressed look; never stored, so a copy starts unpressed.</summary>
        [NonSerialized] internal float pressScale = 1f;

        /// <summary>Anchors both at one point of the parent, with a fixed size.</summary>
        public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
        {
            anchorMin = anchorMax = anchor;
            anchoredPosition = position;
            sizeDelta = size;
            this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
            return this;
        }

        /// <summary>Stretches over the parent, inset by the given margins (reference pixels).</summary>
        public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
        {
            anchorMin = Vector2.Zero;
            anchorMax = Vector2.One;
            pivot = new Vector2(0.5f, 0.5f);
            sizeDelta = new Vector2(-(left + right), -(bottom + top));
            anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
            return this;
        }

        /// <summary>The element's rectangle in its own unscaled layout space (reference pixels, y up).</summary>
        public Rect rect
        {
            get
            {
                var f = UILayout.FrameOf(gameObject, out _, out _);
                return f.local;
            }
        }

        /// <summary>
        /// The element's rectangle on screen, in pixels, x right and y down from the top left (the
        /// pointer's frame), through every parent up to the canvas at the current screen size.
        /// Outside any canvas the screen itself is the parent, at one pixel per reference pixel.
        /// </summary>
        public Rect GetScreenRect()
        {
            var f = UILayout.FrameOf(gameObject, out float scale, out float screenHeight);
            return f.ToScreen(scale, screenHeight);
        }
    }

    /// <summary>A rectangle in an element's layout space and the map from that space to its canvas.</summary>
    internal readonly struct LayoutFrame(Rect local, Vector2 offset, Vector2 scale)
    {
        public readonly Rect local = local;
        public readonly Vector2 offset = offset;
        public readonly Vector2 scale = scale;

        /// <summary>Screen pixels, y down: the canvas is y up in reference pixels.</summary>
        public Rect ToScreen(float canvasScale, float screenHeight)
        {
            float x0 = (offset.X + scale.X * local.xMin) * canvasScale;
            float x1 = (offset.X + scale.X * local.xMax) * canvasScale;
            float y0 = screenHeight - (offset.Y + scale.Y * local.yMin) * canvasScale;
            float y1 = screenHeight - (offset.Y + scale.Y * local.yMax) * canvasScale;
            return Rect.MinMax(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
        }

        /// <summary>How many screen pixels one reference pixel of this element's text or corners takes.</summary>
        public float PixelScale(float canvasScale) => MathF.Abs(scale.Y) * canvasScale;
    }

    internal static class UILayout
    {
        public static LayoutFrame CanvasFrame(float canvasScale, int screenWidth, int screenHeight)
            => new(new Rect(0, 0, screenWidth / canvasScale, screenHeight / canvasScale), Vector2.Zero, Vector2.One);

        /// <summary>The frame of a child object inside its parent's frame.</summary>
        public static LayoutFrame Child(in LayoutFrame parent, GameObject go)
        {
            var rt = go.GetComponent<RectTransform>();
            Vector2 aMin, aMax, pivot, pos, sizeDelta;
            float press = 1f;
            if (rt != null)
            {
                aMin = rt.anchorMin; aMax = rt.anchorMax; pivot = rt.pivot;
                pos = rt.anchoredPosition; sizeDelta = rt.sizeDelta; press = rt.pressScale;
            }
            else
            {
                aMin = Vector2.Zero; aMax = Vector2.One; pivot = new Vector2(0.5f, 0.5f);
                pos = Vector2.Zero; sizeDelta = Vector2.Zero;
            }

            var t = go.transform;
            var p = parent.local;
            var lo = p.position + aMin * p.size;
            var hi = p.position + aMax * p.size;
            var size = hi - lo + sizeDelta;
            var lp = t.localPosition;
            var pivotPos = lo + (hi - lo) * pivot + pos + new Vector2(lp.X, lp.Y);
            var local = new Rect(pivotPos - pivot * size, size);

            var ls = t.localScale;
            var k = new Vector2(ls.X, ls.Y) * press;
            // Scaling about the pivot: p_parent = pivot + k (p_local - pivot).
            var offset = parent.offset + parent.scale * (pivotPos * (Vector2.One - k));
            return new LayoutFrame(local, offset, parent.scale * k);
        }

        [ThreadStatic] private static List<GameObject>? t_chain;

        /// <summary>The frame of an object, walking up to its root canvas (or the screen when there is none).</summary>
        public static LayoutFrame FrameOf(GameObject go, out float canvasScale, out float screenHeight)
        {
            var chain = t_chain ??= new List<GameObject>();
            chain.Clear();
            Canvas? canvas = null;
            int below = 0;
            for (var t = go.transform; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                // The topmost enabled canvas is the root; everything under it is laid out.
                if (c != null && c.enabled) { canvas = c; below = chain.Count; }
                chain.Add(t.gameObject);
            }
            if (canvas != null) chain.RemoveRange(below, chain.Count - below);
            int w = Display.width, h = Display.height;
            canvasScale = canvas != null ? canvas.ScaleFor(w, h) : 1f;
            screenHeight = h;
            var frame = CanvasFrame(canvasScale, w, h);
            for (int i = chain.Count - 1; i >= 0; i--) frame = Child(frame, chain[i]);
            chain.Clear();
            return frame;
        }
    }
}
