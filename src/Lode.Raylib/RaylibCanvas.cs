/*
 * Draws the overlay's shapes, text and textures through raylib's immediate calls, so later calls
 * cover earlier ones. The fonts and the texture cache are shared with the platform, which disposes
 * of them. RaylibPlatform passes the canvas to each overlay drawer after the scene, labels and
 * user interface, while the frame's target is open.
 */
using System;
using System.Numerics;
using RL = Raylib_cs.Raylib;
using Rectangle = Raylib_cs.Rectangle;

namespace Lode.Raylib
{
    /// <summary>The immediate 2D drawing of the overlay, in screen pixels.</summary>
    internal sealed class RaylibCanvas : ICanvas2D
    {
        private readonly Fonts _fonts;
        private readonly GpuCache _gpu;

        public RaylibCanvas(Fonts fonts, GpuCache gpu)
        {
            _fonts = fonts;
            _gpu = gpu;
        }

        public int width => RL.GetScreenWidth();
        public int height => RL.GetScreenHeight();

        public void FillRect(float x, float y, float w, float h, Color color)
            => RL.DrawRectangleRec(new Rectangle(x, y, w, h), Convert.ToRaylib(color));

        public void FillRoundedRect(float x, float y, float w, float h, float radius, Color color)
        {
            float shorter = MathF.Min(w, h);
            if (shorter <= 0) return;
            // raylib wants the radius as a share of half the shorter side: radius 10 on a 100x40
            // box gives 0.5, and 20 or more gives 1.
            float roundness = Math.Clamp(2f * radius / shorter, 0f, 1f);
            RL.DrawRectangleRounded(new Rectangle(x, y, w, h), roundness, 12, Convert.ToRaylib(color));
        }

        public void DrawText(string text, float x, float y, float size, Color color, bool bold = false)
        {
            if (string.IsNullOrEmpty(text) || size <= 0) return;
            RL.DrawTextEx(_fonts.Get(bold, size, text), text, new Vector2(x, y), size, Fonts.Spacing(size), Convert.ToRaylib(color));
        }

        /// <summary>
        /// Empty text has no width but keeps a line's height.
        /// </summary>
        public Vector2 MeasureText(string text, float size, bool bold = false)
            => string.IsNullOrEmpty(text) ? new Vector2(0, size) : _fonts.Measure(text, size, bold);

        public void DrawTexture(Texture2D texture, float x, float y, float w, float h, Color tint)
        {
            if (!texture) return;
            var gpu = _gpu.GetTexture(texture);
            RL.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, gpu.Height), new Rectangle(x, y, w, h), Vector2.Zero, 0f, Convert.ToRaylib(tint));
        }

        /// <summary>
        /// Position rounds down and size up, separately: x 10.6, w 20.2 become 10 and 21. Clips do
        /// not nest: a second call replaces the first.
        /// </summary>
        public void BeginClip(float x, float y, float w, float h)
            => RL.BeginScissorMode((int)MathF.Floor(x), (int)MathF.Floor(y), (int)MathF.Ceiling(w), (int)MathF.Ceiling(h));

        public void EndClip() => RL.EndScissorMode();
    }
}
