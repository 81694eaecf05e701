namespace CodeBase.Platforms
{
    /// <summary>Base of every platform of a track.</summary>
    public class Platform : Behaviour
    {
        [SerializeField] private MeshRenderer? _meshRenderer;

        /// <summary>The Z size of the visible surface in world space.</summary>
        public float Length => _meshRenderer != null ? _meshRenderer!.bounds.size.Z : throw new InvalidOperationException($"{this} has no surface renderer");

        public virtual void Initialize() { }
    }
}
