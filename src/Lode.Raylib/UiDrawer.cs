using System;
using System.Numerics;
using Lode.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Lode.Raylib
{
    /// <summary>
    /// Draws the canvases' draw list over the 3D scene, in list order, in window pixels (y down).
    /// Textures go through the shared GPU cache, so a texture is uploaded once and again when its
    /// version changes.
    /// </summary>
    internal sealed class UiDrawer
    {
        private readonly UIDrawList _list = new();
        private readonly Fonts _fonts;
        private readonly GpuCache _gpu;
        private readonly TextTextures _texts;
        // The made texture of each list item that has one, by index.
        private TextTexture?[] _itemTexts = new TextTexture?[64];
        private bool _prepared, _premultiplied;

        public UiDrawer(Fonts fonts, GpuCache gpu, TextTextures texts)
        {
            _fonts = fonts;
            _gpu = gpu;
            _texts = texts;
        }

        /// <summary>
        /// Builds the frame's list and draws the single-line texts that stayed the same since the
        /// last frame into textures of their own. Call before the frame's drawing starts: drawing into
        /// a texture ends whatever target was being drawn into.
        /// </summary>
        public void Prepare()
        {
            _list.Build();
            _prepared = true;
            if (_itemTexts.Length < _list.Count) _itemTexts = new TextTexture?[Math.Max(_list.Count, _itemTexts.Length * 2)];
            var items = _list.Items;
            for (int i = 0; i < items.Length; i++)
                _itemTexts[i] = Look(in items[i]) is TextLook look && _texts.TryGet(look, out var t) ? t : null;
        }

        public void Draw()
        {
            if (!_prepared) Prepare();
            try
            {
                var items = _list.Items;
                for (int i = 0; i < items.Length; i++)
                {
                    if (_itemTexts[i] is TextTexture t) DrawCached(in items[i], t);
                    else DrawItem(in items[i]);
                }
            }
            finally
            {
                if (_premultiplied) RL.EndBlendMode();
                _premultiplied = false;
                // Let closed screens' graphics and textures go before the next frame.
                _list.Clear();
                Array.Clear(_itemTexts);
                _prepared = false;
            }
        }

        private void DrawItem(in UIDrawItem item)
        {
            if (_premultiplied)
            {
                RL.EndBlendMode();
                _premultiplied = false;
            }
            var r = item.rect;
            // A text's outline fades with its colour, so a clear item draws nothing at all.
            if (r.width <= 0 || r.height <= 0 || item.color.a <= 0f) return;
            var color = Convert.ToRaylib(item.color);
            var dest = new Rectangle(r.x, r.y, r.width, r.height);
            switch (item.kind)
            {
                case UIDrawKind.Rect:
                    RL.DrawRectangleRec(dest, color);
                    break;
                case UIDrawKind.RoundedRect:
                    float shorter = MathF.Min(r.width, r.height);
                    float roundness = Math.Clamp(2f * item.cornerRadius / shorter, 0f, 1f);
                    // Segments 0: raylib picks enough for a smooth corner at this radius.
                    if (roundness <= 0f) RL.DrawRectangleRec(dest, color);
                    else RL.DrawRectangleRounded(dest, roundness, 0, color);
                    break;
                case UIDrawKind.Ellipse:
                    DrawEllipse(r, color);
                    break;
                case UIDrawKind.Image:
                case UIDrawKind.RawImage:
                    var tex = item.texture;
                    if (tex == null) { RL.DrawRectangleRec(dest, color); break; }
                    var gpu = _gpu.GetTexture(tex);
                    var uv = item.uv;
                    var src = new Rectangle(uv.x * gpu.Width, uv.y * gpu.Height, uv.width * gpu.Width, uv.height * gpu.Height);
                    RL.DrawTexturePro(gpu, src, dest, Vector2.Zero, 0f, color);
                    break;
                case UIDrawKind.Text:
                    DrawText(in item);
                    break;
            }
        }

        private static void DrawEllipse(Rect r, RlColor color)
        {
            // A triangle fan with float centre (DrawEllipse takes whole pixels).
            var c = r.center;
            float rx = r.width * 0.5f, ry = r.height * 0.5f;
            int segments = Math.Clamp((int)(MathF.Max(rx, ry) * 0.75f), 24, 128);
            var prev = new Vector2(c.X + rx, c.Y);
            for (int i = 1; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                var next = new Vector2(c.X + rx * MathF.Cos(a), c.Y + ry * MathF.Sin(a));
                // Counter-clockwise on screen (y down) so the triangle faces the viewer.
                RL.DrawTriangle(c, next, prev, color);
                prev = next;
            }
        }

        /// <summary>
        /// What a single-line text looks like, as the key of its texture: null for anything else and
        /// for a text too small or too clear to draw.
        /// </summary>
        private static TextLook? Look(in UIDrawItem item)
        {
            if (item.kind != UIDrawKind.Text || string.IsNullOrEmpty(item.text) || item.fontSize < 1f) return null;
            if (item.rect.width <= 0 || item.rect.height <= 0 || item.color.a <= 0f) return null;
            if (item.text.Contains('\n')) return null;
            bool outline = item.outlineWidth > 0f && item.outlineColor.a > 0f;
            return new TextLook(item.text, item.bold, item.fontSize, TextLook.Pack(Convert.ToRaylib(item.color)),
                outline ? TextLook.Pack(OutlineColor(in item)) : 0u, outline ? item.outlineWidth : 0f);
        }

        private static RlColor OutlineColor(in UIDrawItem item)
            => Convert.ToRaylib(new Color(item.outlineColor.r, item.outlineColor.g, item.outlineColor.b, item.outlineColor.a * item.color.a));

        private void DrawCached(in UIDrawItem item, TextTexture t)
        {
            if (!_premultiplied)
            {
                RL.BeginBlendMode(BlendMode.AlphaPremultiply);
                _premultiplied = true;
            }
            var r = item.rect;
            float top = TextPlacement.Top(r, item.alignment, item.fontSize);
            var pos = new Vector2(MathF.Round(TextPlacement.Left(r, item.alignment, t.width)), MathF.Round(top));
            TextTextures.Draw(t, pos);
        }

        private void DrawText(in UIDrawItem item)
        {
            var text = item.text;
            float size = item.fontSize;
            if (string.IsNullOrEmpty(text) || size < 1f) return;
            var font = _fonts.Get(item.bold, size, text);
            float spacing = Fonts.Spacing(size);
            var color = Convert.ToRaylib(item.color);
            bool outline = item.outlineWidth > 0f && item.outlineColor.a > 0f;
            var outlineColor = OutlineColor(in item);
            float w = item.outlineWidth;

            // Lines are placed one by one so each is aligned on its own.
            int lineCount = 1;
            foreach (char ch in text) if (ch == '\n') lineCount++;
            float lineHeight = size;
            var r = item.rect;
            float top = TextPlacement.Top(r, item.alignment, lineCount * lineHeight);
            int start = 0;
            for (int line = 0; line < lineCount; line++)
            {
                int end = text.IndexOf('\n', start);
                if (end < 0) end = text.Length;
                var part = lineCount == 1 ? text : text.Substring(start, end - start).TrimEnd('\r');
                start = end + 1;
                if (part.Length == 0) continue;
                float width = RL.MeasureTextEx(font, part, size, spacing).X;
                var pos = new Vector2(TextPlacement.Left(r, item.alignment, width), top + line * lineHeight);
                // Whole pixels keep glyph edges crisp.
                pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
                if (outline) DrawOutline(font, part, pos, size, spacing, w, outlineColor);
                RL.DrawTextEx(font, part, pos, size, spacing, color);
            }
        }

        /// <summary>
        /// Copies of the text in the outline colour on rings around it. Every copy is a full pass of
        /// blended glyphs, which a software renderer pays dearly for, so rings stay few: a little
        /// softness at the corners of a wide outline is the price.
        /// </summary>
        internal static void DrawOutline(RlFont font, string text, Vector2 pos, float size, float spacing, float width, RlColor color)
        {
            Span<Vector2> offsets = stackalloc Vector2[MaxRingOffsets];
            foreach (var offset in offsets[..RingOffsets(width, offsets)]) RL.DrawTextEx(font, text, pos + offset, size, spacing, color);
        }

        internal const int MaxRingOffsets = 48;

        /// <summary>Fills <paramref name="into"/> with the offsets of the outline copies for a width in pixels; returns how many.</summary>
        internal static int RingOffsets(float width, Span<Vector2> into)
        {
            int n = 0;
            int rings = Math.Clamp((int)MathF.Ceiling(width / 3f), 1, 3);
            for (int ring = 1; ring <= rings; ring++)
            {
                float radius = width * ring / rings;
                int steps = Math.Clamp((int)MathF.Ceiling(MathF.Tau * radius / 3f), 8, 16);
                for (int i = 0; i < steps; i++)
                {
                    float a = i * MathF.Tau / steps;
                    into[n++] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                }
            }
            return n;
        }
    }

    /// <summary>Where a block of text goes inside its rectangle for each alignment (pixels, y down).</summary>
    internal static class TextPlacement
    {
        public static float Left(Rect r, TextAnchor a, float width) => Column(a) switch
        {
            0 => r.x,
            1 => r.x + (r.width - width) * 0.5f,
            _ => r.xMax - width,
        };

        public static float Top(Rect r, TextAnchor a, float height) => Row(a) switch
        {
            0 => r.y,
            1 => r.y + (r.height - height) * 0.5f,
            _ => r.yMax - height,
        };

        private static int Column(TextAnchor a) => (int)a % 3;

        private static int Row(TextAnchor a) => (int)a / 3;
    }
}
