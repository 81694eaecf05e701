namespace Lode
{
    /// <summary>
    /// Something the backend draws. <see cref="sharedMaterial"/> may be shared by many renderers;
    /// <see cref="material"/> gives this renderer its own copy on first use (later reads return the
    /// same copy), so changing its colour touches no other renderer. Registered for drawing while
    /// enabled and active.
    /// </summary>
    public abstract class Renderer : Behaviour
    {
        [SerializeField] private Material? _sharedMaterial;

        // Runtime only: a copy of this renderer must make its own instance again.
        [System.NonSerialized] private Material? _ownMaterial;

        public Material? sharedMaterial
        {
            get => _sharedMaterial;
            set
            {
                _sharedMaterial = value;
                if (!ReferenceEquals(value, _ownMaterial)) _ownMaterial = null;
            }
        }

        /// <summary>This renderer's own material: a copy of the shared one made on first use.</summary>
        public Material material
        {
            get
            {
                if (_ownMaterial != null) return _ownMaterial;
                var copy = _sharedMaterial != null ? new Material(_sharedMaterial) : new Material();
                copy.name = (_sharedMaterial != null ? _sharedMaterial.name : "Default") + " (Instance)";
                _ownMaterial = copy;
                _sharedMaterial = copy;
                return copy;
            }
            set => sharedMaterial = value;
        }

        /// <summary>The mesh this renderer draws (null draws nothing).</summary>
        public abstract Mesh? drawnMesh { get; }

        /// <summary>The local box of the drawn mesh.</summary>
        public Bounds localBounds => drawnMesh != null ? drawnMesh.bounds : default;

        /// <summary>The world axis-aligned box around the drawn mesh, through the transform's scale and rotation.</summary>
        public Bounds bounds => localBounds.Transformed(transform.localToWorldMatrix);

        /// <summary>Whether the backend should draw it this frame.</summary>
        public bool isVisible => isActiveAndEnabled && drawnMesh != null;

        /// <summary>The nearest enabled group above this renderer, kept up to date while it is enabled (null for none).</summary>
        internal RendererGroup? group;

        /// <summary>The drawer's batch this renderer went into last (the drawer checks it still fits).</summary>
        internal DrawList.Batch? drawBatch;

        protected internal override void OnEnable()
        {
            group = FindGroup(transform, null);
            RenderWorld.Add(RenderWorld.Current.renderers, this);
        }

        private static RendererGroup? FindGroup(Transform? t, RendererGroup? leaving)
        {
            for (; t != null; t = t.parent)
            {
                var list = t.gameObject.components;
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is RendererGroup g && g.enabled && !g.isDestroyed && !ReferenceEquals(g, leaving)) return g;
            }
            return null;
        }

        /// <summary>
        /// Finds the group again for every renderer at or below <paramref name="top"/>: a group came or
        /// went there, or the subtree moved to another parent.
        /// </summary>
        internal static void RegroupBelow(Transform top, RendererGroup? leaving = null)
        {
            var list = top.gameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Renderer r) r.group = FindGroup(top, leaving);
            var children = top.children;
            for (int i = 0; i < children.Count; i++) RegroupBelow(children[i], leaving);
        }

        protected internal override void OnDisable() => RenderWorld.Remove(RenderWorld.Current.renderers, this);
    }

    /// <summary>Draws a mesh with a material.</summary>
    public class MeshRenderer : Renderer
    {
        [SerializeField] private Mesh? _mesh;

        public Mesh? mesh
        {
            get => _mesh;
            set => _mesh = value;
        }

        public override Mesh? drawnMesh => _mesh;
    }

    /// <summary>A mesh drawn like <see cref="MeshRenderer"/>; poses come from an <see cref="AnimatorPose"/> moving child transforms.</summary>
    public class SkinnedMeshRenderer : Renderer
    {
        [SerializeField] private Mesh? _sharedMesh;

        public Mesh? sharedMesh
        {
            get => _sharedMesh;
            set => _sharedMesh = value;
        }

        public Mesh? mesh
        {
            get => _sharedMesh;
            set => _sharedMesh = value;
        }

        public override Mesh? drawnMesh => _sharedMesh;
    }
}
