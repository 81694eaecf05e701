using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace Lode.Raylib
{
    /// <summary>A single-line text's look: colours packed as RGBA bytes, no outline when its width is 0.</summary>
    internal readonly record struct TextLook(string text, bool bold, float size, uint color, uint outlineColor, float outlineWidth)
    {
        public static uint Pack(RlColor c) => (uint)c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

        public static RlColor Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
    }

    /// <summary>A text drawn into a texture, its glyphs <see cref="margin"/> pixels in from the top left.</summary>
    internal sealed record TextTexture(Raylib_cs.Texture2D texture, int margin, float width);

    /// <summary>
    /// Single-line texts that stay the same from frame to frame, each drawn once with its outline into
    /// a texture of its own, colour premultiplied by coverage: laid over the frame it gives the same
    /// pixels as drawing its outline copies and the text straight onto the frame, where each copy is a
    /// full pass of trilinear glyph samples. Textures are made only in <see cref="TryGet"/> and
    /// <see cref="MakeWanted"/>, before the frame's target is opened: drawing into a texture ends
    /// whatever target was being drawn into. Inside the frame, <see cref="Want"/> asks for one for the
    /// next frames and <see cref="TryPeek"/> takes one already made.
    /// </summary>
    internal sealed class TextTextures : IDisposable
    {
        private readonly Fonts _fonts;
        private readonly SteadyCache<TextLook, TextTexture> _cache;
        private readonly List<TextLook> _wanted = new();

        public TextTextures(Fonts fonts)
        {
            _fonts = fonts;
            _cache = new SteadyCache<TextLook, TextTexture>(Make, t => RL.UnloadTexture(t.texture));
        }

        public bool TryGet(in TextLook look, out TextTexture texture) => _cache.TryGet(look, out texture);

        public bool TryPeek(in TextLook look, out TextTexture texture) => _cache.TryPeek(look, out texture);

        /// <summary>Asks for the look's texture from inside the frame: it is asked for again at the next <see cref="MakeWanted"/>.</summary>
        public void Want(in TextLook look)
        {
            if (_wanted.Count < _cache.capacity) _wanted.Add(look);
        }

        /// <summary>Asks for every look wanted in the last frame (making the steady ones); call before the frame's target opens.</summary>
        public void MakeWanted()
        {
            foreach (var look in _wanted) _cache.TryGet(look, out _);
            _wanted.Clear();
        }

        public void EndFrame() => _cache.EndFrame();

        /// <summary>Lays the texture over the frame with its glyphs' top left at <paramref name="glyphs"/> (whole pixels); the caller has set premultiplied blending.</summary>
        public static void Draw(TextTexture t, Vector2 glyphs)
        {
            var tex = t.texture;
            // The copy keeps the render texture's rows, bottom-up: a negative source height turns them back.
            RL.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height), glyphs - new Vector2(t.margin, t.margin), RlColor.White);
        }

        /// <summary>
        /// The same, <paramref name="scale"/> times the size it was made at; at scale 1 its glyphs land
        /// on whole pixels, as <see cref="Draw(TextTexture, Vector2)"/> puts them.
        /// </summary>
        public static void Draw(TextTexture t, Vector2 glyphs, float scale)
        {
            if (MathF.Abs(scale - 1f) < 1e-4f)
            {
                Draw(t, new Vector2(MathF.Round(glyphs.X), MathF.Round(glyphs.Y)));
                return;
            }
            var tex = t.texture;
            var dest = new Rectangle(glyphs.X - t.margin * scale, glyphs.Y - t.margin * scale, tex.Width * scale, tex.Height * scale);
            RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), dest, Vector2.Zero, 0f, RlColor.White);
        }

        private TextTexture Make(TextLook look)
        {
            var font = _fonts.Get(look.bold, look.size, look.text);
            float spacing = Fonts.Spacing(look.size);
            float width = RL.MeasureTextEx(font, look.text, look.size, spacing).X;
            // Room for the outline's rings and the glyphs' padding beyond their advance.
            int margin = (int)MathF.Ceiling(look.outlineWidth + font.GlyphPadding * look.size / MathF.Max(1, font.BaseSize)) + 2;
            int w = (int)MathF.Ceiling(width) + 2 * margin, h = (int)MathF.Ceiling(look.size) + 2 * margin;
            var target = RL.LoadRenderTexture(w, h);
            RL.BeginTextureMode(target);
            try
            {
                RL.ClearBackground(new RlColor(0, 0, 0, 0));
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                RL.BeginBlendMode(BlendMode.CustomSeparate);
                var at = new Vector2(margin, margin);
                if (look.outlineWidth > 0f) UiDrawer.DrawOutline(font, look.text, at, look.size, spacing, look.outlineWidth, TextLook.Unpack(look.outlineColor));
                RL.DrawTextEx(font, look.text, at, look.size, spacing, TextLook.Unpack(look.color));
                RL.EndBlendMode();
            }
            finally { RL.EndTextureMode(); }
            // Sampling a texture that is still a framebuffer's costs llvmpipe a wait at every use;
            // a plain copy of its pixels (the same rows, so still upside down) costs nothing extra.
            var image = RL.LoadImageFromTexture(target.Texture);
            RL.UnloadRenderTexture(target);
            var texture = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
            // Filtered for labels drawn a little scaled; at scale 1 on whole pixels each pixel takes its one texel.
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            return new TextTexture(texture, margin, width);
        }

        private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

        public void Dispose() => _cache.Clear();
    }
}
