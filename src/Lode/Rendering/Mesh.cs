using System;
using System.Numerics;

namespace Lode
{
    /// <summary>
    /// Triangle data in local space: positions, normals, texture coordinates and an index list.
    /// Front faces follow the left-handed rule of the world: seen from the front a triangle runs
    /// clockwise, i.e. <c>cross(b - a, c - a)</c> points out of the surface. The built-in
    /// primitives are shared instances; do not change their data.
    /// </summary>
    public sealed class Mesh : Object
    {
        private Vector3[] _vertices = Array.Empty<Vector3>();
        private Vector3[] _normals = Array.Empty<Vector3>();
        private Vector2[] _uv = Array.Empty<Vector2>();
        private int[] _triangles = Array.Empty<int>();
        private Bounds _bounds;

        /// <summary>Bumped on every change of the data, so a backend knows to upload it again.</summary>
        public int version { get; private set; }

        /// <summary>
        /// A coarser stand-in, drawn instead of this mesh where it covers less of the view than
        /// <see cref="lodScreenHeight"/>. A stand-in with no triangles draws nothing: a piece too small
        /// to see is left out there.
        /// </summary>
        public Mesh? lod;

        /// <summary>Fraction of the view's height below which <see cref="lod"/> is drawn (at low quality, below twice this).</summary>
        public float lodScreenHeight;

        /// <summary>
        /// The mesh to draw for a renderer whose world box is <paramref name="worldBounds"/>, seen by
        /// <paramref name="camera"/>: this one, or a coarser stand-in for something small in the view.
        /// </summary>
        public Mesh ForView(Bounds worldBounds, Camera camera)
            => lod == null ? this : ForView(worldBounds, camera.transform.position, ViewHeightPerDistance(camera));

        /// <summary>The height of <paramref name="camera"/>'s view one unit in front of it.</summary>
        public static float ViewHeightPerDistance(Camera camera) => 2f * MathF.Tan(camera.fieldOfView * Quaternions.Deg2Rad * 0.5f);

        /// <summary>
        /// The same choice for a camera at <paramref name="eye"/> whose view is
        /// <paramref name="viewHeightPerDistance"/> high one unit ahead: a drawer working through
        /// thousands of renderers reads the camera once.
        /// </summary>
        public Mesh ForView(Bounds worldBounds, Vector3 eye, float viewHeightPerDistance)
        {
            if (lod == null) return this;
            float viewHeight = Vector3.Distance(eye, worldBounds.center) * viewHeightPerDistance;
            float covered = viewHeight > 1e-6f ? 2f * worldBounds.extents.Y / viewHeight : 1f;
            float limit = QualitySettings.level == QualityLevel.Low ? 2f * lodScreenHeight : lodScreenHeight;
            return covered < limit ? lod.ForView(worldBounds, eye, viewHeightPerDistance) : this;
        }

        public Mesh() { name = "Mesh"; }

        public Mesh(string name) { this.name = name; }

