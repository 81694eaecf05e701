/*
 * Describes one box to the physics code twice, as a Jitter shape and as a world-axis bounding box,
 * both from the absolute size times the given scale. Setting the centre or size calls
 * ShapeChanged, which rebuilds a collider already in the world.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lode
{
    /// <summary>A box collider: <see cref="center"/> and full <see cref="size"/> in the object's local space.</summary>
    public sealed class BoxCollider : Collider
    {
        [SerializeField] private Vector3 _center;
        [SerializeField] private Vector3 _size = Vector3.One;

        public Vector3 center
        {
            get => _center;
            set { _center = value; ShapeChanged(); }
        }

        public Vector3 size
        {
            get => _size;
            set { _size = value; ShapeChanged(); }
        }

        internal override Vector3 LocalCenter => _center;

        internal override RigidBodyShape CreateShape(Vector3 scale)
        {
            // Positive raises a zero side to 1e-4. The centre is left out because the shape is
            // built around the origin.
            var s = Vector3.Abs(_size) * scale;
            return new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z));
        }

        internal override Bounds ComputeBounds(Vector3 worldCenter, Quaternion rotation, Vector3 scale)
        {
            var half = Vector3.Abs(_size) * scale * 0.5f;
            // System.Numerics multiplies row vectors, so each world axis reads down one column:
            // half sizes (1, 2, 3) turned 90 degrees about y give extents (3, 2, 1).
            var m = Matrix4x4.CreateFromQuaternion(rotation);
            // Extents of a rotated box: the absolute rotation applied to the half sizes.
            var ext = new Vector3(
                System.MathF.Abs(m.M11) * half.X + System.MathF.Abs(m.M21) * half.Y + System.MathF.Abs(m.M31) * half.Z,
                System.MathF.Abs(m.M12) * half.X + System.MathF.Abs(m.M22) * half.Y + System.MathF.Abs(m.M32) * half.Z,
                System.MathF.Abs(m.M13) * half.X + System.MathF.Abs(m.M23) * half.Y + System.MathF.Abs(m.M33) * half.Z);
            return new Bounds(worldCenter, ext * 2f);
        }
    }
}
