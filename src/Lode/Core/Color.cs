/*
 * Holds a colour as four floats, with blending, multiplication, exact equality and conversion from
 * packed integers or hex text. Operations return new values and leave their operands alone. No
 * channel is clamped, so products and unclamped blends can leave the 0 to 1 range.
 */
using System;
using System.Globalization;

namespace Lode
{
    /// <summary>An RGBA colour of four floats in [0, 1].</summary>
    public struct Color : IEquatable<Color>
    {
        public float r, g, b, a;

        public Color(float r, float g, float b, float a = 1f)
        {
            this.r = r; this.g = g; this.b = b; this.a = a;
        }

        public static Color white => new(1, 1, 1, 1);
        public static Color black => new(0, 0, 0, 1);
        public static Color clear => new(0, 0, 0, 0);
        public static Color red => new(1, 0, 0, 1);
        public static Color green => new(0, 1, 0, 1);
        public static Color blue => new(0, 0, 1, 1);
        public static Color yellow => new(1, 0.92f, 0.016f, 1);
        public static Color gray => new(0.5f, 0.5f, 0.5f, 1);
        public static Color magenta => new(1, 0, 1, 1);

        public Color WithAlpha(float alpha) => new(r, g, b, alpha);

        public static Color Lerp(Color x, Color y, float t)
        {
            // Only the blend factor is limited: t = 1.5 blends as t = 1 instead of overshooting y.
            t = Math.Clamp(t, 0f, 1f);
            return LerpUnclamped(x, y, t);
        }

        public static Color LerpUnclamped(Color x, Color y, float t)
            => new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

        /// <summary>
        /// Alpha is scaled with the other channels: white * 0.5f has alpha 0.5. Follow with
        /// WithAlpha to keep a chosen opacity.
        /// </summary>
        public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);
        public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
        public static bool operator ==(Color x, Color y) => x.Equals(y);
        public static bool operator !=(Color x, Color y) => !x.Equals(y);

        /// <summary>
        /// Compares without tolerance, so colours reached through different arithmetic can be
        /// unequal by a rounding error.
        /// </summary>
        public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
        public override bool Equals(object? obj) => obj is Color c && Equals(c);
        public override int GetHashCode() => HashCode.Combine(r, g, b, a);

        /// <summary>From bytes, as in 0xRRGGBB.</summary>
        public static Color FromHex(uint rgb, float alpha = 1f)
            => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

        /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
        public static bool TryParseHex(string s, out Color c)
        {
            c = default;
            // The length test comes first, so an empty string is rejected before s[0] is read.
            if (s.Length is not (7 or 9) || s[0] != '#') return false;
            if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
            // Six digits carry no alpha, so they move up one byte and 0xFF fills the low one:
            // "#FF8000" becomes 0xFF8000FF, giving r = 1, g = 128/255, b = 0, a = 1.
            if (s.Length == 7) v = (v << 8) | 0xFF;
            c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            return true;
        }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
    }
}
