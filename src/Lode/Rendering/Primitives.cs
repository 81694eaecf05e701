/*
 * Builds the vertex, normal, texture coordinate and index arrays of the built-in shapes in code.
 * `Build` picks a shape method, which fills a fresh `Builder` and turns it into a named `Mesh`, so
 * no state outlives a call. Vertices must be added before the triangles that use them, because
 * `Tri` reads their positions and normals to settle the winding. Shape code can therefore list
 * corners in either order, but its normals must point outward.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Lode
{
    /// <summary>Vertex data of the built-in primitives, in the sizes game content expects.</summary>
    internal static class Primitives
    {
        private sealed class Builder
        {
            /// <summary>
            /// Parallel lists: index i in `v`, `n` and `uv` is one vertex, so they must grow
            /// together, as `Add` makes them. `t` holds vertex indices, three per triangle.
            /// </summary>
            public readonly List<Vector3> v = new();
            public readonly List<Vector3> n = new();
            public readonly List<Vector2> uv = new();
            public readonly List<int> t = new();

            public int Add(Vector3 p, Vector3 normal, Vector2 texcoord)
            {
                v.Add(p); n.Add(normal); uv.Add(texcoord);
                return v.Count - 1;
            }

            /// <summary>Adds a triangle turned so that it faces along the mean of its vertex normals.</summary>
            public void Tri(int a, int b, int c)
            {
                var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                // Corners that coincide or lie in a line give a cross product near zero, which has
                // no usable direction. `Round` relies on this to drop the collapsed triangles at
                // its poles.
                if (face.LengthSquared() < 1e-14f) return;
                if (Vector3.Dot(face, n[a] + n[b] + n[c]) >= 0) { t.Add(a); t.Add(b); t.Add(c); }
                else { t.Add(a); t.Add(c); t.Add(b); }
            }

            /// <summary>A flat square face: centre, half-axes right and up as seen from the front.</summary>
            public void Face(Vector3 center, Vector3 right, Vector3 up, Vector3 normal)
            {
                int bl = Add(center - right - up, normal, new Vector2(0, 0));
                int br = Add(center + right - up, normal, new Vector2(1, 0));
                int tl = Add(center - right + up, normal, new Vector2(0, 1));
                int tr = Add(center + right + up, normal, new Vector2(1, 1));
                Tri(bl, tl, tr);
                Tri(bl, tr, br);
            }

            public Mesh ToMesh(string name)
            {
                var m = new Mesh(name);
                m.SetData(v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
                return m;
            }
        }

        public static Mesh Build(PrimitiveType type) => type switch
        {
            PrimitiveType.Cube => Cube(),
            PrimitiveType.Sphere => Round(0f, 24, 16),
            PrimitiveType.Capsule => Round(0.5f, 24, 16),
            PrimitiveType.Cylinder => Cylinder(24),
            PrimitiveType.Plane => Plane(),
            PrimitiveType.Quad => Quad(),
            _ => throw new ArgumentOutOfRangeException(nameof(type)),
        };

        private static Mesh Cube()
        {
            var b = new Builder();
            Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
            foreach (var normal in normals)
            {
                // `up` must not be parallel to the normal, or the cross product is zero and the
                // face collapses. The two Y faces therefore take Z as up.
                var up = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
                var right = Vector3.Cross(normal, up);
                b.Face(normal * 0.5f, right * 0.5f, up * 0.5f, normal);
            }
            return b.ToMesh("Cube");
        }

        private static Mesh Quad()
        {
            var b = new Builder();
            b.Face(Vector3.Zero, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f, -Vector3.UnitZ);
            return b.ToMesh("Quad");
        }

        private static Mesh Plane()
        {
            var b = new Builder();
            // Half-axes of 5 make a 10 by 10 square facing up.
            b.Face(Vector3.Zero, Vector3.UnitX * 5f, Vector3.UnitZ * 5f, Vector3.UnitY);
            return b.ToMesh("Plane");
        }

        /// <summary>A sphere of radius 0.5; with a half-height above 0 its halves move apart into a capsule.</summary>
        internal static Mesh Round(float halfCylinder, int slices, int rings)
        {
            var b = new Builder();
            // Rows from the top pole down; a capsule repeats the equator, once per half.
            var rows = new List<(float lat, float offset)>();
            for (int i = 0; i <= rings; i++)
            {
                float lat = MathF.PI / 2 - MathF.PI * i / rings;
                // The capsule needs an even `rings`, so that this row is the equator: with 16, i =
                // 8 gives latitude 0. The band between its two copies becomes the straight wall.
                if (halfCylinder > 0 && i == rings / 2)
                {
                    rows.Add((lat, halfCylinder));
                    rows.Add((lat, -halfCylinder));
                }
                else rows.Add((lat, lat >= 0 ? halfCylinder : -halfCylinder));
            }
            // Full height, used to map y to 0..1: a `halfCylinder` of 0.5 gives 2, so the top pole
            // at y = 1 gets 1 and the upper equator at y = 0.5 gets 0.75.
            float height = 1f + 2f * halfCylinder;
            var start = new int[rows.Count];
            for (int r = 0; r < rows.Count; r++)
            {
                start[r] = b.v.Count;
                var (lat, offset) = rows[r];
                // One vertex more than `slices`: the last repeats the first position with u = 1
                // instead of 0, so the texture doesn't run backwards across the seam.
                for (int s = 0; s <= slices; s++)
                {
                    float lon = 2 * MathF.PI * s / slices;
                    var normal = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                    var p = normal * 0.5f + new Vector3(0, offset, 0);
                    b.Add(p, normal, new Vector2((float)s / slices, p.Y / height + 0.5f));
                }
            }
            for (int r = 0; r + 1 < rows.Count; r++)
                for (int s = 0; s < slices; s++)
                {
                    int a = start[r] + s, c = start[r + 1] + s;
                    b.Tri(a, a + 1, c + 1);
                    b.Tri(a, c + 1, c);
                }
            return b.ToMesh(halfCylinder > 0 ? "Capsule" : "Sphere");
        }

        private static Mesh Cylinder(int slices)
        {
            var b = new Builder();
            // `h` is half the height: the cylinder runs from y = -1 to 1.
            const float r = 0.5f, h = 1f;
            int side = b.v.Count;
            for (int s = 0; s <= slices; s++)
            {
                float lon = 2 * MathF.PI * s / slices;
                var normal = new Vector3(MathF.Sin(lon), 0, MathF.Cos(lon));
                b.Add(normal * r + new Vector3(0, h, 0), normal, new Vector2((float)s / slices, 1));
                b.Add(normal * r - new Vector3(0, h, 0), normal, new Vector2((float)s / slices, 0));
            }
            for (int s = 0; s < slices; s++)
            {
                // Side vertices alternate top and bottom, so the next column's pair is 2 further
                // on.
                int top = side + 2 * s, bottom = top + 1;
                b.Tri(top, top + 2, bottom + 2);
                b.Tri(top, bottom + 2, bottom);
            }
            // The caps get their own rim vertices, since sharing the side's would give them
            // sideways normals and blur the edge.
            foreach (float y in new[] { h, -h })
            {
                var normal = new Vector3(0, MathF.Sign(y), 0);
                int center = b.Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
                int ring = b.v.Count;
                for (int s = 0; s <= slices; s++)
                {
                    float lon = 2 * MathF.PI * s / slices;
                    var dir = new Vector3(MathF.Sin(lon), 0, MathF.Cos(lon));
                    b.Add(dir * r + new Vector3(0, y, 0), normal, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
                }
                // This order faces up, which suits the top cap; for the bottom one `Tri` swaps the
                // last two corners.
                for (int s = 0; s < slices; s++) b.Tri(center, ring + s, ring + s + 1);
            }
            return b.ToMesh("Cylinder");
        }
    }
}
