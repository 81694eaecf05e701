using System;
using System.Numerics;

namespace Lode
{
    /// <summary>An axis-aligned box: centre and size, with its corners as min and max.</summary>
    public struct Bounds : IEquatable<Bounds>
    {
        public Vector3 center;
        private Vector3 _extents;

        public Bounds(Vector3 center, Vector3 size)
        {
            this.center = center;
            _extents = size * 0.5f;
        }

        public Vector3 size
        {
            readonly get => _extents * 2f;
            set => _extents = value * 0.5f;
        }

        /// <summary>Half the size.</summary>
        public Vector3 extents
        {
            readonly get => _extents;
            set => _extents = value;
        }

        public Vector3 min
        {
            readonly get => center - _extents;
            set => SetMinMax(value, max);
        }

        public Vector3 max
        {
            readonly get => center + _extents;
            set => SetMinMax(min, value);
        }

        public void SetMinMax(Vector3 min, Vector3 max)
        {
            _extents = (max - min) * 0.5f;
            center = min + _extents;
        }

        /// <summary>Grows the box to hold the point.</summary>
        public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

        /// <summary>Grows the box to hold the other box.</summary>
        public void Encapsulate(Bounds other)
        {
            Encapsulate(other.min);
            Encapsulate(other.max);
        }

        /// <summary>Grows every side by half of <paramref name="amount"/>.</summary>
        public void Expand(float amount) => _extents += new Vector3(amount * 0.5f);

        /// <summary>Inside or on the surface.</summary>
        public readonly bool Contains(Vector3 point)
        {
            var lo = min;
            var hi = max;
            return point.X >= lo.X && point.X <= hi.X && point.Y >= lo.Y && point.Y <= hi.Y && point.Z >= lo.Z && point.Z <= hi.Z;
        }

        public readonly bool Intersects(Bounds other)
        {
            var a0 = min; var a1 = max; var b0 = other.min; var b1 = other.max;
            return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
        }

        public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, min, max);

        /// <summary>The axis-aligned box around this box carried through <paramref name="m"/> (row-vector layout).</summary>
        public readonly Bounds Transformed(Matrix4x4 m)
        {
            var c = Vector3.Transform(center, m);
            // Each world half-extent is the sum of the absolute matrix rows weighted by the local extents.
            var e = _extents;
            var x = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * e.X;
            var y = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * e.Y;
            var z = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * e.Z;
            var b = new Bounds { center = c };
            b._extents = x + y + z;
            return b;
        }

        public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
        public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
        public readonly bool Equals(Bounds o) => center == o.center && _extents == o._extents;
        public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
        public override readonly int GetHashCode() => HashCode.Combine(center, _extents);
        public override readonly string ToString() => $"Center: {center}, Extents: {_extents}";
    }
}
