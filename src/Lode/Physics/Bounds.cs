/*
 * Stores a box as centre and half size, and derives size, min and max from those two fields on
 * each access. Corner changes go through SetMinMax, which converts back, while the containment,
 * overlap and closest-point queries work on corners. Nothing here orders the corners, so a min
 * above its max yields negative extents, and Contains then rejects every point.
 */
using System;
using System.Numerics;

namespace Lode
{
    /// <summary>An axis-aligned box in world space.</summary>
    public struct Bounds : IEquatable<Bounds>
    {
        public Vector3 center;
        public Vector3 extents;

        public Bounds(Vector3 center, Vector3 size)
        {
            this.center = center;
            extents = size * 0.5f;
        }

        public Vector3 size
        {
            readonly get => extents * 2f;
            set => extents = value * 0.5f;
        }

        public Vector3 min
        {
            readonly get => center - extents;
            // Reads max before anything changes, so the opposite corner stays put while centre and
            // extents both move.
            set => SetMinMax(value, max);
        }

        public Vector3 max
        {
            readonly get => center + extents;
            set => SetMinMax(min, value);
        }

        public void SetMinMax(Vector3 min, Vector3 max)
        {
            // Corners 1 and 5 on an axis give extents 2 and centre 3.
            extents = (max - min) * 0.5f;
            center = min + extents;
        }

        /// <summary>Grows the box to hold <paramref name="point"/>.</summary>
        public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

        /// <summary>
        /// A default box is a point at the origin, so growing one from it also takes in the origin.
        /// </summary>
        public void Encapsulate(Bounds other)
        {
            Encapsulate(other.min);
            Encapsulate(other.max);
        }

        /// <summary>
        /// The amount is added to the full size: 2 moves each face out by 1, and a negative amount
        /// shrinks the box.
        /// </summary>
        public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

        /// <summary>True when the point lies inside or on the box.</summary>
        public readonly bool Contains(Vector3 point)
        {
            var lo = min;
            var hi = max;
            return point.X >= lo.X && point.X <= hi.X && point.Y >= lo.Y && point.Y <= hi.Y && point.Z >= lo.Z && point.Z <= hi.Z;
        }

        /// <summary>True when the two boxes overlap or touch.</summary>
        public readonly bool Intersects(Bounds other)
        {
            var lo = min;
            var hi = max;
            var olo = other.min;
            var ohi = other.max;
            return lo.X <= ohi.X && hi.X >= olo.X && lo.Y <= ohi.Y && hi.Y >= olo.Y && lo.Z <= ohi.Z && hi.Z >= olo.Z;
        }

        public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, min, max);

        public readonly bool Equals(Bounds other) => center == other.center && extents == other.extents;

        public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

        public override readonly int GetHashCode() => HashCode.Combine(center, extents);

        public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

        public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

        public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
    }
}
