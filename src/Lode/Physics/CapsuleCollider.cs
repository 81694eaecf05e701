using System;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lode
{
    /// <summary>
    /// A capsule standing along the object's local y axis: <see cref="height"/> is the full height
    /// including both caps. The radius scales with the larger of the x and z scales, the height with y.
    /// </summary>
    public sealed class CapsuleCollider : Collider
    {
        [SerializeField] private Vector3 _center;
        [SerializeField] private float _radius = 0.5f;
        [SerializeField] private float _height = 2f;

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

        public float height
        {
            get => _height;
            set { _height = value; ShapeChanged(); }
        }

        internal override Vector3 LocalCenter => _center;

        private (float radius, float straight) Scaled(Vector3 scale)
        {
            float r = MathF.Abs(_radius) * MathF.Max(scale.X, scale.Z);
            float h = MathF.Abs(_height) * scale.Y;
            return (r, MathF.Max(0f, h - 2f * r));
        }

        internal override RigidBodyShape CreateShape(Vector3 scale)
        {
            var (r, straight) = Scaled(scale);
            if (straight < 1e-4f) return new SphereShape(Positive(r));
            return new CapsuleShape(Positive(r), straight);
        }

        internal override Bounds ComputeBounds(Vector3 worldCenter, Quaternion rotation, Vector3 scale)
        {
            var (r, straight) = Scaled(scale);
            var axis = Vector3.Abs(Products.Rotate(Vector3.UnitY, rotation) * (straight * 0.5f));
            return new Bounds(worldCenter, (axis + new Vector3(r)) * 2f);
        }
    }
}
