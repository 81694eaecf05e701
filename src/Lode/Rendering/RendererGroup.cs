using System.Numerics;

namespace Lode
{
    /// <summary>
    /// The renderers below one object, tested against the view as one: a crowd of figures made of
    /// many pieces costs the drawer one box test per figure instead of one per piece. The box
    /// (<see cref="center"/>, <see cref="size"/>, in this object's space) must hold every renderer
    /// below it in every pose; one that reaches out of it may be left out while it is still partly
    /// in view. A renderer belongs to the nearest enabled group above it (its own object included).
    /// </summary>
    public sealed class RendererGroup : Behaviour
    {
        [SerializeField] private Vector3 _center;
        [SerializeField] private Vector3 _size = Vector3.One;

        public Vector3 center
        {
            get => _center;
            set => _center = value;
        }

        public Vector3 size
        {
            get => _size;
            set => _size = value;
        }

        public Bounds localBounds => new(_center, _size);

        // Set by the drawer: the collect pass that last tested this group, and what it found.
        internal int testedPass;
        internal ViewTest verdict;

        protected internal override void OnEnable() => Renderer.RegroupBelow(transform);

        protected internal override void OnDisable() => Renderer.RegroupBelow(transform, leaving: this);
    }

    /// <summary>Where a box lies against the view.</summary>
    internal enum ViewTest : byte { Outside, Partly, Inside }
}
