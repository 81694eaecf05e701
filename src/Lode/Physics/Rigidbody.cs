using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lode
{
    /// <summary>
    /// A body moved by the physics step. Its body exists while it is enabled in an active hierarchy
    /// and carries the colliders on its object and below it. Writing <c>transform.position</c> (or
    /// <see cref="position"/>) teleports it; after each step the body's position (and rotation,
    /// unless <see cref="freezeRotation"/>) is written back to the transform. A kinematic body
    /// moves only by its velocity and pushes dynamic bodies without being pushed.
    /// </summary>
    public sealed class Rigidbody : Behaviour
    {
        [SerializeField] private float _mass = 1f;
        [SerializeField] private bool _isKinematic;
        [SerializeField] private bool _useGravity = true;
        [SerializeField] private bool _freezeRotation;

        // Physics bookkeeping, owned by PhysicsSystem.
        internal RigidBody? body;
        internal readonly List<Collider> colliders = new();
        internal int bodyIndex = -1;
        // Its one collider and that collider's filed layer; null and -1 with none or several
        // (see PhysicsSystem.MayMeet and ColliderOf: the filters ask about these every step).
        internal Collider? soleCollider;
        internal int soleLayer = -1;
        // Its transform was marked dirty since the body last took its place from it or wrote it back
        // (set by the transform, see Transform.bodies); cleared only with the transform refreshed.
        internal bool moved;
        internal Rigidbody? nextOnObject;
        internal Vector3 lastPosition;
        internal Quaternion lastRotation;
        internal Vector3 velocityWhileOut;
        internal Vector3 angularVelocityWhileOut;

        public float mass
        {
            get => _mass;
            set
            {
                if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"Mass of {this} must be above 0, got {value}");
                _mass = value;
                ApplyMotion();
            }
        }

        public bool isKinematic
        {
            get => _isKinematic;
            set { _isKinematic = value; ApplyMotion(); }
        }

        public bool useGravity
        {
            get => _useGravity;
            set { _useGravity = value; ApplyMotion(); }
        }

        public bool freezeRotation
        {
            get => _freezeRotation;
            set { _freezeRotation = value; ApplyMotion(); }
        }

        /// <summary>Linear velocity in world units per second.</summary>
        public Vector3 velocity
        {
            get => body != null ? body.Velocity.ToNumerics() : velocityWhileOut;
            set
            {
                velocityWhileOut = value;
                if (body != null) body.Velocity = value.ToJ();
            }
        }

        /// <summary>Angular velocity in radians per second (world axes).</summary>
        public Vector3 angularVelocity
        {
            get => body != null ? body.AngularVelocity.ToNumerics() : angularVelocityWhileOut;
            set
            {
                angularVelocityWhileOut = value;
                if (body != null) body.AngularVelocity = value.ToJ();
            }
        }

        /// <summary>The body's position; setting it teleports the body and its transform at once.</summary>
        public Vector3 position
        {
            // A transform moved by code since the last step wins: the body follows it at the next step.
            get => body != null && !moved ? body.Position.ToNumerics() : transform.position;
            set
            {
                var t = transform;
                t.position = value;
                if (body == null) return;
                body.Position = value.ToJ();
                Engine.World.physics.PlacementsChanged();
                lastPosition = value;
                MarkSeen();
            }
        }

        /// <summary>The body's rotation; setting it turns the body and its transform at once.</summary>
        public Quaternion rotation
        {
            get => body != null && !moved ? body.Orientation.ToNumerics() : transform.rotation;
            set
            {
                var t = transform;
                t.rotation = value;
                if (body == null) return;
                var q = t.rotation;
                body.Orientation = q.ToJ();
                Engine.World.physics.PlacementsChanged();
                lastRotation = q;
                MarkSeen();
            }
        }

        /// <summary>Teleports the body (no sweep between the two places).</summary>
        public void MovePosition(Vector3 target) => position = target;

        public void MoveRotation(Quaternion target) => rotation = target;

        /// <summary>Adds a force for the next step (world units, mass-scaled).</summary>
        public void AddForce(Vector3 force)
        {
            if (body == null) return;
            var f = force.ToJ();
            body.AddForce(in f, true);
        }

        /// <summary>Pushes mass, kinematic, gravity and rotation settings into the body.</summary>
        internal void ApplyMotion()
        {
            if (body == null) return;
            if (_isKinematic)
            {
                // Infinite mass on a dynamic body: moves by its velocity, pushes but is not pushed,
                // and (unlike Jitter's kinematic type) still meets static triggers.
                var zero = JSymmetricMatrix.Zero;
                body.SetMassInertia(in zero, 0f, true);
            }
            else
            {
                body.SetMassInertia(MathF.Max(_mass, 1e-6f));
            }
            body.AffectedByGravity = _useGravity && !_isKinematic;
            body.AllowedMotion = _freezeRotation || _isKinematic ? MotionAxes.Linear : MotionAxes.All;
            if (_freezeRotation) body.AngularVelocity = JVector.Zero;
        }

        protected internal override void OnEnable() => Engine.World.physics.AddRigidbody(this);

        protected internal override void OnDisable() => Engine.World.physics.RemoveRigidbody(this);

        /// <summary>The body and its transform agree from here on: the transform is refreshed, so its next change tells the body again.</summary>
        internal void MarkSeen()
        {
            transform.Refreshed();
            moved = false;
        }

        internal void KeepVelocity()
        {
            if (body == null) return;
            velocityWhileOut = body.Velocity.ToNumerics();
            angularVelocityWhileOut = body.AngularVelocity.ToNumerics();
        }
    }
}
