using System;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Lode
{
    /// <summary>
    /// Base of the colliders. A collider belongs to the nearest enabled <see cref="Rigidbody"/> on
    /// its object or above it; with none it is static and follows its transform. A disabled
    /// collider leaves every contact and query; enabled again, an overlap counts as a new entry.
    /// Sizes scale with the transform's lossy scale.
    /// </summary>
    public abstract class Collider : Behaviour
    {
        /// <summary>A trigger reports entries (OnTriggerEnter) and makes no contact forces.</summary>
        public bool isTrigger;

        // Physics bookkeeping, owned by PhysicsSystem. physicsId is fresh for every enable
        // (0 while out of the world), so a re-enabled collider starts new trigger pairs.
        internal int physicsId;
        internal Rigidbody? owner;
        internal RigidBodyShape? shape;
        internal RigidBody? staticBody;
        internal int staticIndex = -1;
        internal int seenVersion;
        internal Vector3 builtScale;
        internal bool pending;
        // Where the collider is filed among the attached colliders of its layer (see PhysicsSystem).
        internal int filedLayer = -1;
        internal int layerSlot = -1;

        /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
        public Rigidbody? attachedRigidbody
        {
            get
            {
                if (physicsId != 0) Engine.World.physics.Flush();
                return owner;
            }
        }

        /// <summary>The world-space box around the collider, from its transform as it is now.</summary>
        public Bounds bounds
        {
            get
            {
                var t = transform;
                return ComputeBounds(t.TransformPoint(LocalCenter), t.rotation, AbsScale(t));
            }
        }

        /// <summary>The collider's centre in its object's local space.</summary>
        internal abstract Vector3 LocalCenter { get; }

        /// <summary>The collision shape at the given absolute scale, centred on the origin, in the object's axes.</summary>
        internal abstract RigidBodyShape CreateShape(Vector3 scale);

        internal abstract Bounds ComputeBounds(Vector3 worldCenter, Quaternion rotation, Vector3 scale);

        /// <summary>Neither static nor kinematic: something contacts can push.</summary>
        internal bool IsImmovable => owner is null || owner.isKinematic;

        internal static Vector3 AbsScale(Transform t) => Vector3.Abs(t.lossyScale);

        /// <summary>Tiny sizes keep Jitter's shapes valid.</summary>
        internal static float Positive(float v) => MathF.Max(v, 1e-4f);

        /// <summary>Called by subclasses when a size changes, so the shape is rebuilt.</summary>
        protected void ShapeChanged()
        {
            if (physicsId != 0) Engine.World.physics.Rebuild(this);
        }

        /// <summary>Pairs refused on the old layer may meet now, and contacts of the old one may have to go.</summary>
        internal void LayerChanged()
        {
            if (physicsId != 0) Engine.World.physics.LayerChanged(this);
        }

        protected internal override void OnEnable() => Engine.World.physics.AddCollider(this);

        protected internal override void OnDisable() => Engine.World.physics.RemoveCollider(this);
    }
}
