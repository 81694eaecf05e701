namespace Lode
{
    public enum MaterialMode
    {
        /// <summary>Shaded by the directional light and ambient light, fogged.</summary>
        Lit,

        /// <summary>Flat colour (effects, markers); no light, no fog.</summary>
        Unlit,

        /// <summary>Lit and blended by its alpha, drawn after the solid things, far to near.</summary>
        Transparent,
    }

    /// <summary>How a surface looks: a colour, an optional texture multiplied in, and a mode.</summary>
    public sealed class Material : Object
    {
        public Color color = Color.white;
        public Texture2D? mainTexture;
        public MaterialMode mode = MaterialMode.Lit;

        public Material() { name = "Material"; }

        public Material(Color color, MaterialMode mode = MaterialMode.Lit)
        {
            name = "Material";
            this.color = color;
            this.mode = mode;
        }

        /// <summary>A copy of <paramref name="other"/> (the texture is shared).</summary>
        public Material(Material other)
        {
            name = other.name;
            color = other.color;
            mainTexture = other.mainTexture;
            mode = other.mode;
        }
    }
}
