namespace Lode.UI
{
    /// <summary>A texture region (<see cref="uvRect"/>, fractions from the top left) tinted by the colour; a plain rectangle without a texture.</summary>
    public sealed class RawImage : Graphic
    {
        public Texture2D? texture;
        public Rect uvRect = new(0, 0, 1, 1);

        internal override void Emit(UIDrawList list, in Rect screenRect, float pixelScale)
        {
            var tex = texture;
            list.Add(new UIDrawItem
            {
                kind = tex != null ? UIDrawKind.RawImage : UIDrawKind.Rect,
                rect = screenRect,
                color = drawColor,
                texture = tex,
                uv = uvRect,
                source = this,
            });
        }
    }
}
