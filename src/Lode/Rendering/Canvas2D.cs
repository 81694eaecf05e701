using System.Collections.Generic;
using System.Numerics;

namespace Lode
{
    /// <summary>
    /// The backend's immediate 2D drawing, in screen pixels from the top-left corner. Valid only
    /// inside <see cref="ICanvasDrawer.DrawCanvas"/>, which runs on the main thread after the 3D
    /// scene and its labels are drawn.
    /// </summary>
    public interface ICanvas2D
    {
        int width { get; }
        int height { get; }

        void FillRect(float x, float y, float w, float h, Color color);

        /// <summary>A rectangle with corners rounded by <paramref name="radius"/> pixels.</summary>
        void FillRoundedRect(float x, float y, float w, float h, float radius, Color color);

        /// <summary>Text with its top-left corner at (x, y); <paramref name="size"/> is the line height in pixels.</summary>
        void DrawText(string text, float x, float y, float size, Color color, bool bold = false);

        /// <summary>Width and height in pixels of the text at that size.</summary>
        Vector2 MeasureText(string text, float size, bool bold = false);

        void DrawTexture(Texture2D texture, float x, float y, float w, float h, Color tint);

        /// <summary>Limits drawing to a rectangle until <see cref="EndClip"/>.</summary>
        void BeginClip(float x, float y, float w, float h);

        void EndClip();
    }

    /// <summary>Something that draws on the screen overlay each frame (the UI layer).</summary>
    public interface ICanvasDrawer
    {
        /// <summary>Lower draws first (further back).</summary>
        int canvasOrder { get; }

        void DrawCanvas(ICanvas2D canvas);
    }

    /// <summary>The overlay drawers of the current run, called by the backend in <see cref="ICanvasDrawer.canvasOrder"/>.</summary>
    public static class CanvasDrawers
    {
        private static List<ICanvasDrawer> List => RenderWorld.Current.canvasDrawers;

        public static void Add(ICanvasDrawer drawer)
        {
            if (!List.Contains(drawer)) List.Add(drawer);
        }

        public static void Remove(ICanvasDrawer drawer) => List.Remove(drawer);

        /// <summary>The drawers sorted by order (stable by registration).</summary>
        public static ICanvasDrawer[] Sorted()
        {
            var copy = List.ToArray();
            var keyed = new (int order, int index, ICanvasDrawer d)[copy.Length];
            for (int i = 0; i < copy.Length; i++) keyed[i] = (copy[i].canvasOrder, i, copy[i]);
            System.Array.Sort(keyed, (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index));
            for (int i = 0; i < copy.Length; i++) copy[i] = keyed[i].d;
            return copy;
        }
    }
}
