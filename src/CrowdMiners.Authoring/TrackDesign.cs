using System;
using System.Collections.Generic;
using CodeBase.Bonuses;
using CodeBase.Content;
using CodeBase.Levels;
using CodeBase.Platforms;
using CodeBase.Resources;
using Lode;
using Object = Lode.Object;
using Random = Lode.Random;

namespace CrowdMiners.Authoring
{
    /// <summary>
    /// Deals the contents of a laid-out track for a difficulty from 1 (a first level) to 10 (the
    /// hardest): the gates of every row, the obstacles and the ore fields. Every row of gates holds
    /// one good gate beside the middle and, in a row of three, its worst gate in the middle, so a
    /// crowd that is never steered takes the worst one. Obstacles always leave a lane free, and
    /// the middle lane is blocked somewhere on every obstacle platform. Ore fields span the track
    /// and grow longer and harder with the difficulty, so that a big crowd digs more than a small one.
    /// </summary>
    public static class TrackDesign
    {
        public const int Easiest = 1;
        public const int Hardest = 10;
        public const int OreBlocksPerHalfRow = 4;

        public static void Deal(LevelGenerator generator, int difficulty)
        {
            if (difficulty < Easiest || difficulty > Hardest) throw new ToolException($"--difficulty must be {Easiest} to {Hardest}, got {difficulty}");
            foreach (var platform in generator.SpawnedPlatforms)
            {
                switch (platform)
                {
                    case MultiplierPlatform:
                        DealGates(platform.GetComponent<MultipliersSpawner>()!, difficulty);
                        break;
                    case ObstaclePlatform:
                        DealObstacles(platform.GetComponent<ObstaclesSpawner>()!, difficulty);
                        break;
                    case OrePlatform ore:
                        DealOre(ore.OreSpawner!, difficulty);
                        break;
                }
            }
        }

        // ---- gates ----

        private static void DealGates(MultipliersSpawner spawner, int d)
        {
            foreach (var row in spawner.SpawnedGatesField)
            {
                var gates = row.items;
                var good = Good(d);
                var worst = Worst(d);
                var third = Third(d);
                bool goodLeft = Random.Range(0, 2) == 0;
                if (gates.Length == 3)
                {
                    Set(gates[1]!, worst);
                    Set(gates[goodLeft ? 0 : 2]!, good);
                    Set(gates[goodLeft ? 2 : 0]!, third);
                }
                else if (gates.Length == 2)
                {
                    Set(gates[goodLeft ? 0 : 1]!, good);
                    Set(gates[goodLeft ? 1 : 0]!, d <= 2 ? third : worst);
                }
                else
                {
                    foreach (var g in gates) Set(g!, good);
                }
            }
        }

        private static void Set(Gates gate, (char op, int value) e) => gate.SetExpression(e.op, e.value);

        private static (char, int) Good(int d)
        {
            if (Random.Range(0f, 1f) < 0.35f + 0.03f * d)
                return ('x', d >= 6 && Random.Range(0f, 1f) < 0.35f ? 3 : 2);
            return ('+', Random.Range(4 + d, 10 + 2 * d));
        }

        private static (char, int) Worst(int d)
        {
            if (Random.Range(0, 2) == 0) return (':', 2 + (d >= 5 ? Random.Range(0, 2) : 0) + (d >= 9 ? 1 : 0));
            return ('-', Random.Range(3 + 2 * d, 7 + 3 * d));
        }

        private static (char, int) Third(int d)
        {
            if (d <= 3) return ('+', Random.Range(2, 6));
            if (d <= 6) return Random.Range(0f, 1f) < 0.4f ? ('+', Random.Range(2, 5)) : ('-', Random.Range(1 + d, 4 + d));
            return Random.Range(0, 3) == 0 ? (':', 2) : ('-', Random.Range(2 + d, 5 + 2 * d));
        }

        // ---- obstacles: rows of three places across the track ----

        private static void DealObstacles(ObstaclesSpawner spawner, int d)
        {
            var points = EditorValues.Get<Transform[]>(spawner, "_obstacleSpawnPoints");
            var kit = EditorValues.Get<ObstaclesKit>(spawner, "_obstaclesKit");
            foreach (var point in points)
                for (int i = point.childCount - 1; i >= 0; i--) Object.DestroyImmediate(point.GetChild(i).gameObject);

            int rows = points.Length / 3;
            int middleRow = Random.Range(0, rows);
            for (int r = 0; r < rows; r++)
            {
                // One obstacle a row at first, two later; never three, so a lane stays open.
                int count = d <= 2 ? 1 : d <= 6 ? (Random.Range(0f, 1f) < 0.2f + 0.1f * d ? 2 : 1) : 2;
                if (d <= 1 && r % 2 == 1) count = 0;
                var lanes = new List<int> { 0, 1, 2 };
                var chosen = new List<int>();
                if (r == middleRow) { chosen.Add(1); lanes.Remove(1); }
                while (chosen.Count < count)
                {
                    int pick = lanes[Random.Range(0, lanes.Count)];
                    lanes.Remove(pick);
                    chosen.Add(pick);
                }
                foreach (int lane in chosen)
                {
                    var point = points[r * 3 + lane];
                    var obstacle = Object.Instantiate(kit.GetRandomObstacle(), point.position, point.rotation);
                    obstacle.transform.SetParent(point, true);
                }
            }
        }

        // ---- ore ----

        private static void DealOre(OreSpawner spawner, int d)
        {
            int rows = Math.Clamp(2 + d + Random.Range(0, 2), 3, PlatformTemplates.MaxOreRows);
            var (left, right) = Hardness(d);
            if (Random.Range(0, 2) == 0) (left, right) = (right, left);
            EditorValues.Set(spawner, "_partWidth", OreBlocksPerHalfRow);
            spawner.SetHalves(left, rows, right, rows);
            spawner.RebuildOre();
        }

        private static (OreType, OreType) Hardness(int d) => d switch
        {
            <= 3 => (OreType.Simple, OreType.Simple),
            <= 5 => (OreType.Simple, OreType.Medium),
            <= 7 => Random.Range(0, 2) == 0 ? (OreType.Medium, OreType.Medium) : (OreType.Simple, OreType.Heavy),
            8 => (OreType.Medium, OreType.Heavy),
            _ => Random.Range(0, 2) == 0 ? (OreType.Heavy, OreType.Medium) : (OreType.Heavy, OreType.Heavy),
        };
    }
}
