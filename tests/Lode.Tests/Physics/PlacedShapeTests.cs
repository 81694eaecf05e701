using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lode.Tests.Physics
{
    /// <summary>
    /// A placed shape (a miner's capsule on its feet, a box off its body's centre) gives the box Jitter2's own
    /// transformed shape gives, to the bit: the tree's pairs, and so every contact, stay as they were.
    /// </summary>
    public class PlacedShapeTests
    {
        public static TheoryData<float, float, float, float> Placements => new()
        {
            // pitch of the shape's turn in its body (and half of it as a roll), yaw and pitch of the body, offset up
            { 0f, 0f, 0f, 0.375f },
            { 0f, 37f, 0f, 0.375f },
            { 0f, 123f, -61f, 1.5f },
            { 90f, 0f, 0f, 0.2f },
            { 33f, -170f, 12f, -0.4f },
        };

        [Theory, MemberData(nameof(Placements))]
        public void ItsBoxIsTheTransformedShapesBox(float turnPitch, float bodyYaw, float bodyPitch, float up)
        {
            var turn = Quaternions.Euler(turnPitch, 0f, turnPitch * 0.5f).ToJ();
            var matrix = JMatrix.CreateFromQuaternion(turn);
            var offset = new JVector(0.05f, up, -0.1f);
            var placed = new PlacedShape(new CapsuleShape(0.17f, 0.41f), offset, matrix, 8);
            var plain = new TransformedShape(new CapsuleShape(0.17f, 0.41f), offset, matrix);
            var orientation = Quaternions.Euler(bodyPitch, bodyYaw, 0f).ToJ();
            var position = new JVector(3.25f, -0.7f, 41.9f);
            placed.CalculateBoundingBox(orientation, position, out var a);
            plain.CalculateBoundingBox(orientation, position, out var b);
            Assert.Equal((b.Min.X, b.Min.Y, b.Min.Z, b.Max.X, b.Max.Y, b.Max.Z), (a.Min.X, a.Min.Y, a.Min.Z, a.Max.X, a.Max.Y, a.Max.Z));
        }
    }
}
