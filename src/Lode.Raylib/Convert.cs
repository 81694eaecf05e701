using System;
using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Lode.Raylib
{
    /// <summary>
    /// Between the left-handed world (+x right) and raylib's right-handed frame: every point and
    /// direction is mirrored in x, every model matrix becomes S·M·S, and matrices are handed over
    /// transposed (raylib is column-major with the translation in m12–m14).
    /// </summary>
    internal static class Convert
    {
        public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

        public static Vector3 ToRaylib(Vector3 v) => new(-v.X, v.Y, v.Z);

        /// <summary>A model matrix (row-vector layout) as raylib wants it for mirrored vertex data.</summary>
        public static Matrix4x4 ModelToRaylib(Matrix4x4 localToWorld)
        {
            // S·M·S with S = diag(-1, 1, 1, 1) flips the entries with exactly one index in x:
            // sign changes instead of two matrix products, for thousands of renderers a frame.
            var m = localToWorld;
            m.M12 = -m.M12; m.M13 = -m.M13; m.M14 = -m.M14;
            m.M21 = -m.M21; m.M31 = -m.M31; m.M41 = -m.M41;
            return Matrix4x4.Transpose(m);
        }

        public static RlColor ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

        private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

        public static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
    }
}
