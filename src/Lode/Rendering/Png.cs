using System;
using System.Buffers.Binary;
using System.IO;
using System.IO.Compression;

namespace Lode
{
    /// <summary>
    /// Reads and writes PNG files as 8-bit RGBA rows, top row first. Reads grey, grey+alpha, RGB,
    /// RGBA and palette images of 8 bits per sample (and palettes of 1, 2 or 4 bits), not interlaced.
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
            if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
            int width = 0, height = 0, depth = 0, colorType = 0;
            byte[]? palette = null, paletteAlpha = null;
            var idat = new MemoryStream();
            int pos = 8;
            while (pos + 8 <= file.Length)
            {
                int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
                string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
                if (len < 0 || pos + 12 + len > file.Length) throw new InvalidDataException($"chunk {type} runs past the end");
                var data = file.AsSpan(pos + 8, len);
                switch (type)
                {
                    case "IHDR":
                        width = BinaryPrimitives.ReadInt32BigEndian(data);
                        height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                        depth = data[8];
                        colorType = data[9];
                        if (data[12] != 0) throw new InvalidDataException("interlaced images are not supported");
                        break;
                    case "PLTE": palette = data.ToArray(); break;
                    case "tRNS": paletteAlpha = data.ToArray(); break;
                    case "IDAT": idat.Write(data); break;
                }
                pos += 12 + len;
                if (type == "IEND") break;
            }
            if (width <= 0 || height <= 0) throw new InvalidDataException("missing or empty IHDR");
            int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"colour type {colorType} is not supported") };
            if (depth != 8 && !(colorType == 3 && depth is 1 or 2 or 4)) throw new InvalidDataException($"bit depth {depth} is not supported");
            if (colorType == 3 && palette == null) throw new InvalidDataException("palette image without PLTE");

            int stride = (width * channels * depth + 7) / 8;
            int bpp = Math.Max(1, channels * depth / 8);
            var raw = new byte[(stride + 1) * height];
            idat.Position = 0;
            using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            {
                int read = 0;
                while (read < raw.Length)
                {
                    int n = z.Read(raw, read, raw.Length - read);
                    if (n == 0) throw new InvalidDataException("image data ends early");
                    read += n;
                }
            }

            var rgba = new byte[width * height * 4];
            var prev = new byte[stride];
            var line = new byte[stride];
            for (int y = 0; y < height; y++)
            {
                int filter = raw[y * (stride + 1)];
                Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
                Unfilter(filter, line, prev, bpp);
                for (int x = 0; x < width; x++)
                {
                    int o = (y * width + x) * 4;
                    switch (colorType)
                    {
                        case 0: rgba[o] = rgba[o + 1] = rgba[o + 2] = line[x]; rgba[o + 3] = 255; break;
                        case 4: rgba[o] = rgba[o + 1] = rgba[o + 2] = line[2 * x]; rgba[o + 3] = line[2 * x + 1]; break;
                        case 2: rgba[o] = line[3 * x]; rgba[o + 1] = line[3 * x + 1]; rgba[o + 2] = line[3 * x + 2]; rgba[o + 3] = 255; break;
                        case 6: Array.Copy(line, 4 * x, rgba, o, 4); break;
                        case 3:
                            int bit = x * depth;
                            int index = (line[bit / 8] >> (8 - depth - bit % 8)) & ((1 << depth) - 1);
                            if (3 * index + 2 >= palette!.Length) throw new InvalidDataException($"palette index {index} out of range");
                            rgba[o] = palette[3 * index]; rgba[o + 1] = palette[3 * index + 1]; rgba[o + 2] = palette[3 * index + 2];
                            rgba[o + 3] = paletteAlpha != null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                            break;
                    }
                }
                (prev, line) = (line, prev);
            }
            return (width, height, rgba);
        }

        private static void Unfilter(int filter, byte[] line, byte[] prev, int bpp)
        {
            for (int i = 0; i < line.Length; i++)
            {
                int a = i >= bpp ? line[i - bpp] : 0;
                int b = prev[i];
                int c = i >= bpp ? prev[i - bpp] : 0;
                line[i] = filter switch
                {
                    0 => line[i],
                    1 => (byte)(line[i] + a),
                    2 => (byte)(line[i] + b),
                    3 => (byte)(line[i] + (a + b) / 2),
                    4 => (byte)(line[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"unknown row filter {filter}"),
                };
            }
        }

        private static int Paeth(int a, int b, int c)
        {
            int p = a + b - c;
            int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }

        /// <summary>Encodes RGBA rows (top first) as a PNG file.</summary>
        public static byte[] Encode(int width, int height, byte[] rgba)
        {
            if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes of RGBA, got {rgba.Length}");
            var output = new MemoryStream();
            output.Write(Signature);
            var ihdr = new byte[13];
            BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
            BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
            ihdr[8] = 8; ihdr[9] = 6;
            WriteChunk(output, "IHDR", ihdr);
            var body = new MemoryStream();
            using (var z = new ZLibStream(body, CompressionLevel.Fastest, leaveOpen: true))
                for (int y = 0; y < height; y++)
                {
                    z.WriteByte(0);
                    z.Write(rgba, y * width * 4, width * 4);
                }
            WriteChunk(output, "IDAT", body.ToArray());
            WriteChunk(output, "IEND", Array.Empty<byte>());
            return output.ToArray();
        }

        private static void WriteChunk(Stream s, string type, byte[] data)
        {
            Span<byte> head = stackalloc byte[8];
            BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
            System.Text.Encoding.ASCII.GetBytes(type, head[4..]);
            s.Write(head);
            s.Write(data);
            uint crc = Crc(Crc(0xFFFFFFFFu, head[4..]), data) ^ 0xFFFFFFFFu;
            Span<byte> tail = stackalloc byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
            s.Write(tail);
        }

        private static uint[]? s_crcTable;

        private static uint Crc(uint crc, ReadOnlySpan<byte> data)
        {
            var table = s_crcTable ??= MakeTable();
            foreach (var b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;

            static uint[] MakeTable()
            {
                var t = new uint[256];
                for (uint n = 0; n < 256; n++)
                {
                    uint c = n;
                    for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                    t[n] = c;
                }
                return t;
            }
        }
    }
}
