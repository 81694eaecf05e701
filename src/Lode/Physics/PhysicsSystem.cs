using System;
using System.Collections.Generic;
using System.Numerics;
using JWorld = Jitter2.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lode
{
    /// <summary>
    /// The physics world of one run, on Jitter2. Stepped by the loop's fixed step on the main
    /// thread (never threaded, sleeping off), so runs repeat and the filters need no locks.
    /// Each step: pending colliders are attached, moved static colliders and teleported bodies
    /// are synced from their transforms, the world steps, and body placements are written back
    /// to the transforms. The Jitter world is made on first use, so runs without physics pay nothing.
    /// </summary>
    internal sealed partial class PhysicsSystem
    {
        private JWorld? _world;

        public readonly LayerTable layers = new();
        private readonly uint[] _layerCollisions = new uint[LayerTable.Count];
        private bool _matrixChanged;
        private Vector3 _gravity = new(0f, -9.81f, 0f);

        private readonly List<Rigidbody> _bodies = new();
        private readonly List<Collider> _statics = new();
        private readonly List<Collider> _pending = new();
        private readonly Dictionary<RigidBodyShape, Collider> _colliderOfShape = new(ReferenceEqualityComparer.Instance);
        private readonly List<Collider>?[] _onLayer = new List<Collider>?[LayerTable.Count];
        private readonly int[] _filedOnLayer = new int[LayerTable.Count];
        private int _nextColliderId;

        public PhysicsSystem()
        {
            Array.Fill(_layerCollisions, uint.MaxValue);
            _sweepPre = QueryFilter;
            _rayPre = QueryFilter;
        }

        public Vector3 gravity
        {
            get => _gravity;
            set
            {
                _gravity = value;
                if (_world != null) _world.Gravity = value.ToJ();
            }
        }

        private JWorld EnsureWorld()
        {
            if (_world != null) return _world;
            _world = new JWorld
            {
                AllowDeactivation = false,
                Gravity = _gravity.ToJ(),
                SubstepCount = 1,
                // The regular solver takes contacts in the pair set's order, which follows the process's
                // random hash seed: a level played differently from one start of the game to the next.
                SolveMode = Jitter2.SolveMode.Deterministic,
                NarrowPhaseFilter = this,
                BroadPhaseFilter = this,
            };
            _world.DynamicTree.Filter = new Func<IDynamicTreeProxy, IDynamicTreeProxy, bool>(MayMeet);
            ContactRoom.Make(_world);
            _matrixChanged = false;
            return _world;
        }

        /// <summary>One fixed step of <paramref name="dt"/> seconds.</summary>
        public void Step(float dt)
        {
            _entered.Clear();
            if (_world == null) return;
            SyncTransforms();
            (_previousPairs, _currentPairs) = (_currentPairs, _previousPairs);
            _currentPairs.Clear();
            _world.Step(dt, multiThread: false);
            PlacementsChanged();
            WriteBack();
        }

        /// <summary>Brings the world up to date with the scene: new colliders, moved statics, teleports.</summary>
        public void SyncTransforms()
        {
            if (_world == null) return;
            if (_matrixChanged)
            {
                // A new filter makes the tree rebuild its pairs under the new matrix; resting contacts
                // would keep pushing without a new detection, so every body's cache is dropped.
                _matrixChanged = false;
                _world.DynamicTree.Filter = new Func<IDynamicTreeProxy, IDynamicTreeProxy, bool>(MayMeet);
                for (int i = 0; i < _bodies.Count; i++) _bodies[i].body!.ClearContactCache();
            }
            Flush();
            SyncStatics();
            SyncBodies();
            Flush();
            PlacementsChanged();
        }

        private void SyncStatics()
        {
            for (int i = 0; i < _statics.Count; i++)
            {
                var c = _statics[i];
                var t = c.transform;
                if (t.version == c.seenVersion) continue;
                c.seenVersion = t.version;
                if (Collider.AbsScale(t) != c.builtScale)
                {
                    QueuePending(c);
                    continue;
                }
                var body = c.staticBody!;
                body.Position = t.TransformPoint(c.LocalCenter).ToJ();
                body.Orientation = t.rotation.ToJ();
            }
        }

        private void SyncBodies()
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                if (!rb.moved) continue;
                var t = rb.transform;
                rb.MarkSeen();
                var body = rb.body!;
                // Writing the same place again would only throw the body's contacts away.
                var p = t.position;
                if (p != rb.lastPosition)
                {
                    body.Position = p.ToJ();
                    rb.lastPosition = p;
                }
                var q = t.rotation;
                if (q != rb.lastRotation)
                {
                    body.Orientation = q.ToJ();
                    rb.lastRotation = q;
                }
                var colliders = rb.colliders;
                for (int k = 0; k < colliders.Count; k++)
                {
                    var c = colliders[k];
                    if (Collider.AbsScale(c.transform) != c.builtScale) QueuePending(c);
                }
            }
        }

        private void WriteBack()
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                var body = rb.body!;
                var t = rb.transform;
                var p = body.Position.ToNumerics();
                if (p != rb.lastPosition)
                {
                    // A crowd's bodies, unturned at the top of the tree and clean since the last step, are placed in one go.
                    if (!rb.freezeRotation || !t.PlaceAtTop(p)) t.position = p;
                    rb.lastPosition = p;
                }
                if (!rb.freezeRotation)
                {
                    var q = body.Orientation.ToNumerics();
                    if (q != rb.lastRotation)
                    {
                        t.rotation = q;
                        rb.lastRotation = q;
                    }
                }
                // The write-back is the body's own motion, not a teleport.
                rb.MarkSeen();
            }
        }

        // ---- Rigidbodies ----

        internal void AddRigidbody(Rigidbody rb)
        {
            if (rb.body != null) return;
            var world = EnsureWorld();
            var t = rb.transform;
            var body = world.CreateRigidBody();
            ContactRoom.Make(body);
            body.Tag = rb;
            // No linear drag: a velocity set every step is exactly the distance covered.
            body.Damping = (0f, 0.005f);
            body.Position = t.position.ToJ();
            body.Orientation = t.rotation.ToJ();
            rb.body = body;
            rb.lastPosition = t.position;
            rb.lastRotation = t.rotation;
            rb.nextOnObject = t.bodies;
            t.bodies = rb;
            rb.MarkSeen();
            rb.ApplyMotion();
            body.Velocity = rb.velocityWhileOut.ToJ();
            if (!rb.freezeRotation && !rb.isKinematic) body.AngularVelocity = rb.angularVelocityWhileOut.ToJ();
            rb.bodyIndex = _bodies.Count;
            _bodies.Add(rb);
            ClaimColliders(rb.gameObject);
        }

        /// <summary>Colliders below a new body re-resolve their owner at the next flush.</summary>
        private void ClaimColliders(GameObject go)
        {
            var components = go.components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Collider c && c.physicsId != 0) QueuePending(c);
            var children = go.transform.children;
            for (int i = 0; i < children.Count; i++) ClaimColliders(children[i].gameObject);
        }

        internal void RemoveRigidbody(Rigidbody rb)
        {
            var body = rb.body;
            if (body == null || _world == null) return;
            rb.KeepVelocity();
            foreach (var c in rb.colliders)
            {
                _colliderOfShape.Remove(c.shape!);
                UnfileFromLayer(c);
                c.shape = null;
                c.owner = null;
                // Still enabled: it becomes static or joins a body further up.
                if (c.physicsId != 0) QueuePending(c);
            }
            rb.colliders.Clear();
            SetSole(rb);
            _world.Remove(body);
            rb.body = null;
            Unlink(rb);
            SwapRemove(_bodies, rb.bodyIndex, static (x, i) => x.bodyIndex = i);
            rb.bodyIndex = -1;
        }

        private static void Unlink(Rigidbody rb)
        {
            var t = rb.transform;
            if (ReferenceEquals(t.bodies, rb)) t.bodies = rb.nextOnObject;
            else
                for (var b = t.bodies; b is not null; b = b.nextOnObject)
                    if (ReferenceEquals(b.nextOnObject, rb)) { b.nextOnObject = rb.nextOnObject; break; }
            rb.nextOnObject = null;
        }

        // ---- Colliders ----

        internal void AddCollider(Collider c)
        {
            if (c.physicsId != 0) return;
            EnsureWorld();
            c.physicsId = ++_nextColliderId;
            QueuePending(c);
        }

        internal void RemoveCollider(Collider c)
        {
            if (c.physicsId == 0) return;
            Detach(c);
            c.physicsId = 0;
        }

        /// <summary>A size changed: rebuild the shape, keeping the collider's pairs.</summary>
        internal void Rebuild(Collider c) => QueuePending(c);

        /// <summary>
        /// The shape goes back into the world, so the tree judges its pairs again under the new layer;
        /// a resting contact would keep pushing without a new detection, so the body's cache is dropped.
        /// </summary>
        internal void LayerChanged(Collider c)
        {
            (c.staticBody ?? c.owner?.body)?.ClearContactCache();
            QueuePending(c);
        }

        private void QueuePending(Collider c)
        {
            if (c.pending) return;
            c.pending = true;
            _pending.Add(c);
        }

        /// <summary>Attaches every collider enabled (or re-homed) since the last flush.</summary>
        internal void Flush()
        {
            if (_pending.Count == 0) return;
            PlacementsChanged();
            for (int i = 0; i < _pending.Count; i++)
            {
                var c = _pending[i];
                c.pending = false;
                if (c.physicsId == 0 || c.isDestroyed) continue;
                Detach(c);
                var owner = FindOwner(c);
                if (owner != null) AttachToBody(c, owner);
                else AttachStatic(c);
            }
            _pending.Clear();
        }

        private static Rigidbody? FindOwner(Collider c)
        {
            for (var t = c.transform; t != null; t = t.parent)
            {
                var components = t.gameObject.components;
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is Rigidbody rb && rb.body != null) return rb;
            }
            return null;
        }

        private void AttachStatic(Collider c)
        {
            var world = _world!;
            var t = c.transform;
            var scale = Collider.AbsScale(t);
            var shape = c.CreateShape(scale);
            var body = world.CreateRigidBody();
            body.Tag = c;
            body.MotionType = MotionType.Static;
            body.Position = t.TransformPoint(c.LocalCenter).ToJ();
            body.Orientation = t.rotation.ToJ();
            // Filed before the shape goes in, so the tree's filter knows its layer.
            FileOnLayer(c);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            var box = shape.WorldBoundingBox;
            ContactRoom.Make(body, (box.Max.X - box.Min.X) * (box.Max.Z - box.Min.Z));
            c.staticBody = body;
            c.shape = shape;
            c.builtScale = scale;
            c.seenVersion = t.version;
            c.staticIndex = _statics.Count;
            _statics.Add(c);
            _colliderOfShape[shape] = c;
        }

        private void AttachToBody(Collider c, Rigidbody rb)
        {
            var bt = rb.transform;
            var ct = c.transform;
            var scale = Collider.AbsScale(ct);
            RigidBodyShape shape = c.CreateShape(scale);
            // The collider's place in the body's frame (the body frame carries no scale).
            var inverse = Quaternion.Inverse(bt.rotation);
            var offset = Products.Rotate(ct.TransformPoint(c.LocalCenter) - bt.position, inverse);
            var turn = Quaternion.Normalize(Products.Multiply(inverse, ct.rotation));
            bool turned = MathF.Abs(turn.W) < 0.999999f;
            // Filed before the shape goes in, so the tree's filter knows whose shape it sees.
            FileOnLayer(c);
            if (offset.LengthSquared() > 1e-12f || turned)
            {
                shape = c.filedLayer >= 0
                    ? new PlacedShape(shape, offset.ToJ(), turn.ToJMatrix(), c.filedLayer)
                    : new TransformedShape(shape, offset.ToJ(), turn.ToJMatrix());
            }
            c.owner = rb;
            c.shape = shape;
            c.builtScale = scale;
            rb.colliders.Add(c);
            _colliderOfShape[shape] = c;
            SetSole(rb);
            rb.body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.ApplyMotion();
        }

        private static void SetSole(Rigidbody rb)
        {
            rb.soleCollider = rb.colliders.Count == 1 ? rb.colliders[0] : null;
            rb.soleLayer = rb.soleCollider?.filedLayer ?? -1;
        }

        private void Detach(Collider c)
        {
            var shape = c.shape;
            if (shape == null) return;
            _colliderOfShape.Remove(shape);
            UnfileFromLayer(c);
            if (c.staticBody != null)
            {
                _world!.Remove(c.staticBody);
                c.staticBody = null;
                SwapRemove(_statics, c.staticIndex, static (x, i) => x.staticIndex = i);
                c.staticIndex = -1;
            }
            else if (c.owner != null)
            {
                var rb = c.owner;
                if (rb.body != null)
                {
                    rb.body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                    rb.colliders.Remove(c);
                    SetSole(rb);
                    rb.ApplyMotion();
                }
                c.owner = null;
            }
            c.shape = null;
        }

        // Every collider in the world is filed under the layer it had when it went in (a layer change
        // takes it out and back in), so a query on a few colliders of its own layers finds them at once.
        private void FileOnLayer(Collider c)
        {
            PlacementsChanged();
            int layer = c.gameObject.layer;
            if ((uint)layer >= LayerTable.Count) return;
            var list = _onLayer[layer] ??= new List<Collider>();
            c.filedLayer = layer;
            c.layerSlot = list.Count;
            list.Add(c);
            _filedOnLayer[layer] = list.Count;
        }

        private void UnfileFromLayer(Collider c)
        {
            PlacementsChanged();
            int layer = c.filedLayer;
            if (layer < 0) return;
            var list = _onLayer[layer]!;
            SwapRemove(list, c.layerSlot, static (x, i) => x.layerSlot = i);
            _filedOnLayer[layer] = list.Count;
            c.filedLayer = -1;
            c.layerSlot = -1;
        }

        private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
        {
            int last = list.Count - 1;
            if (index < last)
            {
                list[index] = list[last];
                setIndex(list[index], index);
            }
            list.RemoveAt(last);
        }

        /// <summary>The collider of a shape in the tree, or null.</summary>
        private Collider? ColliderOf(object proxy) => proxy is RigidBodyShape shape ? ColliderOf(shape) : null;

        private Collider? ColliderOf(RigidBodyShape shape)
        {
            // Most bodies carry one collider: skip the dictionary for them. Bodies come first: the
            // tree asks about miners most, and a sealed type is one compare. Every other body here is a
            // static one tagged with its collider (see StaticLayer), which the filters ask about for
            // every pair of every step, so its tag is taken as one without the test of a derived type.
            var tag = shape.RigidBody?.Tag;
            if (tag is Rigidbody rb)
            {
                if (rb.soleCollider is { } sole) return sole;
            }
            else if (tag is not null) return StaticCollider(tag);
            return _colliderOfShape.TryGetValue(shape, out var c) ? c : null;
        }

        // ---- Layers ----

        public void IgnoreLayerCollision(int a, int b, bool ignore)
        {
            LayerTable.Check(a);
            LayerTable.Check(b);
            uint rowA = _layerCollisions[a], rowB = _layerCollisions[b];
            if (ignore)
            {
                _layerCollisions[a] &= ~(1u << b);
                _layerCollisions[b] &= ~(1u << a);
            }
            else
            {
                _layerCollisions[a] |= 1u << b;
                _layerCollisions[b] |= 1u << a;
            }
            if (_layerCollisions[a] != rowA || _layerCollisions[b] != rowB) _matrixChanged = _world != null;
        }

        public bool GetIgnoreLayerCollision(int a, int b)
        {
            LayerTable.Check(a);
            LayerTable.Check(b);
            return (_layerCollisions[a] & (1u << b)) == 0;
        }

        /// <summary>The Jitter2 world, once made (for tests).</summary>
        internal JWorld? Jitter => _world;

        /// <summary>Pairs in Jitter2's pair set: overlapping boxes the tree's filter let in.</summary>
        internal int PotentialPairs => _world?.DynamicTree.HashSetInfo.Count ?? 0;

        private bool LayersCollide(int a, int b)
            => (uint)a < LayerTable.Count && (uint)b < LayerTable.Count && (_layerCollisions[a] & (1u << b)) != 0;

        public void Dispose()
        {
            _world?.Dispose();
            _world = null;
        }
    }
}
