using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Lode.Raylib
{
    /// <summary>
    /// The regular and bold TTF faces, loaded once at a large size with mipmaps and trilinear
    /// filtering so text stays sharp from small labels to big titles.
    /// </summary>
    internal sealed class Fonts : IDisposable
    {
        public const int BaseSize = 96;
        public const string RegularFile = "DejaVuSans.ttf";
        public const string BoldFile = "DejaVuSans-Bold.ttf";

        // ASCII, Latin-1 and the few symbols game texts use.
        private const string Extra = "×÷−–—…•★✓✗←→↑↓€°№";

        public RlFont Regular { get; }
        public RlFont Bold { get; }
        private readonly bool _loaded;

        public Fonts(string folder)
        {
            var regular = Path.Combine(folder, RegularFile);
            var bold = Path.Combine(folder, BoldFile);
            if (!File.Exists(regular) || !File.Exists(bold))
            {
                Log.Error($"Font files {RegularFile} and {BoldFile} are missing from {folder}; text uses raylib's built-in font");
                Regular = Bold = RL.GetFontDefault();
                return;
            }
            var codepoints = new List<int>();
            for (int c = 32; c < 127; c++) codepoints.Add(c);
            for (int c = 160; c < 256; c++) codepoints.Add(c);
            foreach (var rune in Extra.EnumerateRunes()) codepoints.Add(rune.Value);
            var cps = codepoints.ToArray();
            Regular = Load(regular, cps);
            Bold = Load(bold, cps);
            _loaded = true;
        }

        private static RlFont Load(string path, int[] codepoints)
        {
            var font = RL.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            var tex = font.Texture;
            RL.GenTextureMipmaps(ref tex);
            RL.SetTextureFilter(tex, Raylib_cs.TextureFilter.Trilinear);
            font.Texture = tex;
            return font;
        }

        public RlFont Get(bool bold) => bold ? Bold : Regular;

        public static float Spacing(float size) => size * 0.01f;

        public Vector2 Measure(string text, float size, bool bold) => RL.MeasureTextEx(Get(bold), text, size, Spacing(size));

        public void Dispose()
        {
            if (!_loaded) return;
            RL.UnloadFont(Regular);
            RL.UnloadFont(Bold);
        }
    }
}
