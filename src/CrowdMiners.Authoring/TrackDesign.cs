using System;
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
    /// crowd that is never steered takes the worst one. Obstacles leave one side lane free through the
    /// whole platform and block the middle lane somewhere on it. Ore fields span the track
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
                if (Rank(third) < Rank(worst)) (worst, third) = (third, worst);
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

        // Worse first: a divide beats any subtract (it takes more of a large crowd), then the larger subtract.
        private static int Rank((char op, int value) e) => e.op switch
        {
            ':' => -1000 * e.value,
            '-' => -e.value,
            '+' => e.value,
            _ => 1000 * e.value,
        };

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
            // One side lane stays free through the whole platform; the middle lane is blocked, so
            // a crowd that keeps to the middle always runs into something.
            int free = Random.Range(0, 2) == 0 ? 0 : 2;
            int side = 2 - free;
            int total = Math.Min(2 * rows, d <= 3 ? 1 : d <= 6 ? 2 : 3);
            var taken = new bool[points.Length];
            taken[Random.Range(0, rows) * 3 + 1] = true;
            for (int placed = 1; placed < total;)
            {
                int at = Random.Range(0, rows) * 3 + (Random.Range(0, 2) == 0 ? 1 : side);
                if (taken[at]) continue;
                taken[at] = true;
                placed++;
            }
            for (int i = 0; i < points.Length; i++)
            {
                if (!taken[i]) continue;
                var obstacle = Object.Instantiate(kit.GetRandomObstacle(), points[i].position, points[i].rotation);
                obstacle.transform.SetParent(points[i], true);
            }
        }

        // ---- ore ----

        private static void DealOre(OreSpawner spawner, int d)
        {
            int rows = Math.Clamp(3 + (d + 1) / 3 + Random.Range(0, 2), 3, PlatformTemplates.MaxOreRows);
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
