using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Lode
{
    /// <summary>
    /// What one camera draws in a frame: the solid renderers inside its view in batches of one
    /// mesh (the level of detail picked for the view), one material and one handedness, and the
    /// transparent ones with their distance. Made again every frame from thousands of renderers, so
    /// a renderer keeps the batch it went into last, and a <see cref="RendererGroup"/> is tested
    /// against the view once for all the renderers in it.
    /// </summary>
    internal sealed class DrawList
    {
        /// <summary>World matrices (engine layout) of the renderers drawn with one mesh and material.</summary>
        internal sealed class Batch(DrawList owner, Mesh mesh, Material material, bool mirrored)
        {
            public readonly DrawList owner = owner;
            public readonly Mesh mesh = mesh;
            public readonly Material material = material;
            /// <summary>Placed with a negative scale, which turns the faces inside out.</summary>
            public readonly bool mirrored = mirrored;
            public Matrix4x4[] models = new Matrix4x4[4];
            public int count;
            // The sum of the pieces' centres in the world, and the batch's place among the frame's batches.
            internal Vector3 centres;
            internal int arrival;
            internal float distance;

            public ReadOnlySpan<Matrix4x4> Models => models.AsSpan(0, count);

            public void Add(in Matrix4x4 model)
            {
                if (count == models.Length) Array.Resize(ref models, count * 2);
                models[count++] = model;
                centres += Vector3.Transform(mesh.bounds.center, model);
            }
        }

        // Nearest first, so that the depth test turns away the hidden parts of what comes after them
        // (the track under the crowd, most of all) before they are shaded. Equal distances keep the order
        // the batches came in, so that two coplanar faces do not swap from frame to frame.
        private static readonly Comparison<Batch> s_nearestFirst = static (a, b) =>
        {
            int byDistance = a.distance.CompareTo(b.distance);
            return byDistance != 0 ? byDistance : a.arrival.CompareTo(b.arrival);
        };

        private static readonly Material s_defaultMaterial = new(new Color(0.8f, 0.8f, 0.8f)) { name = "Default" };

        // Unique over every list, so a group stamped by one list is tested again by another.
        private static int s_passes;

        private readonly Dictionary<(Mesh, Material, bool), Batch> _batches = new();
        private readonly List<Batch> _solid = new();
        private readonly List<(float distance, Renderer renderer)> _transparent = new();
        private readonly Plane[] _frustum = new Plane[GeometryUtility.FrustumPlaneCount];

        /// <summary>The batches with something in them, nearest to the camera first (by their pieces' mean centre).</summary>
        public IReadOnlyList<Batch> solid => _solid;

        /// <summary>Transparent renderers in view, far to near.</summary>
        public IReadOnlyList<(float distance, Renderer renderer)> transparent => _transparent;

        /// <summary>Renderers that went into a batch in the last collect.</summary>
        public int solidCount { get; private set; }

        public void Collect(List<Renderer> renderers, Camera cam)
        {
            foreach (var b in _solid) b.count = 0;
            _solid.Clear();
            _transparent.Clear();
            solidCount = 0;
            int pass = ++s_passes;
            var eye = cam.transform.position;
            float viewHeight = Mesh.ViewHeightPerDistance(cam);
            GeometryUtility.CalculateFrustumPlanes(cam, _frustum);
            // Nothing here runs game code, so the list cannot change under the loop.
            var list = CollectionsMarshal.AsSpan(renderers);
            for (int i = 0; i < list.Length; i++)
            {
                var r = list[i];
                var group = r.group;
                var verdict = ViewTest.Partly;
                if (group != null)
                {
                    // The group first: the pieces of a figure out of view are passed over without their objects being read.
                    if (group.testedPass != pass)
                    {
                        group.testedPass = pass;
                        group.verdict = GeometryUtility.Classify(_frustum, group.localBounds.Transformed(group.transform.localToWorldMatrix));
                    }
                    verdict = group.verdict;
                    if (verdict == ViewTest.Outside) continue;
                }
                var drawn = r.drawnMesh;
                if (drawn == null || !r.isActiveAndEnabled) continue;
                var model = r.transform.localToWorldMatrix;
                // Inside a group wholly in view, only a piece that has stand-ins needs its own box.
                Bounds box = default;
                if (verdict == ViewTest.Partly || drawn.lod != null)
                {
                    box = drawn.bounds.Transformed(model);
                    // Outside the view it would still cost its vertex work.
                    if (verdict == ViewTest.Partly && !GeometryUtility.TestPlanesAABB(_frustum, box)) continue;
                }
                var mat = r.sharedMaterial ?? s_defaultMaterial;
                if (mat.mode == MaterialMode.Transparent)
                {
                    _transparent.Add((Vector3.DistanceSquared(r.transform.position, eye), r));
                    continue;
                }
                var mesh = drawn.ForView(box, eye, viewHeight);
                // Too small to see from here: its stand-in is empty.
                if (mesh.triangles.Length == 0) continue;
                bool mirrored = Mirrors(model);
                if (r.drawBatch is not { } batch || !ReferenceEquals(batch.owner, this) || !ReferenceEquals(batch.mesh, mesh)
                    || !ReferenceEquals(batch.material, mat) || batch.mirrored != mirrored)
                {
                    if (!_batches.TryGetValue((mesh, mat, mirrored), out batch!)) _batches[(mesh, mat, mirrored)] = batch = new Batch(this, mesh, mat, mirrored);
                    r.drawBatch = batch;
                }
                if (batch.count == 0)
                {
                    batch.arrival = _solid.Count;
                    batch.centres = Vector3.Zero;
                    _solid.Add(batch);
                }
                batch.Add(model);
                solidCount++;
            }
            foreach (var b in _solid) b.distance = Vector3.Distance(b.centres / b.count, eye);
            _solid.Sort(s_nearestFirst);
            _transparent.Sort(static (a, b) => b.distance.CompareTo(a.distance));
            // Drop batches of meshes or materials that are gone, so the dictionary does not grow forever.
            if (_batches.Count > _solid.Count * 2 + 64)
            {
                var stale = new List<(Mesh, Material, bool)>();
                foreach (var (key, b) in _batches) if (b.count == 0) stale.Add(key);
                foreach (var key in stale) _batches.Remove(key);
            }
        }

        /// <summary>
        /// Whether an affine placement mirrors: the sign of its 3×3 part's determinant (the full 4×4
        /// determinant costs several times as much and has the same sign).
        /// </summary>
        internal static bool Mirrors(in Matrix4x4 m)
        {
            var x = new Vector3(m.M11, m.M12, m.M13);
            var y = new Vector3(m.M21, m.M22, m.M23);
            var z = new Vector3(m.M31, m.M32, m.M33);
            return Vector3.Dot(x, Vector3.Cross(y, z)) < 0f;
        }
    }
}
