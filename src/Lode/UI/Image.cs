namespace Lode.UI
{
    /// <summary>
    /// A sprite, or without one a plain rectangle of <see cref="color"/> (rounded by
    /// <see cref="cornerRadius"/>, for panels). The sprite is tinted by the colour.
    /// </summary>
    public sealed class Image : Graphic
    {
        public Sprite? sprite;

        /// <summary>Corner radius of a sprite-less panel, in reference pixels.</summary>
        public float cornerRadius;

        internal override void Emit(UIDrawList list, in Rect screenRect, float pixelScale)
        {
            var item = new UIDrawItem { rect = screenRect, color = drawColor, uv = new Rect(0, 0, 1, 1), source = this };
            var s = sprite;
            if (s == null)
            {
                item.kind = cornerRadius > 0 ? UIDrawKind.RoundedRect : UIDrawKind.Rect;
                item.cornerRadius = cornerRadius * pixelScale;
            }
            else
            {
                switch (s.shape)
                {
                    case SpriteShape.Texture when s.texture != null:
                        item.kind = UIDrawKind.Image;
                        item.texture = s.texture;
                        item.uv = s.uv;
                        break;
                    case SpriteShape.RoundedRectangle:
                        item.kind = UIDrawKind.RoundedRect;
                        item.cornerRadius = s.cornerRadius * pixelScale;
                        break;
                    case SpriteShape.Ellipse:
                        item.kind = UIDrawKind.Ellipse;
                        break;
                    default:
                        item.kind = UIDrawKind.Rect;
                        break;
                }
            }
            list.Add(in item);
        }
    }
}
