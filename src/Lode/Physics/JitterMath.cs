using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Lode
{
    /// <summary>Conversions between System.Numerics and Jitter2's maths types; the only place that knows both.</summary>
    internal static class JitterMath
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

        /// <summary>The rotation matrix of <paramref name="q"/> in Jitter2's column-vector layout.</summary>
        public static JMatrix ToJMatrix(this Quaternion q)
        {
            var jq = q.ToJ();
            return JMatrix.CreateFromQuaternion(jq);
        }
    }
}
