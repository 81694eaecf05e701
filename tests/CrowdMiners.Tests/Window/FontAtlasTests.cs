using System;
using System.IO;
using Lode.Raylib;
using Raylib_cs;
using Xunit;
using RL = Raylib_cs.Raylib;

namespace CrowdMiners.Tests.Window;

/// <summary>The glyph atlas is cut to the rows it uses before its mipmaps are made, and text drawn from it looks the same.</summary>
public unsafe class FontAtlasTests
{
    [Theory]
    [InlineData(509, 1024, 640)]  // the regular face: its last row and 64 more, on a multiple of 128
    [InlineData(613, 1024, 768)]  // the bold face
    [InlineData(448, 1024, 512)]  // exactly the margin to a step
    [InlineData(449, 1024, 640)]
    [InlineData(0, 1024, 128)]    // nothing drawn: one step
    [InlineData(961, 1024, 1024)] // never more rows than the atlas has
    [InlineData(1024, 1024, 1024)]
    [InlineData(100, 100, 100)]
    public void TheAtlasKeepsItsUsedRowsAndAMarginOnAStep(int usedRows, int height, int expected)
    {
        Assert.Equal(expected, Fonts.AtlasRows(usedRows, height));
    }

    public static TheoryData<string> Faces => new() { Fonts.RegularFile, Fonts.BoldFile };

    [Theory]
    [MemberData(nameof(Faces))]
    public void ACutAtlasHoldsEveryGlyphAndItsMipmapsMatchTheWholeOnesWhereTextIsRead(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "data", "fonts", file);
        var codepoints = Fonts.BaseCodepoints();
        var cut = Fonts.Rasterise(path, Fonts.BaseSize, codepoints);
        Assert.NotNull(cut);
        var whole = WholeAtlas(path, codepoints, out var wholeGlyphs, out var wholeRecs);
        try
        {
            Assert.Equal(whole.Width, cut!.atlas.Width);
            Assert.True(cut.atlas.Height < whole.Height, $"{file}: the atlas kept all {whole.Height} rows");
            Assert.Equal(whole.Mipmaps, cut.atlas.Mipmaps);
            for (int i = 0; i < cut.count; i++)
            {
                Assert.Equal(wholeRecs[i], cut.recs[i]);
                // Drawn with the packer's padding around it.
                Assert.True(cut.recs[i].Y + cut.recs[i].Height + Fonts.GlyphPadding <= cut.atlas.Height, $"{file}: glyph {codepoints[i]} runs past the cut at row {cut.atlas.Height}");
            }
            // Text from 96 px down to 12 px reads levels 0 to 3: their kept rows must be the same bytes.
            int w = whole.Width, wholeH = whole.Height, cutH = cut.atlas.Height;
            long wholeAt = 0, cutAt = 0;
            for (int level = 0; level < 4; level++)
            {
                int rowBytes = RL.GetPixelDataSize(w, 1, whole.Format);
                var a = new ReadOnlySpan<byte>((byte*)whole.Data + wholeAt, rowBytes * cutH);
                var b = new ReadOnlySpan<byte>((byte*)cut.atlas.Data + cutAt, rowBytes * cutH);
                int first = a.CommonPrefixLength(b);
                Assert.True(first == a.Length, $"{file}: mipmap level {level} differs at row {first / Math.Max(rowBytes, 1)} of {cutH}");
                wholeAt += RL.GetPixelDataSize(w, wholeH, whole.Format);
                cutAt += RL.GetPixelDataSize(w, cutH, whole.Format);
                w = Math.Max(1, w / 2);
                wholeH = Math.Max(1, wholeH / 2);
                cutH = Math.Max(1, cutH / 2);
            }
        }
        finally
        {
            RL.UnloadImage(whole);
            RL.UnloadFontData(wholeGlyphs, cut!.count);
            RL.MemFree(wholeRecs);
            RL.UnloadImage(cut.atlas);
            RL.UnloadFontData(cut.glyphs, cut.count);
            RL.MemFree(cut.recs);
        }
    }

    /// <summary>The atlas as the packer leaves it, with mipmaps of all its rows.</summary>
    private static Image WholeAtlas(string path, int[] codepoints, out GlyphInfo* glyphs, out Rectangle* recs)
    {
        var bytes = File.ReadAllBytes(path);
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(data, bytes.Length, Fonts.BaseSize, cps, codepoints.Length, FontType.Default);
        Rectangle* r = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &r, codepoints.Length, Fonts.BaseSize, Fonts.GlyphPadding, 0);
        recs = r;
        RL.ImageMipmaps(ref atlas);
        return atlas;
    }
}
