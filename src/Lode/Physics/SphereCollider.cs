/*
 * Gives the physics step a ball whose shape and bounds both take their size from ScaledRadius, so
 * they agree under scaling; the setters store first, then call ShapeChanged.
 */
using System;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lode
{
    /// <summary>A sphere collider; the radius scales with the largest axis of the lossy scale.</summary>
    public sealed class SphereCollider : Collider
    {
        [SerializeField] private Vector3 _center;
        [SerializeField] private float _radius = 0.5f;

        public Vector3 center
        {
            get => _center;
            set { _center = value; ShapeChanged(); }
        }

        public float radius
        {
            get => _radius;
            set { _radius = value; ShapeChanged(); }
        }

        internal override Vector3 LocalCenter => _center;

        /// <summary>
        /// A negative radius counts by its size: -0.5 at scale (1, 3, 2) gives 1.5.
        /// </summary>
        private float ScaledRadius(Vector3 scale) => MathF.Abs(_radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));

        internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(Positive(ScaledRadius(scale)));

        /// <summary>
        /// Rotation is ignored because turning a sphere leaves its box unchanged; each edge is the
        /// diameter, 3 for a scaled radius of 1.5.
        /// </summary>
        internal override Bounds ComputeBounds(Vector3 worldCenter, Quaternion rotation, Vector3 scale)
            => new(worldCenter, new Vector3(ScaledRadius(scale) * 2f));
    }
}
