using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lode
{
    /// <summary>
    /// A collider's shape placed off its body's origin (a miner's capsule stands on its feet), carrying the
    /// layer its collider was filed under: the tree's filter judges crowds of these pairs every step, and
    /// reads the layer here instead of going through the body and its tag to the component.
    /// </summary>
    internal sealed class PlacedShape : TransformedShape
    {
        public readonly int layer;
        // The turn as a quaternion, made once: the wrapped shape's box is asked for every step for every
        // miner, and the base makes it again from the matrix each time (the same value).
        private readonly JQuaternion _turn;
        private readonly bool _rotation;
        // Unturned in its body (a miner's capsule stands upright): the body's orientation is the shape's.
        private readonly bool _unturned;

        public PlacedShape(RigidBodyShape shape, JVector translation, JMatrix transformation, int layer)
            : base(shape, translation, transformation)
        {
            this.layer = layer;
            _rotation = MathHelper.IsRotationMatrix(transformation);
            if (_rotation) _turn = JQuaternion.CreateFromMatrix(transformation);
            _unturned = _rotation && IsIdentity(_turn);
        }

        public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
        {
            if (!_rotation)
            {
                base.CalculateBoundingBox(orientation, position, out box);
                return;
            }
            // A body that never turns (a miner's) carries the offset as it is: the same point without the rotation's products.
            var at = IsIdentity(orientation) ? Translation + position : JVector.Transform(Translation, orientation) + position;
            if (_unturned) OriginalShape.CalculateBoundingBox(orientation, at, out box);
            else OriginalShape.CalculateBoundingBox(orientation * _turn, at, out box);
        }

        private static bool IsIdentity(in JQuaternion q) => q.W == 1f && q.X == 0f && q.Y == 0f && q.Z == 0f;
    }
}
