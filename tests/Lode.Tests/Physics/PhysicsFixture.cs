using System.Collections.Generic;
using System.Numerics;
using Lode;

namespace Lode.Tests.Physics
{
    /// <summary>Records every OnTriggerEnter its object hears.</summary>
    public sealed class TriggerLog : Behaviour
    {
        [System.NonSerialized] public readonly List<Collider> entered = new();

        protected internal override void OnTriggerEnter(Collider other) => entered.Add(other);
    }

    /// <summary>Sets its body's velocity every fixed step, as the game's units do.</summary>
    public sealed class Mover : Behaviour
    {
        public Vector3 velocity;

        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>();
            if (rb != null) rb.velocity = velocity;
        }
    }

    /// <summary>Disables a collider when its object hears of an entry, like a one-shot finish line.</summary>
    public sealed class DisableOnEnter : Behaviour
    {
        public Collider? target;

        protected internal override void OnTriggerEnter(Collider other)
        {
            if (target != null) target.enabled = false;
        }
    }

    internal static class Make
    {
        public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
        {
            var go = new GameObject(name) { layer = layer };
            go.transform.position = position;
            var box = go.AddComponent<BoxCollider>();
            box.size = size;
            box.isTrigger = trigger;
            go.AddComponent<TriggerLog>();
            return box;
        }

        /// <summary>A unit-like body: capsule, no gravity, rotation frozen, driven by a <see cref="Mover"/>.</summary>
        public static Rigidbody Unit(string name, Vector3 position, Vector3 velocity, bool trigger = false, int layer = 0, bool kinematic = false)
        {
            var go = new GameObject(name) { layer = layer };
            go.transform.position = position;
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.freezeRotation = true;
            rb.isKinematic = kinematic;
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = 0.5f;
            capsule.height = 2f;
            capsule.isTrigger = trigger;
            go.AddComponent<Mover>().velocity = velocity;
            go.AddComponent<TriggerLog>();
            return rb;
        }

        public static List<Collider> Log(Component c) => c.GetComponent<TriggerLog>()!.entered;
    }
}
