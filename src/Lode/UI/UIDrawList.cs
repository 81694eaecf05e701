using System;

namespace Lode.UI
{
    public enum UIDrawKind { Rect, RoundedRect, Ellipse, Image, RawImage, Text }

    /// <summary>One thing to draw over the scene, in screen pixels (x right, y down, origin top left).</summary>
    public struct UIDrawItem
    {
        public UIDrawKind kind;
        public Rect rect;
        public Color color;

        /// <summary>Corner radius in screen pixels (RoundedRect).</summary>
        public float cornerRadius;

        /// <summary>Image and RawImage: the texture and its region as fractions from the top left.</summary>
        public Texture2D? texture;
        public Rect uv;

        /// <summary>Text: the string, its size in screen pixels, placement and look.</summary>
        public string? text;
        public float fontSize;
        public TextAnchor alignment;
        public bool bold;
        public Color outlineColor;
        public float outlineWidth;

        /// <summary>The graphic this item comes from.</summary>
        public Graphic? source;
    }

    /// <summary>
    /// The canvases' draw items in draw order (canvases by sorting order, then each tree parent
    /// first, siblings in order). A backend keeps one list and calls <see cref="Build"/> every frame;
    /// the storage is reused, so a steady screen allocates nothing.
    /// </summary>
    public sealed class UIDrawList
    {
        private UIDrawItem[] _items = new UIDrawItem[64];

        public int Count { get; private set; }

        public ReadOnlySpan<UIDrawItem> Items => new(_items, 0, Count);

        public ref readonly UIDrawItem this[int index]
        {
            get
            {
                if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
                return ref _items[index];
            }
        }

        public void Clear()
        {
            // Drop references so textures and graphics of a closed screen can go.
            Array.Clear(_items, 0, Count);
            Count = 0;
        }

        public void Add(in UIDrawItem item)
        {
            if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[Count++] = item;
        }

        /// <summary>Refills the list from the enabled canvases of the running world at the current screen size.</summary>
        public void Build()
        {
            Clear();
            UIEventSystem.Current.Collect(this);
        }
    }
}
