using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lode
{
    /// <summary>
    /// A collider's shape placed off its body's origin (a miner's capsule stands on its feet), carrying the
    /// layer its collider was filed under: the tree's filter judges crowds of these pairs every step, and
    /// reads the layer here instead of going through the body and its tag to the component.
    /// </summary>
    internal sealed class PlacedShape(RigidBodyShape shape, JVector translation, JMatrix transformation, int layer)
        : TransformedShape(shape, translation, transformation)
    {
        public readonly int layer = layer;
    }
}
