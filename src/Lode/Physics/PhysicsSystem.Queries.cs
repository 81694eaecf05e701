using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lode
{
    /// <summary>
    /// Ray casts, sphere casts and overlap tests on Jitter2's dynamic tree. They see the world as
    /// of the last step plus colliders enabled since (call <see cref="Physics.SyncTransforms"/>
    /// to see transforms moved by code before the next step). A cast that starts inside a
    /// collider hits it at distance 0.
    /// </summary>
    internal sealed partial class PhysicsSystem
    {
        private readonly DynamicTree.SweepCastFilterPre _sweepPre;
        private readonly DynamicTree.RayCastFilterPre _rayPre;
        private readonly List<IDynamicTreeProxy> _candidates = new();
        private readonly List<Collider> _overlaps = new();
        private const float CastPadding = 1e-3f;
        private const int FewColliders = 256;
        private int _queryMask;
        private bool _queryTriggers;
        // The box round every collider filed on a layer, made again after anything may have moved one: most
        // of a crowd's casts end short of the ore field, and this turns them away without a look at each block.
        private readonly JBoundingBox[] _layerBox = new JBoundingBox[LayerTable.Count];
        private readonly int[] _layerBoxStamp = new int[LayerTable.Count];
        private int _placementStamp = 1;
        // And the box round each run of GroupSize colliders in the layer's list: a cast from inside the ore
        // field (where the layer's box turns nothing away) then looks at a few runs' boxes and the blocks of
        // the runs it meets, instead of at every block. Blocks are filed as a field is laid, row by row, so a
        // run's blocks lie together.
        private const int GroupSize = 8;
        private readonly JBoundingBox[]?[] _groupBox = new JBoundingBox[LayerTable.Count][];

        /// <summary>Something in the world may have moved, come or gone: the layers' boxes are made again when next asked.</summary>
        internal void PlacementsChanged() => _placementStamp++;

        private ref readonly JBoundingBox LayerBox(int layer, List<Collider> list)
        {
            if (_layerBoxStamp[layer] != _placementStamp)
            {
                int groups = (list.Count + GroupSize - 1) / GroupSize;
                var runs = _groupBox[layer];
                if (runs == null || runs.Length < groups) _groupBox[layer] = runs = new JBoundingBox[Math.Max(groups, 2 * (runs?.Length ?? 0))];
                var box = JBoundingBox.SmallBox;
                for (int g = 0, start = 0; g < groups; g++, start += GroupSize)
                {
                    var run = JBoundingBox.SmallBox;
                    int end = Math.Min(start + GroupSize, list.Count);
                    for (int i = start; i < end; i++) run = JBoundingBox.CreateMerged(run, list[i].shape!.WorldBoundingBox);
                    runs[g] = run;
                    box = JBoundingBox.CreateMerged(box, run);
                }
                _layerBox[layer] = box;
                _layerBoxStamp[layer] = _placementStamp;
            }
            return ref _layerBox[layer];
        }

        private bool QueryFilter(IDynamicTreeProxy proxy)
        {
            var c = ColliderOf(proxy);
            if (c is null) return false;
            if (c.isTrigger && !_queryTriggers) return false;
            int layer = c.gameObject.layer;
            return (uint)layer < LayerTable.Count && (_queryMask & (1 << layer)) != 0;
        }

        private bool BeginQuery(int layerMask, QueryTriggerInteraction triggers)
        {
            if (_world == null) return false;
            Flush();
            _queryMask = layerMask;
            _queryTriggers = triggers == QueryTriggerInteraction.Collide;
            return true;
        }

        /// <summary>
        /// The nearest collider the sphere meets along the way. Of two met at the same distance (faces side by
        /// side, as in a field of ore), on layers that hold few colliders the one that came into the world
        /// first; through the tree, the one the tree's order gives.
        /// </summary>
        public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
        {
            hit = default;
            float length = direction.Length();
            if (length < 1e-12f || !(maxDistance >= 0f) || !BeginQuery(layerMask, triggers)) return false;
            var unit = direction / length;
            var dir = unit.ToJ();
            var pos = origin.ToJ();
            Collider? found;
            JVector pointB, normal;
            float lambda;
            if (!float.IsPositiveInfinity(maxDistance) && FewOnQueriedLayers())
            {
                // A miner looking ahead for ore through the crowd: the few boxes on the asked layers are
                // swept one by one instead of walking the tree through every miner near the sphere's path.
                found = SweepFew(radius, origin, unit, maxDistance, out pointB, out normal, out lambda);
            }
            else
            {
                var tree = _world!.DynamicTree;
                bool any = float.IsPositiveInfinity(maxDistance)
                    ? tree.SweepCastSphere(radius, in pos, in dir, _sweepPre, null, out var proxy, out _, out pointB, out normal, out lambda)
                    : tree.SweepCastSphere(radius, in pos, in dir, maxDistance, _sweepPre, null, out proxy, out _, out pointB, out normal, out lambda);
                found = any && proxy != null ? ColliderOf(proxy) : null;
            }
            if (found is null) return false;
            hit.collider = found;
            hit.point = pointB.ToNumerics();
            hit.normal = SurfaceNormal(normal.ToNumerics(), unit);
            hit.distance = lambda;
            return true;
        }

        private Collider? SweepFew(float radius, Vector3 origin, Vector3 unit, float maxDistance, out JVector pointB, out JVector normal, out float lambda)
        {
            pointB = normal = default;
            lambda = maxDistance;
            Collider? best = null;
            var to = origin + unit * maxDistance;
            var pad = new Vector3(radius + CastPadding);
            var box = new JBoundingBox((Vector3.Min(origin, to) - pad).ToJ(), (Vector3.Max(origin, to) + pad).ToJ());
            var sphere = SupportPrimitives.CreateSphere(radius);
            var identity = JQuaternion.Identity;
            var pos = origin.ToJ();
            var dir = unit.ToJ();
            // The asked layers only, lowest first: a crowd's casts ask for one.
            for (uint mask = (uint)_queryMask; mask != 0; mask &= mask - 1)
            {
                int layer = BitOperations.TrailingZeroCount(mask);
                if (layer >= LayerTable.Count || _onLayer[layer] is not { } list || list.Count == 0) continue;
                if (JBoundingBox.Disjoint(LayerBox(layer, list), box)) continue;
                var runs = _groupBox[layer]!;
                for (int i = 0; i < list.Count; i++)
                {
                    if (i % GroupSize == 0 && JBoundingBox.Disjoint(runs[i / GroupSize], box))
                    {
                        i += GroupSize - 1;
                        continue;
                    }
                    var c = list[i];
                    if (c.isTrigger && !_queryTriggers) continue;
                    var shape = c.shape!;
                    if (JBoundingBox.Disjoint(shape.WorldBoundingBox, box)) continue;
                    JVector b, n;
                    float l;
                    if (shape is BoxShape cube)
                    {
                        var body = cube.RigidBody;
                        if (!BoxSweep.Sweep(origin, radius, unit, body.Position.ToNumerics(), cube.Size.ToNumerics() * 0.5f, body.Orientation.ToNumerics(),
                            out l, out var onBox, out var outward)) continue;
                        b = onBox.ToJ();
                        n = outward.ToJ();
                    }
                    else if (!((ISweepTestable)shape).Sweep(in sphere, in identity, in pos, in dir, out _, out b, out n, out l)) continue;
                    if (l > lambda || (best is not null && l == lambda && c.physicsId > best.physicsId)) continue;
                    best = c;
                    pointB = b;
                    normal = n;
                    lambda = l;
                }
            }
            return best;
        }

        public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
        {
            hit = default;
            float length = direction.Length();
            if (length < 1e-12f || !(maxDistance >= 0f) || !BeginQuery(layerMask, triggers)) return false;
            var unit = direction / length;
            var tree = _world!.DynamicTree;
            bool found = float.IsPositiveInfinity(maxDistance)
                ? tree.RayCast(origin.ToJ(), unit.ToJ(), _rayPre, null, out var proxy, out var normal, out var lambda)
                : tree.RayCast(origin.ToJ(), unit.ToJ(), maxDistance, _rayPre, null, out proxy, out normal, out lambda);
            if (!found || proxy == null) return false;
            hit.collider = ColliderOf(proxy)!;
            hit.point = origin + unit * lambda;
            hit.normal = SurfaceNormal(normal.ToNumerics(), unit);
            hit.distance = lambda;
            return true;
        }

        /// <summary>The normal turned to face the cast, whichever way Jitter reports it.</summary>
        private static Vector3 SurfaceNormal(Vector3 n, Vector3 castDirection)
        {
            float len = n.Length();
            if (len < 1e-12f) return -castDirection;
            n /= len;
            return Vector3.Dot(n, castDirection) > 0f ? -n : n;
        }

        /// <summary>
        /// Fills <paramref name="results"/> (cleared first) with the colliders overlapping the sphere, in the
        /// order they came into the world, so what a caller makes of them does not hang on the tree's shape.
        /// </summary>
        public void OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, List<Collider> results)
        {
            results.Clear();
            if (!(radius >= 0f) || !BeginQuery(layerMask, triggers)) return;
            var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
            var sphere = SupportPrimitives.CreateSphere(radius);
            var at = center.ToJ();
            if (FewOnQueriedLayers())
            {
                // A look around for a few colliders of its own layers (ore, obstacles) through a crowd on
                // others: their boxes are looked at directly instead of every miner's in the tree.
                for (int layer = 0; layer < LayerTable.Count; layer++)
                {
                    if ((layerMask & (1 << layer)) == 0 || _onLayer[layer] is not { } list || list.Count == 0) continue;
                    if (JBoundingBox.Disjoint(LayerBox(layer, list), box)) continue;
                    var runs = _groupBox[layer]!;
                    for (int i = 0; i < list.Count; i++)
                    {
                        if (i % GroupSize == 0 && JBoundingBox.Disjoint(runs[i / GroupSize], box))
                        {
                            i += GroupSize - 1;
                            continue;
                        }
                        var c = list[i];
                        if (c.isTrigger && !_queryTriggers) continue;
                        var shape = c.shape!;
                        if (JBoundingBox.Disjoint(shape.WorldBoundingBox, box)) continue;
                        if (Overlaps(in sphere, in at, shape)) results.Add(c);
                    }
                }
            }
            else
            {
                _candidates.Clear();
                _world!.DynamicTree.Query(_candidates, in box);
                for (int i = 0; i < _candidates.Count; i++)
                {
                    var proxy = _candidates[i];
                    if (!QueryFilter(proxy) || proxy is not RigidBodyShape shape) continue;
                    if (Overlaps(in sphere, in at, shape)) results.Add(ColliderOf(shape)!);
                }
                _candidates.Clear();
            }
            if (results.Count > 1) results.Sort(s_byEntry);
        }

        private static readonly Comparison<Collider> s_byEntry = static (a, b) => a.physicsId.CompareTo(b.physicsId);

        private static bool Overlaps(in SupportPrimitives.Sphere sphere, in JVector at, RigidBodyShape shape)
        {
            var body = shape.RigidBody;
            var identity = JQuaternion.Identity;
            var orientation = body.Orientation;
            var position = body.Position;
            return NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in at, in position);
        }

        private bool FewOnQueriedLayers()
        {
            int count = 0;
            for (uint mask = (uint)_queryMask; mask != 0; mask &= mask - 1)
            {
                int layer = BitOperations.TrailingZeroCount(mask);
                if (layer < LayerTable.Count) count += _filedOnLayer[layer];
            }
            return count <= FewColliders;
        }

        public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers)
        {
            OverlapSphere(center, radius, layerMask, triggers, _overlaps);
            var array = _overlaps.ToArray();
            _overlaps.Clear();
            return array;
        }
    }
}
