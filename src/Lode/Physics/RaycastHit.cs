using System.Numerics;

namespace Lode
{
    /// <summary>What a ray or sphere cast found.</summary>
    public struct RaycastHit
    {
        /// <summary>The collider hit.</summary>
        public Collider collider;

        /// <summary>The contact point on the collider, in world space.</summary>
        public Vector3 point;

        /// <summary>The surface normal at the contact, pointing back towards the cast.</summary>
        public Vector3 normal;

        /// <summary>How far the ray or sphere travelled to the hit; 0 when the cast starts inside the collider.</summary>
        public float distance;

        public readonly Transform transform => collider.transform;

        public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
    }

    /// <summary>Whether a query reports trigger colliders.</summary>
    public enum QueryTriggerInteraction
    {
        /// <summary>The project default: triggers are ignored.</summary>
        UseGlobal,
        Ignore,
        Collide,
    }
}
