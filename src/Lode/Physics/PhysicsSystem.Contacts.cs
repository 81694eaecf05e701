using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lode
{
    /// <summary>
    /// Which pairs meet, and trigger entries. The broad-phase filter holds the layer collision
    /// matrix; the narrow-phase filter records every overlapping pair with a trigger in it and
    /// keeps it from making contact forces. Entries are the pairs of this step that were not in
    /// the last one, keyed by the colliders' per-enable ids. Both filters run on the main thread.
    /// </summary>
    internal sealed partial class PhysicsSystem : IBroadPhaseFilter, INarrowPhaseFilter
    {
        private readonly struct TriggerPair
        {
            public readonly Collider a, b;
            public readonly int idA, idB;
            public readonly long key;

            public TriggerPair(Collider a, Collider b, long key)
            {
                this.a = a;
                this.b = b;
                idA = a.physicsId;
                idB = b.physicsId;
                this.key = key;
            }

            public bool StillValid => a.physicsId == idA && b.physicsId == idB;
        }

        private HashSet<long> _currentPairs = new();
        private HashSet<long> _previousPairs = new();
        private readonly List<TriggerPair> _entered = new();

        /// <summary>
        /// The tree's own filter: a pair it refuses never enters Jitter2's pair set, so it costs
        /// nothing per step. It refuses what cannot change without the shape coming back into the
        /// world (layers: a layer change re-files the colliders, a matrix change rebuilds the pairs):
        /// shapes of one body, two static colliders, layers that ignore each other.
        /// </summary>
        private bool MayMeet(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Miner with miner, most of all: both shapes carry their layers, and the layers answer first,
            // before the bodies are fetched.
            if (proxyA is PlacedShape pa && proxyB is PlacedShape pb)
                return (_layerCollisions[pa.layer] & (1u << pb.layer)) != 0 && !ReferenceEquals(pa.RigidBody, pb.RigidBody);
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            var bodyA = sa.RigidBody;
            var bodyB = sb.RigidBody;
            if (ReferenceEquals(bodyA, bodyB)) return false;
            // A big crowd makes and breaks box overlaps every step, tens of thousands at 2000 miners: the
            // layers filed on the bodies answer without walking to the colliders and their objects. Every
            // body here is tagged by this class: a moving one with its Rigidbody (sealed, so one compare
            // tells it), a static one with its collider.
            object? tagA = bodyA.Tag, tagB = bodyB.Tag;
            var movingA = tagA as Rigidbody;
            var movingB = tagB as Rigidbody;
            if (movingA is null && movingB is null) return false;
            int la = movingA is not null ? movingA.soleLayer : StaticLayer(tagA);
            int lb = movingB is not null ? movingB.soleLayer : StaticLayer(tagB);
            if (la >= 0 && lb >= 0) return (_layerCollisions[la] & (1u << lb)) != 0;
            var a = ColliderOf(sa);
            var b = ColliderOf(sb);
            // Not filed yet: the broad-phase filter judges it every step.
            if (a is null || b is null) return true;
            return LayersCollide(a.gameObject.layer, b.gameObject.layer);
        }

        private static int StaticLayer(object? tag) => StaticCollider(tag!).filedLayer;

        private static Collider StaticCollider(object tag)
        {
            Debug.Assert(tag is Collider, "a static body in the physics world without its collider as its tag");
            return Unsafe.As<Collider>(tag);
        }

        bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // A pair with a side contacts can push meets whether or not a trigger is in it, so only the layers
            // are left to ask, and a body with one collider has its layer filed on it: every pair of every
            // step at 2000 miners is answered without fetching the miners' colliders.
            if (proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb
                && FiledSide(sa, out int fa, out bool immovableA) && FiledSide(sb, out int fb, out bool immovableB)
                && !(immovableA && immovableB))
                return (_layerCollisions[fa] & (1u << fb)) != 0;
            var a = ColliderOf(proxyA);
            var b = ColliderOf(proxyB);
            if (a is null || b is null) return false;
            // A pair let into the tree before its colliders were filed is judged here. While the world
            // steps a filed layer is the object's layer (a change re-files the collider before the step).
            int la = a.filedLayer, lb = b.filedLayer;
            if (la < 0 || lb < 0 ? !LayersCollide(a.gameObject.layer, b.gameObject.layer) : (_layerCollisions[la] & (1u << lb)) == 0) return false;
            // Kinematic can change at any time, so this stays a per-step test.
            return a.isTrigger || b.isTrigger || !(a.IsImmovable && b.IsImmovable);
        }

        // The filed layer and whether contacts cannot push it, of a static collider or of a body with one
        // collider, as its collider's filedLayer and IsImmovable give them; false for any other shape.
        private static bool FiledSide(RigidBodyShape shape, out int layer, out bool immovable)
        {
            var tag = shape.RigidBody?.Tag;
            if (tag is Rigidbody rb)
            {
                layer = rb.soleLayer;
                immovable = rb.isKinematic;
                return layer >= 0 && rb.soleCollider is not null;
            }
            if (tag is not null)
            {
                layer = StaticCollider(tag).filedLayer;
                immovable = true;
                return layer >= 0;
            }
            layer = -1;
            immovable = false;
            return false;
        }

        bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = ColliderOf(shapeA);
            var b = ColliderOf(shapeB);
            if (a is null || b is null) return false;
            if (!a.isTrigger && !b.isTrigger) return true;
            if (penetration >= 0f)
            {
                long key = PairKey(a.physicsId, b.physicsId);
                if (_currentPairs.Add(key) && !_previousPairs.Contains(key)) _entered.Add(new TriggerPair(a, b, key));
            }
            return false;
        }

        private static readonly Comparison<TriggerPair> s_byPairEntry = static (x, y) => x.key.CompareTo(y.key);

        private static long PairKey(int x, int y)
            => x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;

        /// <summary>
        /// OnTriggerEnter for the pairs that started overlapping in the last step: each side's
        /// object, and its rigid body's object when that is another one, hears of the other
        /// collider. A pair whose collider was disabled by an earlier callback is dropped.
        /// </summary>
        public void DispatchTriggers()
        {
            // Jitter2 meets pairs in the order of its pair set, whose slots follow the process's random
            // hash seed; entries of one step go out in the order their colliders came into the world.
            if (_entered.Count > 1) _entered.Sort(s_byPairEntry);
            for (int i = 0; i < _entered.Count; i++)
            {
                var pair = _entered[i];
                if (!pair.StillValid) continue;
                Deliver(pair.a, pair.b);
                Deliver(pair.b, pair.a);
            }
            _entered.Clear();
        }

        private static void Deliver(Collider self, Collider other)
        {
            var go = self.gameObject;
            Engine.SendTriggerEnter(go, other);
            var owner = self.owner;
            if (owner is not null && !ReferenceEquals(owner.gameObject, go)) Engine.SendTriggerEnter(owner.gameObject, other);
        }
    }
}
