using System;

namespace Lode
{
    /// <summary>
    /// A picture in memory: RGBA, 8 bits a channel, rows from the top (row 0 is the top row, as
    /// on screen and in image files). The backend uploads it again whenever <see cref="version"/> moves.
    /// </summary>
    public sealed class Texture2D : Object
    {
        private readonly byte[] _rgba;

        public int width { get; }
        public int height { get; }

        /// <summary>Bumped by <see cref="Apply"/>, so a backend knows its uploaded copy is stale.</summary>
        public int version { get; private set; }

        public Texture2D(int width, int height)
        {
            if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, got {width}x{height}");
            this.width = width;
            this.height = height;
            _rgba = new byte[width * height * 4];
            name = "Texture2D";
        }

        /// <summary>The pixels, four bytes (r, g, b, a) each, row by row from the top.</summary>
        public byte[] GetRawData() => _rgba;

        public void SetPixel(int x, int y, Color c)
        {
            int i = Index(x, y);
            _rgba[i] = ToByte(c.r);
            _rgba[i + 1] = ToByte(c.g);
            _rgba[i + 2] = ToByte(c.b);
            _rgba[i + 3] = ToByte(c.a);
        }

        public Color GetPixel(int x, int y)
        {
            int i = Index(x, y);
            return new Color(_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f, _rgba[i + 3] / 255f);
        }

        /// <summary>Fills every pixel with one colour.</summary>
        public void Fill(Color c)
        {
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++) SetPixel(x, y, c);
        }

        /// <summary>Marks the pixels as changed.</summary>
        public void Apply() => version++;

        private int Index(int x, int y)
        {
            if ((uint)x >= (uint)width || (uint)y >= (uint)height)
                throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {width}x{height} texture {name}");
            return (y * width + x) * 4;
        }

        private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }
}
