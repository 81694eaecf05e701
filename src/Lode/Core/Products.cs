using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lode
{
    /// <summary>
    /// Matrix and quaternion products with separate multiplies and adds. System.Numerics builds its
    /// own on multiply-add estimates, whose rounding depends on the processor: the precompiled
    /// (ReadyToRun) code cannot inline them and calls out once per lane, which made the transform
    /// code a level starts on several times slower than after the JIT's recompile. These inline in
    /// both, and round the same on every machine.
    /// </summary>
    public static class Products
    {
        /// <summary><paramref name="a"/> * <paramref name="b"/> in the row-vector layout: <paramref name="a"/> first, then <paramref name="b"/>.</summary>
        public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b)
        {
            Vector4 b1 = Row(in b, 0), b2 = Row(in b, 1), b3 = Row(in b, 2), b4 = Row(in b, 3);
            Matrix4x4 m = default;
            RowOf(ref m, 0) = b1 * a.M11 + b2 * a.M12 + b3 * a.M13 + b4 * a.M14;
            RowOf(ref m, 1) = b1 * a.M21 + b2 * a.M22 + b3 * a.M23 + b4 * a.M24;
            RowOf(ref m, 2) = b1 * a.M31 + b2 * a.M32 + b3 * a.M33 + b4 * a.M34;
            RowOf(ref m, 3) = b1 * a.M41 + b2 * a.M42 + b3 * a.M43 + b4 * a.M44;
            return m;
        }

        /// <summary>The point <paramref name="p"/> (w = 1) through <paramref name="m"/>, as <see cref="Vector3.Transform(Vector3, Matrix4x4)"/>.</summary>
        // Asked for in every write-back and every miner's steering: kept inline in those long callers.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Vector3 TransformPoint(Vector3 p, in Matrix4x4 m)
        {
            var r = Row(in m, 0) * p.X + Row(in m, 1) * p.Y + Row(in m, 2) * p.Z + Row(in m, 3);
            return new Vector3(r.X, r.Y, r.Z);
        }

        /// <summary><paramref name="v"/> turned by the unit quaternion <paramref name="q"/>, as <see cref="Vector3.Transform(Vector3, Quaternion)"/>.</summary>
        public static Vector3 Rotate(Vector3 v, Quaternion q)
        {
            float x2 = q.X + q.X, y2 = q.Y + q.Y, z2 = q.Z + q.Z;
            float wx2 = q.W * x2, wy2 = q.W * y2, wz2 = q.W * z2;
            float xx2 = q.X * x2, xy2 = q.X * y2, xz2 = q.X * z2;
            float yy2 = q.Y * y2, yz2 = q.Y * z2, zz2 = q.Z * z2;
            return new Vector3(
                v.X * (1f - yy2 - zz2) + v.Y * (xy2 - wz2) + v.Z * (xz2 + wy2),
                v.X * (xy2 + wz2) + v.Y * (1f - xx2 - zz2) + v.Z * (yz2 - wx2),
                v.X * (xz2 - wy2) + v.Y * (yz2 + wx2) + v.Z * (1f - xx2 - yy2));
        }

        /// <summary><paramref name="a"/> * <paramref name="b"/>: the rotation <paramref name="b"/>, then <paramref name="a"/>.</summary>
        public static Quaternion Multiply(Quaternion a, Quaternion b)
        {
            float cx = a.Y * b.Z - a.Z * b.Y;
            float cy = a.Z * b.X - a.X * b.Z;
            float cz = a.X * b.Y - a.Y * b.X;
            float dot = a.X * b.X + a.Y * b.Y + a.Z * b.Z;
            return new Quaternion(
                a.X * b.W + b.X * a.W + cx,
                a.Y * b.W + b.Y * a.W + cy,
                a.Z * b.W + b.Z * a.W + cz,
                a.W * b.W - dot);
        }

        // Matrix4x4's rows are four floats in a row, M11 first.
        private static ref readonly Vector4 Row(in Matrix4x4 m, int i)
            => ref Unsafe.As<float, Vector4>(ref Unsafe.Add(ref Unsafe.AsRef(in m.M11), 4 * i));

        private static ref Vector4 RowOf(ref Matrix4x4 m, int i)
            => ref Unsafe.As<float, Vector4>(ref Unsafe.Add(ref m.M11, 4 * i));
    }
}
