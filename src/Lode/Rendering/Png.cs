using System;
using System.IO;
using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Lode
{
    /// <summary>
    /// PNG files as 8-bit RGBA rows, top row first, read with StbImageSharp and written with
    /// StbImageWriteSharp. Any colour type the reader knows comes back as RGBA.
    /// </summary>
    public static class Png
    {
        private static ReadOnlySpan<byte> Signature => new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };

        /// <summary>Decodes a PNG file; errors name the file and what is wrong.</summary>
        public static (int width, int height, byte[] rgba) Decode(string path)
        {
            try { return Decode(File.ReadAllBytes(path)); }
            catch (InvalidDataException e) { throw new InvalidDataException($"{path}: {e.Message}", e); }
        }

        public static (int width, int height, byte[] rgba) Decode(byte[] file)
        {
            // The reader takes other formats too; a texture that is not a PNG is a mistake worth naming.
            if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
            ImageResult image;
            try { image = ImageResult.FromMemory(file, ReadComponents.RedGreenBlueAlpha); }
            catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or ArgumentException)
            {
                throw new InvalidDataException($"the PNG data cannot be read ({e.Message})", e);
            }
            return (image.Width, image.Height, image.Data);
        }

        public static byte[] Encode(int width, int height, byte[] rgba)
        {
            if (width <= 0 || height <= 0) throw new ArgumentException($"A PNG needs a positive size, got {width}x{height}");
            if (rgba.Length != width * height * 4) throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, got {rgba.Length}");
            using var stream = new MemoryStream();
            new ImageWriter().WritePng(rgba, width, height, WriteComponents.RedGreenBlueAlpha, stream);
            return stream.ToArray();
        }
    }
}
