namespace CodeBase.Levels
{
    /// <summary>
    /// A level's look: the sky, new colours for named shared materials of the track and its
    /// scenery, and the kinds of scenery that the level tool lays beside the track.
    /// </summary>
    public class LevelTheme : DataAsset
    {
        [SerializeField] private Color _sky = Color.white;
        [SerializeField] private Dictionary<string, Color> _colors = new();
        [SerializeField] private string[] _sceneryKinds = Array.Empty<string>();
        [SerializeField] private bool _clouds = true;

        private readonly Dictionary<Material, Material> _recoloured = new(ReferenceEqualityComparer.Instance);

        public Color Sky => _sky;
        public IReadOnlyList<string> SceneryKinds => _sceneryKinds;
        /// <summary>The new colour of each named shared material that the theme changes.</summary>
        public IReadOnlyDictionary<string, Color> Colors => _colors;
        public bool Clouds => _clouds;

        /// <summary>The theme's own version of a named shared material, or the material itself when the theme leaves it alone.</summary>
        public Material Recolour(Material material)
        {
            if (_recoloured.TryGetValue(material, out var known) && known) return known;
            var name = Materials.NameOf(material);
            if (name == null || !_colors.TryGetValue(name, out var color)) return material;
            var own = new Material(material) { name = $"{this.name} {name}", color = color };
            _recoloured[material] = own;
            return own;
        }
    }
}
