using System;
using System.Numerics;

namespace Lode
{
    /// <summary>
    /// Rotation helpers in the game's convention: Euler angles in degrees, applied roll (z), then
    /// pitch (x), then yaw (y). A yaw of +90 turns +z to +x; a pitch of +90 turns +z to −y.
    /// </summary>
    public static class Quaternions
    {
        public const float Deg2Rad = MathF.PI / 180f;
        public const float Rad2Deg = 180f / MathF.PI;

        public static Quaternion Euler(float x, float y, float z)
        {
            var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
            var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
            var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
            // q1 * q2 applies q2 first.
            return Quaternion.Normalize(Products.Multiply(Products.Multiply(qy, qx), qz));
        }

        public static Quaternion Euler(Vector3 euler) => Euler(euler.X, euler.Y, euler.Z);

        /// <summary>
        /// <see cref="Euler(float, float, float)"/> with only a pitch of <paramref name="x"/> degrees,
        /// built straight from its half angle: poses turn several limbs of every miner each frame.
        /// </summary>
        public static Quaternion Pitch(float x)
        {
            var (sin, cos) = MathF.SinCos(x * (Deg2Rad * 0.5f));
            return new Quaternion(sin, 0f, 0f, cos);
        }

        /// <summary>Euler angles in degrees, each in [0, 360).</summary>
        public static Vector3 ToEuler(Quaternion q)
        {
            q = Quaternion.Normalize(q);
            // Rotation matrix entries for R = Ry * Rx * Rz acting on column vectors.
            float m12 = 2f * (q.X * q.Y - q.W * q.Z);
            float m22 = 1f - 2f * (q.X * q.X + q.Z * q.Z);
            float m32 = 2f * (q.Y * q.Z + q.W * q.X);
            float m31 = 2f * (q.X * q.Z - q.W * q.Y);
            float m33 = 1f - 2f * (q.X * q.X + q.Y * q.Y);
            float m13 = 2f * (q.X * q.Z + q.W * q.Y);
            float m11 = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);

            float sinX = Math.Clamp(-(2f * (q.Y * q.Z - q.W * q.X)), -1f, 1f);
            float x = MathF.Asin(sinX);
            float y, z;
            if (MathF.Abs(sinX) < 0.9999f)
            {
                y = MathF.Atan2(m13, m33);
                z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), m22);
            }
            else
            {
                // Gimbal lock: put everything into yaw.
                y = MathF.Atan2(-m31, m11);
                z = 0f;
            }
            _ = m12; _ = m32;
            return new Vector3(Wrap(x * Rad2Deg), Wrap(y * Rad2Deg), Wrap(z * Rad2Deg));
        }

        private static float Wrap(float deg)
        {
            deg %= 360f;
            if (deg < 0f) deg += 360f;
            if (deg >= 359.9995f) deg = 0f;
            return deg;
        }

        /// <summary>The rotation whose +z looks along <paramref name="forward"/> with +y as close to <paramref name="up"/> as possible.</summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
            var z = Vector3.Normalize(forward);
            var x = Vector3.Cross(up, z);
            if (x.LengthSquared() < 1e-12f)
            {
                // forward parallel to up: pick any perpendicular right vector.
                x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, z);
            }
            x = Vector3.Normalize(x);
            var y = Vector3.Cross(z, x);
            var m = new Matrix4x4(
                x.X, x.Y, x.Z, 0,
                y.X, y.Y, y.Z, 0,
                z.X, z.Y, z.Z, 0,
                0, 0, 0, 1);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }

        public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

        /// <summary>Angle in degrees between two rotations.</summary>
        public static float Angle(Quaternion a, Quaternion b)
        {
            float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
            return 2f * MathF.Acos(dot) * Rad2Deg;
        }

        /// <summary>Normalised linear interpolation, factor clamped to [0, 1], taking the short way.</summary>
        public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
        {
            t = Math.Clamp(t, 0f, 1f);
            if (Quaternion.Dot(a, b) < 0f) b = -b;
            return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
        }

        public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f));
    }
}
