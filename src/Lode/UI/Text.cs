namespace Lode.UI
{
    /// <summary>Where text sits in its rectangle.</summary>
    public enum TextAnchor
    {
        UpperLeft, UpperCenter, UpperRight,
        MiddleLeft, MiddleCenter, MiddleRight,
        LowerLeft, LowerCenter, LowerRight,
    }

    /// <summary>
    /// A text label. <see cref="fontSize"/> and <see cref="outlineWidth"/> are in reference pixels
    /// and scale with the canvas; an outline keeps the label readable over the 3D scene.
    /// </summary>
    public sealed class Text : Graphic
    {
        public string text = "";
        public int fontSize = 40;
        public TextAnchor alignment = TextAnchor.MiddleCenter;
        public bool bold;
        public Color outlineColor = Color.black;

        /// <summary>0 draws no outline.</summary>
        public float outlineWidth;

        public Text() => raycastTarget = false;

        internal override void Emit(UIDrawList list, in Rect screenRect, float pixelScale)
        {
            if (string.IsNullOrEmpty(text)) return;
            list.Add(new UIDrawItem
            {
                kind = UIDrawKind.Text,
                rect = screenRect,
                color = drawColor,
                uv = new Rect(0, 0, 1, 1),
                text = text,
                fontSize = fontSize * pixelScale,
                alignment = alignment,
                bold = bold,
                outlineColor = outlineColor * tint,
                outlineWidth = outlineWidth * pixelScale,
                source = this,
            });
        }
    }
}
