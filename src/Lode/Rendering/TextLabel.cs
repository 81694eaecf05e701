namespace Lode
{
    public enum TextAlignment { Left, Center, Right }

    /// <summary>
    /// Text placed in the 3D scene at the object's position. It always reads left to right;
    /// with <see cref="faceCamera"/> it turns to the camera, otherwise it lies in the plane of the
    /// object's right and up axes. Labels are drawn flat over the 3D scene.
    /// </summary>
    public class TextLabel : Behaviour
    {
        public string text = "";

        /// <summary>Line height in world units (scaled by the object's y scale).</summary>
        public float fontSize = 1f;
        public Color color = Color.white;
        public TextAlignment alignment = TextAlignment.Center;
        public bool faceCamera = true;

        /// <summary>Bold face of the font.</summary>
        public bool bold;

        /// <summary>Width of the outline around the glyphs, in world units like <see cref="fontSize"/>; 0 draws none.</summary>
        public float outlineWidth;
        public Color outlineColor = Color.black;

        /// <summary>Labels draw in rising order; within one order the farther label first, so a nearer one reads on top.</summary>
        public int sortingOrder;

        protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Current.labels, this);

        protected internal override void OnDisable() => RenderWorld.Remove(RenderWorld.Current.labels, this);
    }
}