        public Vector3[] vertices
        {
            get => _vertices;
            set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); version++; }
        }

        /// <summary>One per vertex; empty until set or recalculated.</summary>
        public Vector3[] normals
        {
            get => _normals;
            set { _normals = value ?? Array.Empty<Vector3>(); version++; }
        }

        /// <summary>One per vertex; empty when the mesh has no texture coordinates.</summary>
        public Vector2[] uv
        {
            get => _uv;
            set { _uv = value ?? Array.Empty<Vector2>(); version++; }
        }

        /// <summary>Three vertex indices per triangle.</summary>
        public int[] triangles
        {
            get => _triangles;
            set
            {
                value ??= Array.Empty<int>();
                if (value.Length % 3 != 0) throw new ArgumentException($"Mesh {name}: the index list holds {value.Length} entries, not a multiple of 3");
                foreach (var i in value)
                    if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"Mesh {name}: index {i} is outside the {_vertices.Length} vertices");
                _triangles = value;
                version++;
            }
        }

        public int vertexCount => _vertices.Length;

        /// <summary>The local box around every vertex.</summary>
        public Bounds bounds
        {
            get => _bounds;
            set => _bounds = value;
        }

        /// <summary>The primitive this shared mesh is, or null for vertex data.</summary>
        public PrimitiveType? primitive { get; private set; }

        public void RecalculateBounds()
        {
            if (_vertices.Length == 0) { _bounds = default; return; }
            var b = new Bounds(_vertices[0], Vector3.Zero);
            for (int i = 1; i < _vertices.Length; i++) b.Encapsulate(_vertices[i]);
            _bounds = b;
        }

        /// <summary>Area-weighted vertex normals from the triangles.</summary>
        public void RecalculateNormals()
        {
            var n = new Vector3[_vertices.Length];
            for (int t = 0; t + 2 < _triangles.Length; t += 3)
            {
                int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += face; n[b] += face; n[c] += face;
            }
            for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
            normals = n;
        }

        /// <summary>Replaces every array at once (indices checked against the new vertices).</summary>
        public void SetData(Vector3[] vertices, Vector3[]? normals, Vector2[]? uv, int[] triangles)
        {
            _vertices = vertices;
            _normals = Array.Empty<Vector3>();
            _triangles = Array.Empty<int>();
            this.triangles = triangles;
            _uv = uv ?? Array.Empty<Vector2>();
            RecalculateBounds();
            if (normals != null && normals.Length == vertices.Length) this.normals = normals;
            else RecalculateNormals();
            version++;
        }

        private static readonly Lazy<Mesh> s_cube = new(() => Shared(PrimitiveType.Cube));
        private static readonly Lazy<Mesh> s_sphere = new(() => Shared(PrimitiveType.Sphere));
        private static readonly Lazy<Mesh> s_cylinder = new(() => Shared(PrimitiveType.Cylinder));
        private static readonly Lazy<Mesh> s_capsule = new(() => Shared(PrimitiveType.Capsule));
        private static readonly Lazy<Mesh> s_plane = new(() => Shared(PrimitiveType.Plane));
        private static readonly Lazy<Mesh> s_quad = new(() => Shared(PrimitiveType.Quad));

        /// <summary>A unit cube centred on the origin.</summary>
        public static Mesh Cube => s_cube.Value;

        /// <summary>A sphere of diameter 1.</summary>
        public static Mesh Sphere => s_sphere.Value;

        /// <summary>A unit cube of its own (not the shared one), so it can carry its own stand-in.</summary>
        public static Mesh CreateCube() => Primitives.Build(PrimitiveType.Cube);

        /// <summary>A sphere of diameter 1 at a chosen resolution (the shared one has 24 slices and 16 rings).</summary>
        public static Mesh CreateSphere(int slices, int rings)
            => Primitives.Round(0f, Math.Max(3, slices), Math.Max(2, rings) / 2 * 2);

        /// <summary>A capsule of diameter 1 and height 2 at a chosen resolution.</summary>
        public static Mesh CreateCapsule(int slices, int rings)
            => Primitives.Round(0.5f, Math.Max(3, slices), Math.Max(2, rings) / 2 * 2);

        /// <summary>Diameter 1, height 2 along y, with caps.</summary>
        public static Mesh Cylinder => s_cylinder.Value;

        /// <summary>Diameter 1, height 2 along y, round ends.</summary>
        public static Mesh Capsule => s_capsule.Value;

        /// <summary>10 × 10 in the xz plane, facing +y.</summary>
        public static Mesh Plane => s_plane.Value;

        /// <summary>1 × 1 in the xy plane, facing −z (towards a camera that looks along +z).</summary>
        public static Mesh Quad => s_quad.Value;

        public static Mesh Get(PrimitiveType type) => type switch
        {
            PrimitiveType.Cube => Cube,
            PrimitiveType.Sphere => Sphere,
            PrimitiveType.Cylinder => Cylinder,
            PrimitiveType.Capsule => Capsule,
            PrimitiveType.Plane => Plane,
            PrimitiveType.Quad => Quad,
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
        };

        private static Mesh Shared(PrimitiveType type)
        {
            var m = Primitives.Build(type);
            m.primitive = type;
            m.hideFlags = HideFlags.DontSave;
            return m;
        }
    }

    public enum PrimitiveType { Cube, Sphere, Cylinder, Capsule, Plane, Quad }
}
