using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Threading.Tasks;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Lode.Raylib
{
    /// <summary>
    /// The regular and bold TTF faces, loaded once at a large size with mipmaps and trilinear
    /// filtering so text stays sharp from small labels to big titles; titles bigger than that
    /// size use a second, larger pair of ASCII faces, rasterised on a worker from their first need
    /// (some 200 ms, which a frame must not wait for: until then the base face is drawn stretched).
    /// </summary>
    internal sealed unsafe class Fonts : IDisposable
    {
        // raylib's own padding around each glyph in the atlas (FONT_TTF_DEFAULT_GLYPH_PADDING).
        internal const int GlyphPadding = 4;

        /// <summary>The CPU half of a face, rasterised off the main thread: glyph bitmaps and their atlas.</summary>
        internal sealed class FaceData
        {
            public GlyphInfo* glyphs;
            public Rectangle* recs;
            public Image atlas;
            public int count, size;
        }

        /// <summary>Rasterises the two base faces on worker threads, so it overlaps opening the window; null when the files are missing.</summary>
        public static (Task<FaceData?> regular, Task<FaceData?> bold)? Prepare(string folder)
        {
            var regular = Path.Combine(folder, RegularFile);
            var bold = Path.Combine(folder, BoldFile);
            if (!File.Exists(regular) || !File.Exists(bold)) return null;
            var cps = BaseCodepoints();
            return (Task.Run(() => Rasterise(regular, BaseSize, cps)), Task.Run(() => Rasterise(bold, BaseSize, cps)));
        }

        internal static FaceData? Rasterise(string path, int size, int[] codepoints)
        {
            var bytes = File.ReadAllBytes(path);
            var face = new FaceData { size = size, count = codepoints.Length };
            fixed (byte* data = bytes)
            fixed (int* cps = codepoints)
                face.glyphs = RL.LoadFontData(data, bytes.Length, size, cps, codepoints.Length, FontType.Default);
            if (face.glyphs == null) return null;
            Rectangle* recs = null;
            face.atlas = RL.GenImageFontAtlas(face.glyphs, &recs, face.count, size, GlyphPadding, 0);
            face.recs = recs;
            // The packer fills a power-of-two square from the top and leaves about half of it empty
            // (but for a white mark in the corner that only shape drawing with this texture would use);
            // the window's thread uploads every row it is given, so the empty ones are cut off here.
            int rows = AtlasRows(UsedRows(recs, face.count), face.atlas.Height);
            if (rows < face.atlas.Height) RL.ImageCrop(ref face.atlas, new Rectangle(0, 0, face.atlas.Width, rows));
            // Mipmaps made here rather than by the GPU at upload: on a software GPU that took the
            // window's thread about 100 ms of the first frame's wait.
            RL.ImageMipmaps(ref face.atlas);
            return face;
        }

        // Empty rows kept below the last used one: the mipmaps of the rows in use then come out as
        // they would from the whole square, but for levels smaller than a few pixels.
        internal const int AtlasMargin = 64;
        internal const int AtlasRowStep = 128;

        /// <summary>
        /// How many rows of an atlas <paramref name="height"/> tall to keep when its content ends at
        /// row <paramref name="usedRows"/>: the used rows and <see cref="AtlasMargin"/> more, rounded up
        /// to a multiple of <see cref="AtlasRowStep"/>, never more than it has.
        /// </summary>
        internal static int AtlasRows(int usedRows, int height)
        {
            int wanted = (Math.Max(usedRows, 0) + AtlasMargin + AtlasRowStep - 1) / AtlasRowStep * AtlasRowStep;
            return Math.Min(wanted, height);
        }

        /// <summary>Rows from the top down to the bottom of the lowest glyph, with the padding text is drawn with.</summary>
        private static int UsedRows(Rectangle* recs, int count)
        {
            float bottom = 0f;
            for (int i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height + GlyphPadding);
            return (int)MathF.Ceiling(bottom);
        }

        /// <summary>The GPU half, on the window's thread: the atlas and its mipmaps become a texture.</summary>
        private static RlFont Upload(FaceData face)
        {
            var tex = RL.LoadTextureFromImage(face.atlas);
            RL.UnloadImage(face.atlas);
            RL.SetTextureFilter(tex, TextureFilter.Trilinear);
            return new RlFont { BaseSize = face.size, GlyphCount = face.count, GlyphPadding = GlyphPadding, Texture = tex, Recs = face.recs, Glyphs = face.glyphs };
        }

        internal static int[] BaseCodepoints()
        {
            var codepoints = new List<int>();
            for (int c = 32; c < 127; c++) codepoints.Add(c);
            for (int c = 160; c < 256; c++) codepoints.Add(c);
            foreach (var rune in Extra.EnumerateRunes()) codepoints.Add(rune.Value);
            return codepoints.ToArray();
        }
        public const int BaseSize = 96;
        public const int LargeSize = 192;

        // Above this, the base faces would be stretched enough to look soft.
        private const float LargeFrom = BaseSize * 1.25f;
        public const string RegularFile = "DejaVuSans.ttf";
        public const string BoldFile = "DejaVuSans-Bold.ttf";

        // ASCII, Latin-1 and the few symbols game texts use.
        private const string Extra = "×÷−–—…•★✓✗←→↑↓€°№";

        public RlFont Regular { get; }
        public RlFont Bold { get; }
        private readonly bool _loaded;
        private readonly string? _regularPath, _boldPath;
        private RlFont? _largeRegular, _largeBold;
        private Task<FaceData?>? _largeRegularData, _largeBoldData;
        private bool _largeFailed;

        /// <summary>Loads the faces from <paramref name="folder"/>, taking the ones <see cref="Prepare"/> rasterised when given.</summary>
        public Fonts(string folder, (Task<FaceData?> regular, Task<FaceData?> bold)? prepared = null)
        {
            var regular = Path.Combine(folder, RegularFile);
            var bold = Path.Combine(folder, BoldFile);
            prepared ??= Prepare(folder);
            var faces = prepared is { } p ? (p.regular.Result, p.bold.Result) : (null, null);
            if (faces.Item1 == null || faces.Item2 == null)
            {
                Log.Error($"Font files {RegularFile} and {BoldFile} are missing from {folder} or do not load; text uses raylib's built-in font");
                Regular = Bold = RL.GetFontDefault();
                return;
            }
            Regular = Upload(faces.Item1);
            Bold = Upload(faces.Item2);
            _regularPath = regular;
            _boldPath = bold;
            _loaded = true;
        }

        private static void Unload(FaceData face)
        {
            RL.UnloadImage(face.atlas);
            RL.UnloadFontData(face.glyphs, face.count);
            RL.MemFree(face.recs);
        }

        public RlFont Get(bool bold) => bold ? Bold : Regular;

        /// <summary>The face that draws <paramref name="text"/> sharpest at <paramref name="size"/> pixels (of those ready now).</summary>
        public RlFont Get(bool bold, float size, string text)
        {
            if (!_loaded || _largeFailed || size <= LargeFrom || !IsAscii(text)) return Get(bold);
            return (bold ? Large(ref _largeBold, ref _largeBoldData, _boldPath!) : Large(ref _largeRegular, ref _largeRegularData, _regularPath!)) ?? Get(bold);
        }

        /// <summary>
        /// Starts rasterising the large faces on a worker, so the first big text (the finish ride's
        /// growing count) finds them ready instead of being drawn stretched while they are made.
        /// </summary>
        public void PrepareLarge()
        {
            if (!_loaded) return;
            _largeRegularData ??= RasteriseLarge(_regularPath!);
            _largeBoldData ??= RasteriseLarge(_boldPath!);
        }

        private static Task<FaceData?> RasteriseLarge(string path) => Task.Run(() => Rasterise(path, LargeSize, AsciiCodepoints()));

        /// <summary>A large face when it is ready; else starts it on a worker (once) and gives null.</summary>
        private RlFont? Large(ref RlFont? font, ref Task<FaceData?>? data, string path)
        {
            if (font != null) return font;
            data ??= RasteriseLarge(path);
            if (!data.IsCompleted) return null;
            if (data.IsCompletedSuccessfully && data.Result is FaceData face)
            {
                data = null;
                return font = Upload(face);
            }
            _largeFailed = true;
            Log.Error($"The large face of {path} at {LargeSize} px did not load ({data.Exception?.InnerException?.Message ?? "raylib gave no glyphs"}); big texts are drawn from the {BaseSize} px face");
            return null;
        }

        private static bool IsAscii(string text)
        {
            foreach (char c in text) if (c >= 127 || c < 32 && c != '\n') return false;
            return true;
        }

        // The large faces hold ASCII only: the full set at that size would take tens of megabytes.
        private static int[] AsciiCodepoints()
        {
            var cps = new int[127 - 32];
            for (int i = 0; i < cps.Length; i++) cps[i] = 32 + i;
            return cps;
        }

        public static float Spacing(float size) => size * 0.01f;

        public Vector2 Measure(string text, float size, bool bold) => RL.MeasureTextEx(Get(bold, size, text), text, size, Spacing(size));

        public void Dispose()
        {
            if (!_loaded) return;
            RL.UnloadFont(Regular);
            RL.UnloadFont(Bold);
            if (_largeRegular is RlFont lr) RL.UnloadFont(lr);
            if (_largeBold is RlFont lb) RL.UnloadFont(lb);
            // Rasterised but never asked for again.
            foreach (var data in new[] { _largeRegularData, _largeBoldData })
                if (data is { IsCompletedSuccessfully: true, Result: FaceData face }) Unload(face);
        }
    }
}
