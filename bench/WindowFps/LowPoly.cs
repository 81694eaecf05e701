using System;
using System.Collections.Generic;
using System.Numerics;
using CodeBase.Crowd;
using Lode;

namespace Bench
{
    /// <summary>
    /// The experiment behind --low-poly: the miners' spheres and capsules swapped for coarse ones of
    /// the same size, to see what the triangle count costs on this renderer.
    /// </summary>
    public static class LowPoly
    {
        private const int Slices = 12, Rings = 6;

        public static int Apply()
        {
            var sphere = Round(0f, "LowSphere");
            var capsule = Round(0.5f, "LowCapsule");
            int swapped = 0;
            foreach (var unit in Object.FindObjectsOfType<UnitController>())
            {
                foreach (var r in unit.GetComponentsInChildren<Renderer>())
                {
                    if (r is MeshRenderer m && m.mesh == Lode.Mesh.Sphere) { m.mesh = sphere; swapped++; }
                    else if (r is MeshRenderer mc && mc.mesh == Lode.Mesh.Capsule) { mc.mesh = capsule; swapped++; }
                    else if (r is SkinnedMeshRenderer s && s.sharedMesh == Lode.Mesh.Capsule) { s.sharedMesh = capsule; swapped++; }
                    else if (r is SkinnedMeshRenderer ss && ss.sharedMesh == Lode.Mesh.Sphere) { ss.sharedMesh = sphere; swapped++; }
                }
            }
            return swapped;
        }

        /// <summary>The engine's sphere/capsule layout (radius 0.5, capsule halves apart by 2 × halfCylinder) at a coarse resolution.</summary>
        private static Lode.Mesh Round(float halfCylinder, string name)
        {
            var v = new List<Vector3>();
            var n = new List<Vector3>();
            var uv = new List<Vector2>();
            var tris = new List<int>();
            var rows = new List<(float lat, float offset)>();
            for (int i = 0; i <= Rings; i++)
            {
                float lat = MathF.PI / 2 - MathF.PI * i / Rings;
                if (halfCylinder > 0 && i == Rings / 2)
                {
                    rows.Add((lat, halfCylinder));
                    rows.Add((lat, -halfCylinder));
                }
                else rows.Add((lat, lat >= 0 ? halfCylinder : -halfCylinder));
            }
            float height = 1f + 2f * halfCylinder;
            var start = new int[rows.Count];
            for (int r = 0; r < rows.Count; r++)
            {
                start[r] = v.Count;
                var (lat, offset) = rows[r];
                for (int s = 0; s <= Slices; s++)
                {
                    float lon = 2 * MathF.PI * s / Slices;
                    var normal = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                    var p = normal * 0.5f + new Vector3(0, offset, 0);
                    v.Add(p);
                    n.Add(normal);
                    uv.Add(new Vector2((float)s / Slices, p.Y / height + 0.5f));
                }
            }
            for (int r = 0; r + 1 < rows.Count; r++)
                for (int s = 0; s < Slices; s++)
                {
                    int a = start[r] + s, c = start[r + 1] + s;
                    tris.AddRange(new[] { a, a + 1, c + 1, a, c + 1, c });
                }
            var mesh = new Lode.Mesh(name);
            mesh.SetData(v.ToArray(), n.ToArray(), uv.ToArray(), tris.ToArray());
            return mesh;
        }
    }
}
