using System;
using System.Numerics;

namespace Lode
{
    /// <summary>
    /// The camera's view volume as six world planes, and the box test the renderer culls with.
    /// A point is inside a plane when <c>Plane.DotCoordinate</c> is zero or more (normals point in).
    /// </summary>
    public static class GeometryUtility
    {
        public const int FrustumPlaneCount = 6;

        /// <summary>Left, right, bottom, top, near, far, for the screen's current aspect.</summary>
        public static void CalculateFrustumPlanes(Camera camera, Span<Plane> planes)
        {
            if (planes.Length < FrustumPlaneCount) throw new ArgumentException($"needs room for {FrustumPlaneCount} planes, got {planes.Length}", nameof(planes));
            var t = camera.transform;
            var eye = t.position;
            float tanV = MathF.Tan(camera.fieldOfView * Quaternions.Deg2Rad * 0.5f);
            float tanH = tanV * Camera.aspect;
            // In the camera's own axes (x right, y up, z forward), the side planes pass through the eye.
            planes[0] = Through(t, eye, new Vector3(1f, 0f, tanH));
            planes[1] = Through(t, eye, new Vector3(-1f, 0f, tanH));
            planes[2] = Through(t, eye, new Vector3(0f, 1f, tanV));
            planes[3] = Through(t, eye, new Vector3(0f, -1f, tanV));
            var forward = t.forward;
            planes[4] = Through(t, eye + forward * camera.nearClipPlane, Vector3.UnitZ);
            planes[5] = Through(t, eye + forward * camera.farClipPlane, -Vector3.UnitZ);
        }

        private static Plane Through(Transform camera, Vector3 point, Vector3 localNormal)
        {
            var n = Vector3.Normalize(camera.TransformDirection(localNormal));
            return new Plane(n, -Vector3.Dot(n, point));
        }

        /// <summary>False only when the box lies wholly outside one of the planes.</summary>
        public static bool TestPlanesAABB(ReadOnlySpan<Plane> planes, Bounds bounds) => Classify(planes, bounds) != ViewTest.Outside;

        /// <summary>Whether a box is outside one of the planes, inside all of them, or across one.</summary>
        internal static ViewTest Classify(ReadOnlySpan<Plane> planes, Bounds box)
        {
            var c = box.center;
            var e = box.extents;
            var result = ViewTest.Inside;
            foreach (var p in planes)
            {
                var n = p.Normal;
                float reach = e.X * MathF.Abs(n.X) + e.Y * MathF.Abs(n.Y) + e.Z * MathF.Abs(n.Z);
                float d = Plane.DotCoordinate(p, c);
                if (d < -reach) return ViewTest.Outside;
                if (d < reach) result = ViewTest.Partly;
            }
            return result;
        }
    }
}
