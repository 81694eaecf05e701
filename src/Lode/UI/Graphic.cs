using System;

namespace Lode.UI
{
    /// <summary>
    /// Base of everything drawn on a canvas. Graphics draw in tree order (a parent before its
    /// children, earlier siblings first), so later siblings and children lie on top; an enabled
    /// graphic with <see cref="raycastTarget"/> catches the pointer even when fully transparent.
    /// </summary>
    public abstract class Graphic : Behaviour
    {
        public Color color = Color.white;
        public bool raycastTarget = true;

        /// <summary>Tint of the pressed or disabled look, set by a <see cref="Selectable"/>; never stored.</summary>
        [NonSerialized] internal Color tint = Color.white;

        public RectTransform? rectTransform => GetComponent<RectTransform>();

        /// <summary>The colour the backend draws: <see cref="color"/> times the selectable's tint.</summary>
        public Color drawColor => color * tint;

        /// <summary>Adds this graphic's draw items for the given screen rectangle.</summary>
        internal abstract void Emit(UIDrawList list, in Rect screenRect, float pixelScale);
    }
}
