/*
 * Registers the platform designs that make up a track and builds most of them on a common slab.
 * Slab creates the ground, the rails and the Platform component; BuildGates, BuildObstacles and
 * BuildOre then add spawn points and a spawner, fill the spawner's fields and link it to the
 * platform. The builders place no gates, obstacles or ore themselves, only the points and prefabs
 * for them. Gate and ore builders fetch other templates while they run, so those must be
 * registered by then.
 */
using CodeBase.Bonuses;
using CodeBase.Levels;
using CodeBase.Platforms;
using CodeBase.Resources;

namespace CodeBase.Content
{
    /// <summary>The platforms a track is made of: start, empty spacers, gates, obstacles, ore and the finish.</summary>
    public static class PlatformTemplates
    {
        public const string Start = "Platform/Start";
        public const string Empty = "Platform/Empty";
        public const string Gates = "Platform/Gates";
        /// <summary>Rows of three narrow gates: a crowd that keeps to the middle always meets the middle one.</summary>
        public const string Gates3 = "Platform/Gates3";
        public const string Obstacles = "Platform/Obstacles";
        public const string Ore = "Platform/Ore";
        public const string Finish = "Platform/Finish";

        public const float Width = 8f;
        public const float Length = 10f;
        public const float EmptyLength = 4f;
        public const float Thickness = 0.5f;
        /// <summary>
        /// Comes to 4.1. A rail 0.2 wide then covers 4.0 to 4.2, so its inner face meets the slab's
        /// edge without overlapping it.
        /// </summary>
        public const float RailX = Width / 2f + 0.1f;
        /// <summary>Where an ore field's first row lies on its platform; the longest field ends before the next content platform.</summary>
        public const float OreFieldStartZ = -2.5f;
        /// <summary>
        /// If rows lie 1 unit apart, twelve rows from z = -2.5 put the last centre at 8.5 and its
        /// far face at 8.975. The ore platform's half length of 5 plus a 4-long empty spacer ends
        /// at 9, so raising this, the start or the block size needs that sum redone.
        /// </summary>
        public const int MaxOreRows = 12;
        /// <summary>Distance between the gates of a three-gate row: the side gates end near the rails.</summary>
        public const float ThreeGatePitch = 2.75f;

        public static void Register()
        {
            Templates.Register(Start, () => Slab<StartPlatform>(Start, Length, startLine: true).gameObject);
            Templates.Register(Empty, () => Slab<EmptyPlatform>(Empty, EmptyLength).gameObject);
            // Half a gate's width plus 0.05 on either side of the middle leaves a gap of 0.1
            // between the two gates.
            Templates.Register(Gates, () => BuildGates(Gates, GateTemplate.Name, GateTemplate.Width / 2f + 0.05f, -1f, 1f));
            Templates.Register(Gates3, () => BuildGates(Gates3, GateTemplate.NarrowName, ThreeGatePitch, -1f, 0f, 1f));
            Templates.Register(Obstacles, BuildObstacles);
            Templates.Register(Ore, BuildOre);
            Templates.Register(Finish, FinishTemplate.Build);
        }

        /// <summary>A slab whose top is at y = 0, with rails on both sides (blue left, red right).</summary>
        public static T Slab<T>(string name, float length, bool startLine = false) where T : Platform
        {
            var root = new GameObject(name);
            var surface = Art.Piece(root, "Surface", Mesh.Cube, new Vector3(0, -Thickness / 2f, 0), new Vector3(Width, Thickness, length), Palette.Track);
            Art.Piece(root, "RailL", Mesh.Cube, new Vector3(-RailX, 0.1f, 0), new Vector3(0.2f, 0.2f, length), Palette.LeftLimiter);
            Art.Piece(root, "RailR", Mesh.Cube, new Vector3(RailX, 0.1f, 0), new Vector3(0.2f, 0.2f, length), Palette.RightLimiter);
            // Lies on the surface with its outer edge flush with the slab's +Z end: for a length
            // of 10 it covers z from 4.9 to 5.0, marking where one platform meets the next.
            Art.Piece(root, "Seam", Mesh.Cube, new Vector3(0, 0.005f, length / 2f - 0.05f), new Vector3(Width, 0.01f, 0.1f), Palette.TrackEdge);
            if (startLine)
                Art.Piece(root, "StartLine", Mesh.Cube, new Vector3(0, 0.01f, 2f), new Vector3(Width, 0.02f, 0.3f), Palette.Finish, MaterialMode.Unlit);
            // Callers get the component rather than the object, so they can set more of its fields
            // and still reach the root through gameObject.
            var platform = root.AddComponent<T>();
            EditorValues.Set(platform, "_meshRenderer", surface);
            return platform;
        }

