using System;
using System.Numerics;

namespace Lode
{
    internal sealed class RandomState
    {
        // xoshiro128** — small, fast and the same on every runtime.
        private uint _s0, _s1, _s2, _s3;

        public RandomState() => Seed(Environment.TickCount);

        public void Seed(int seed)
        {
            ulong z = (ulong)(uint)seed;
            _s0 = Next64(ref z); _s1 = Next64(ref z); _s2 = Next64(ref z); _s3 = Next64(ref z);
            if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;

            static uint Next64(ref ulong x)
            {
                // splitmix64 spreads the seed over the state.
                ulong r = x += 0x9E3779B97F4A7C15UL;
                r = (r ^ (r >> 30)) * 0xBF58476D1CE4E5B9UL;
                r = (r ^ (r >> 27)) * 0x94D049BB133111EBUL;
                return (uint)((r ^ (r >> 31)) >> 16);
            }
        }

        public (uint, uint, uint, uint) Get() => (_s0, _s1, _s2, _s3);

        public void Set((uint, uint, uint, uint) s) => (_s0, _s1, _s2, _s3) = s;

        public uint NextUInt()
        {
            uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
            uint t = _s1 << 9;
            _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
            _s2 ^= t;
            _s3 = BitOperations.RotateLeft(_s3, 11);
            return result;
        }
    }

    /// <summary>The one seedable generator of the game, so tests and the level tool repeat.</summary>
    public static class Random
    {
        private static RandomState S => Engine.World.random;

        public static void InitState(int seed) => S.Seed(seed);

        /// <summary>The generator's full state, to run a seeded side job and then carry on unchanged.</summary>
        public static State state
        {
            get => new(S.Get());
            set => S.Set(value.Words);
        }

        public readonly record struct State((uint, uint, uint, uint) Words);

        /// <summary>A whole number in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
        public static int Range(int minInclusive, int maxExclusive)
        {
            if (maxExclusive <= minInclusive) return minInclusive;
            ulong span = (ulong)((long)maxExclusive - minInclusive);
            return (int)(minInclusive + (long)((S.NextUInt() * span) >> 32));
        }

        /// <summary>A number in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
        public static float Range(float min, float max) => min + (max - min) * value;

        /// <summary>A number in [0, 1], both ends included.</summary>
        public static float value => (float)(S.NextUInt() / (double)uint.MaxValue);

        public static Vector3 insideUnitSphere
        {
            get
            {
                while (true)
                {
                    var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                    if (v.LengthSquared() <= 1f) return v;
                }
            }
        }

        public static Vector2 insideUnitCircle
        {
            get
            {
                while (true)
                {
                    var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                    if (v.LengthSquared() <= 1f) return v;
                }
            }
        }
    }
}
