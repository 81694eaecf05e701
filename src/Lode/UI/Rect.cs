/*
 * Holds a rectangle as one corner and a size, deriving far edges and centre on each read. It fixes
 * no y direction: layout frames use it y up, so yMin is the bottom, screen rectangles y down, so
 * yMin is the top.
 */
using System;
using System.Globalization;
using System.Numerics;

namespace Lode.UI
{
    /// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
    [Serializable]
    public struct Rect : IEquatable<Rect>
    {
        /// <summary>
        /// Sizes are not checked; with a zero or negative one, Contains is false for every point.
        /// </summary>
        public float x, y, width, height;

        public Rect(float x, float y, float width, float height)
        {
            this.x = x; this.y = y; this.width = width; this.height = height;
        }

        public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

        /// <summary>
        /// Edges must come ordered, as LayoutFrame.ToScreen ensures: x edges 10 and 110 give width
        /// 100, swapped they give -100.
        /// </summary>
        public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

        public readonly float xMin => x;
        public readonly float yMin => y;
        public readonly float xMax => x + width;
        public readonly float yMax => y + height;
        public readonly Vector2 position => new(x, y);
        public readonly Vector2 size => new(width, height);
        public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

        /// <summary>Minimum edges inclusive, maximum edges exclusive, so two touching rectangles never share a point.</summary>
        public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

        /// <summary>
        /// Exact float comparison without tolerance, so rectangles differing only by rounding are
        /// unequal.
        /// </summary>
        public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
        public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
        public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
        public static bool operator ==(Rect a, Rect b) => a.Equals(b);
        public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

        /// <summary>
        /// Rounds to two decimals, so unequal rectangles can print alike.
        /// </summary>
        public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"(x {x:0.##}, y {y:0.##}, w {width:0.##}, h {height:0.##})");
    }
}
