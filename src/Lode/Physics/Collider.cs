namespace Lode
{
    /// <summary>Base of the colliders; a collider with no rigid body above it is static.</summary>
    public abstract class Collider : Behaviour
    {
        public bool isTrigger;
    }
}
