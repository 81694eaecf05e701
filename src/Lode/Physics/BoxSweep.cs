using System;
using System.Numerics;

namespace Lode
{
    /// <summary>
    /// A sphere swept against a box in closed form: the first touch of the sphere's centre with the box
    /// grown by the radius (its faces pushed out, its edges cylinders, its corners spheres). An iterative
    /// sweep takes microseconds per box, and a crowd looking ahead for ore casts dozens of times a frame.
    /// </summary>
    internal static class BoxSweep
    {
        /// <summary>
        /// Where a sphere of <paramref name="radius"/> leaving <paramref name="origin"/> along the unit
        /// <paramref name="direction"/> first touches the box (centre, half extents, rotation): the distance
        /// travelled (0 when it touches at the start), the touched point on the box and the box's outward
        /// normal there (zero when the centre starts inside the box). False when it never touches.
        /// </summary>
        public static bool Sweep(Vector3 origin, float radius, Vector3 direction, Vector3 centre, Vector3 half, Quaternion rotation,
            out float distance, out Vector3 point, out Vector3 normal)
        {
            var inverse = Quaternion.Conjugate(rotation);
            var p = Products.Rotate(origin - centre, inverse);
            var v = Products.Rotate(direction, inverse);
            float r2 = radius * radius;
            float t;
            if (Vector3.DistanceSquared(p, Vector3.Clamp(p, -half, half)) <= r2) t = 0f;
            else
            {
                t = float.PositiveInfinity;
                for (int axis = 0; axis < 3; axis++)
                {
                    Faces(p, v, half, radius, axis, ref t);
                    Edges(p, v, half, r2, axis, ref t);
                }
                for (int corner = 0; corner < 8; corner++)
                {
                    var c = new Vector3((corner & 1) != 0 ? half.X : -half.X, (corner & 2) != 0 ? half.Y : -half.Y, (corner & 4) != 0 ? half.Z : -half.Z);
                    float s = SphereEntry(p - c, v, r2);
                    if (s < t) t = s;
                }
                if (float.IsPositiveInfinity(t))
                {
                    distance = 0f;
                    point = normal = default;
                    return false;
                }
            }
            var at = p + v * t;
            var onBox = Vector3.Clamp(at, -half, half);
            var outward = at - onBox;
            float len = outward.Length();
            distance = t;
            point = centre + Products.Rotate(onBox, rotation);
            normal = len > 1e-12f ? Products.Rotate(outward / len, rotation) : default;
            return true;
        }

        // The two faces across one axis, pushed out by the radius, each within the box's extents on the other axes.
        private static void Faces(Vector3 p, Vector3 v, Vector3 half, float radius, int axis, ref float t)
        {
            float va = Get(v, axis);
            if (va == 0f) return;
            float pa = Get(p, axis), ha = Get(half, axis) + radius;
            // Only the face the centre is outside of can be entered through from outside the grown box.
            float plane = pa > 0f ? ha : -ha;
            if (pa * va >= 0f) return;
            float s = (plane - pa) / va;
            if (s < 0f || s >= t) return;
            var at = p + v * s;
            int b = (axis + 1) % 3, c = (axis + 2) % 3;
            if (MathF.Abs(Get(at, b)) <= Get(half, b) && MathF.Abs(Get(at, c)) <= Get(half, c)) t = s;
        }

        // The four edges along one axis, as cylinders of the radius, between the box's faces on that axis.
        private static void Edges(Vector3 p, Vector3 v, Vector3 half, float r2, int axis, ref float t)
        {
            int b = (axis + 1) % 3, c = (axis + 2) % 3;
            float pb = Get(p, b), pc = Get(p, c), vb = Get(v, b), vc = Get(v, c);
            float a = vb * vb + vc * vc;
            if (a <= 1e-20f) return;
            float hb = Get(half, b), hc = Get(half, c), ha = Get(half, axis);
            for (int e = 0; e < 4; e++)
            {
                float db = pb - ((e & 1) != 0 ? hb : -hb);
                float dc = pc - ((e & 2) != 0 ? hc : -hc);
                float bq = db * vb + dc * vc;
                if (bq >= 0f) continue;
                float cq = db * db + dc * dc - r2;
                float disc = bq * bq - a * cq;
                if (disc < 0f) continue;
                float s = (-bq - MathF.Sqrt(disc)) / a;
                if (s < 0f || s >= t) continue;
                if (MathF.Abs(Get(p, axis) + Get(v, axis) * s) <= ha) t = s;
            }
        }

        // Entry of a ray from d (relative to the sphere's centre) into a sphere of squared radius r2; infinity if none.
        private static float SphereEntry(Vector3 d, Vector3 v, float r2)
        {
            float b = Vector3.Dot(d, v);
            if (b >= 0f) return float.PositiveInfinity;
            float c = d.LengthSquared() - r2;
            float disc = b * b - c;
            if (disc < 0f) return float.PositiveInfinity;
            float s = -b - MathF.Sqrt(disc);
            return s < 0f ? float.PositiveInfinity : s;
        }

        private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
    }
}