        /// <summary>
        /// Each slot is a side, -1, 0 or 1, and is multiplied by the pitch to give x. The same
        /// slots are used for both rows, so two slots make four spawn points and three make six.
        /// </summary>
        private static GameObject BuildGates(string name, string gate, float pitch, params float[] slots)
        {
            var platform = Slab<MultiplierPlatform>(name, Length);
            var root = platform.gameObject;
            var holder = Art.Child(root, "Gates", Vector3.Zero);
            var rows = new GateRow<Transform>[2];
            for (int r = 0; r < rows.Length; r++)
            {
                float z = r == 0 ? -2.5f : 2.5f;
                var points = new Transform?[slots.Length];
                // The slot's sign picks the letter in the point's name: negative gives L, zero M
                // and positive R. In row 1, slot -1 becomes GatePoint1L at x = -pitch and z = 2.5.
                for (int i = 0; i < slots.Length; i++)
                    points[i] = Art.Child(root, $"GatePoint{r}{"LMR"[slots[i] < 0 ? 0 : slots[i] > 0 ? 2 : 1]}", new Vector3(slots[i] * pitch, 0, z)).transform;
                rows[r] = new GateRow<Transform> { items = points };
            }
            var spawner = root.AddComponent<MultipliersSpawner>();
            // The gate name must already be registered when this builder runs, and must match the
            // pitch passed in, since the spacing was worked out for that gate's width.
            EditorValues.Set(spawner, "_gatesPrefab", Templates.Get<Gates>(gate));
            EditorValues.Set(spawner, "_gatesHolder", holder.transform);
            EditorValues.Set(spawner, "_gatesSpawnField", rows);
            // Each operator has its own pair of bounds, written with the smaller number first
            // although the field's name says max before min.
            EditorValues.Set(spawner, "_maxAndMinValuesForOperations", new Dictionary<char, Vector2>
            {
                ['+'] = new(4, 12),
                ['-'] = new(2, 6),
                ['x'] = new(2, 3),
                [':'] = new(2, 3),
            });
            EditorValues.Set(platform, "_multipliersSpawner", spawner);
            return root;
        }

        private static GameObject BuildObstacles()
        {
            var platform = Slab<ObstaclePlatform>(Obstacles, Length);
            var root = platform.gameObject;
            var points = new List<Transform>();
            // Fills the list row by row, so a point's index is row * 3 + col: ObstaclePoint12 has
            // index 5 and lies at x = 2.6, z = 0. The grid spans x from -2.6 to 2.6 and z from -3
            // to 3.
            for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                points.Add(Art.Child(root, $"ObstaclePoint{row}{col}", new Vector3(-2.6f + col * 2.6f, 0, -3f + row * 3f)).transform);
            var spawner = root.AddComponent<ObstaclesSpawner>();
            EditorValues.Set(spawner, "_obstacleSpawnPoints", points.ToArray());
            EditorValues.Set(spawner, "_obstaclesKit", Assets.Load<ObstaclesKit>("ObstaclesKit"));
            EditorValues.Set(spawner, "_obstacleSpawnChance", 0.4f);
            EditorValues.Set(platform, "_obstaclesSpawner", spawner);
            return root;
        }

        private static GameObject BuildOre()
        {
            var platform = Slab<OrePlatform>(Ore, Length);
            var root = platform.gameObject;
            // A block's origin is its centre, so raising it by half its size rests it on the
            // slab's top at y = 0.
            float y = OreTemplates.BlockSize / 2f;
            var holder = Art.Child(root, "Ore", Vector3.Zero);
            // The two points lie at x = -0.495 and 0.495, which leaves a gap of 0.04 between
            // blocks placed there.
            var left = Art.Child(root, "LeftSpawn", new Vector3(-OreTemplates.BlockSize / 2f - 0.02f, y, OreFieldStartZ));
            var right = Art.Child(root, "RightSpawn", new Vector3(OreTemplates.BlockSize / 2f + 0.02f, y, OreFieldStartZ));
            var spawner = root.AddComponent<OreSpawner>();
            EditorValues.Set(spawner, "_leftSpawnPoint", left.transform);
            EditorValues.Set(spawner, "_rightSpawnPoint", right.transform);
            EditorValues.Set(spawner, "_spawnedOreHolder", holder.transform);
            // Listed by hand, in the order Simple, Medium, Heavy. A new ore type gets its
            // templates from OreTemplates.Register but joins the track only once it is added here.
            EditorValues.Set(spawner, "_orePrefabs", new[]
            {
                Templates.Get<Ore>(OreTemplates.BlockName(OreType.Simple)),
                Templates.Get<Ore>(OreTemplates.BlockName(OreType.Medium)),
                Templates.Get<Ore>(OreTemplates.BlockName(OreType.Heavy)),
            });
            // Slightly more than the 0.95 block size, so blocks spaced by this width keep 0.05
            // between them.
            EditorValues.Set(spawner, "_orePrefabWidth", 1f);
            EditorValues.Set(spawner, "_fieldRandomLength", new Vector2(2, 4));
            EditorValues.Set(spawner, "_partWidth", 3);
            EditorValues.Set(platform, "_oreSpawner", spawner);
            return root;
        }
    }
}
