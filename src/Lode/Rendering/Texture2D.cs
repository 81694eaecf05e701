using System;
using System.IO;

namespace Lode
{
    public enum FilterMode { Point, Bilinear, Trilinear }

    public enum TextureWrapMode { Repeat, Clamp }

    /// <summary>
    /// An image in memory: 8-bit RGBA, row 0 at the top. Made by code (<see cref="SetPixel"/>,
    /// then <see cref="Apply"/>) or loaded from a PNG file under the data folder.
    /// </summary>
    public sealed class Texture2D : Object
    {
        private byte[] _pixels;

        public int width { get; }
        public int height { get; }
        public FilterMode filterMode = FilterMode.Bilinear;
        public TextureWrapMode wrapMode = TextureWrapMode.Clamp;

        /// <summary>Bumped by <see cref="Apply"/>, so a backend knows to upload the pixels again.</summary>
        public int version { get; private set; }

        public Texture2D(int width, int height)
        {
            if (width <= 0 || height <= 0) throw new ArgumentException($"A texture needs a positive size, got {width}x{height}");
            this.width = width;
            this.height = height;
            _pixels = new byte[width * height * 4];
            name = "Texture2D";
        }

        private Texture2D(int width, int height, byte[] rgba, string name)
        {
            this.width = width;
            this.height = height;
            _pixels = rgba;
            this.name = name;
        }

        /// <summary>The RGBA bytes, row 0 at the top. Call <see cref="Apply"/> after writing into them.</summary>
        public byte[] pixels => _pixels;

        /// <summary>The same bytes as <see cref="pixels"/>.</summary>
        public byte[] GetRawData() => _pixels;

        public void SetPixel(int x, int y, Color c)
        {
            int o = Index(x, y);
            _pixels[o] = ToByte(c.r); _pixels[o + 1] = ToByte(c.g); _pixels[o + 2] = ToByte(c.b); _pixels[o + 3] = ToByte(c.a);
        }

        public Color GetPixel(int x, int y)
        {
            int o = Index(x, y);
            return new Color(_pixels[o] / 255f, _pixels[o + 1] / 255f, _pixels[o + 2] / 255f, _pixels[o + 3] / 255f);
        }

        /// <summary>Fills the whole image with one colour.</summary>
        public void Fill(Color c)
        {
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++) SetPixel(x, y, c);
        }

        /// <summary>Marks the pixels as changed.</summary>
        public void Apply() => version++;

        private int Index(int x, int y)
        {
            if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new ArgumentOutOfRangeException($"Pixel ({x}, {y}) is outside the {width}x{height} texture {name}");
            return (y * width + x) * 4;
        }

        private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

        /// <summary>
        /// Loads a PNG file by its path under the data folder (e.g. "textures/ore.png"); one
        /// instance per path for the run.
        /// </summary>
        public static Texture2D Load(string relativePath)
        {
            var cache = RenderWorld.Current.textures;
            if (cache.TryGetValue(relativePath, out var cached) && cached) return cached;
            var file = Path.Combine(Application.dataPath, relativePath);
            if (!File.Exists(file)) throw new FileNotFoundException($"Texture file {file} does not exist", file);
            var tex = FromPng(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file));
            cache[relativePath] = tex;
            return tex;
        }

        public static Texture2D FromPng(byte[] png, string name = "Texture2D")
        {
            var (w, h, rgba) = Png.Decode(png);
            return new Texture2D(w, h, rgba, name);
        }

        public byte[] EncodeToPNG() => Png.Encode(width, height, _pixels);
    }
}
