using System;

namespace Lode.UI
{
    /// <summary>What a sprite draws when it has no texture.</summary>
    public enum SpriteShape
    {
        /// <summary>A region of <see cref="Sprite.texture"/>.</summary>
        Texture,
        Rectangle,
        RoundedRectangle,
        Ellipse,
    }

    /// <summary>
    /// A picture for an <see cref="Image"/>: a region of a texture (in texture pixels, from the top
    /// left), or a shape drawn by the backend. Sprites are shared assets; copies of screens keep
    /// pointing at the same sprite.
    /// </summary>
    public sealed class Sprite : Object
    {
        public Texture2D? texture;
        public Rect rect;
        public SpriteShape shape;

        /// <summary>Corner radius of a rounded rectangle, in reference pixels.</summary>
        public float cornerRadius;

        public static Sprite Create(Texture2D texture, Rect rect, string? name = null)
        {
            ArgumentNullException.ThrowIfNull(texture);
            return new Sprite { texture = texture, rect = rect, shape = SpriteShape.Texture, name = name ?? texture.name };
        }

        public static Sprite Create(Texture2D texture, string? name = null) => Create(texture, new Rect(0, 0, texture.width, texture.height), name);

        public static Sprite CreateShape(SpriteShape shape, float cornerRadius = 0f, string? name = null)
        {
            if (shape == SpriteShape.Texture) throw new ArgumentException("A shape sprite needs a shape other than Texture", nameof(shape));
            return new Sprite { shape = shape, cornerRadius = cornerRadius, name = name ?? shape.ToString() };
        }

        /// <summary>The region as fractions of the texture (0..1, from the top left).</summary>
        public Rect uv
        {
            get
            {
                if (texture == null) return new Rect(0, 0, 1, 1);
                return new Rect(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);
            }
        }
    }
}
