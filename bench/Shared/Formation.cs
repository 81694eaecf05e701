using System;
using CodeBase.Crowd;

namespace Bench
{
    /// <summary>Crowds of any size for the benchmarks: the formation grows to hold them.</summary>
    public static class Formation
    {
        /// <summary>The game's own formation radius (217 slots).</summary>
        public const int GameRadius = 10;
        public const int FullCrowd = 217;
        public const int MaxCrowd = 2000;

        /// <summary>The smallest hexagonal formation that holds <paramref name="crowd"/> miners, never below the game's own.</summary>
        public static int Radius(int crowd)
        {
            int r = GameRadius;
            while (3 * (r - 1) * (r - 2) + 1 < crowd) r++;
            return r;
        }

        /// <summary>Spawns or removes miners until the crowd is exactly <paramref name="crowd"/>.</summary>
        public static void Fill(CrowdGenerator generator, int crowd)
        {
            if (generator.UnitsCount > crowd) generator.DestroyUnits(generator.UnitsCount - crowd);
            generator.SpawnUnits(crowd - generator.UnitsCount);
            if (generator.UnitsCount != crowd)
                throw new InvalidOperationException($"The formation holds {generator.UnitsCount} units, expected {crowd}");
        }
    }
}
