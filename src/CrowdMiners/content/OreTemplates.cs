/*
 * Builds, for each ore type, a breakable block and the small loose part that goes with it.
 * Register walks the OreType enum and stores two builders per type; Strength and MetalColor supply
 * what differs between types. BuildBlock assembles both states of a block at once, the visible
 * shell and the hidden fragments, and then hands the shell's edges, the dust and the fragment list
 * to the Ore component. PlatformTemplates fetches the finished blocks by BlockName.
 */
using CodeBase.Resources;

namespace CodeBase.Content
{
    /// <summary>
    /// Ore blocks (one per ore type) and the small ore parts that fly to the trolley. A block is a
    /// rock cube with veins of its metal; the first hit swaps it for its fragments.
    /// </summary>
    public static class OreTemplates
    {
        public const float BlockSize = 0.95f;
        /// <summary>
        /// Counts along one axis, so the total is its cube: 2 gives 8 fragments, and 3 would give
        /// 27 for each block.
        /// </summary>
        private const int FragmentsPerSide = 2;

        /// <summary>
        /// Serves both as the registration key and as the root object's name. PlatformTemplates
        /// looks blocks up through this method, so the format can change here alone.
        /// </summary>
        public static string BlockName(OreType type) => $"Ore/{type}";
        public static string PartName(OreType type) => $"OrePart/{type}";

        /// <summary>
        /// The last arm catches Heavy and also any type added to the enum later, which would get 8
        /// without a warning. MetalColor falls back to gold in the same way.
        /// </summary>
        public static float Strength(OreType type) => type switch
        {
            OreType.Simple => 3f,
            OreType.Medium => 5f,
            _ => 8f,
        };

        public static Color MetalColor(OreType type) => type switch
        {
            OreType.Simple => Palette.Bronze,
            OreType.Medium => Palette.Silver,
            _ => Palette.Gold,
        };

        public static void Register()
        {
            foreach (var type in Enum.GetValues<OreType>())
            {
                // The two lambdas capture this variable, so each stored builder keeps the type of
                // its own pass through the loop.
                var t = type;
                Templates.Register(BlockName(t), () => BuildBlock(t));
                Templates.Register(PartName(t), () => BuildPart(t));
            }
        }

        // The block's root sits at its centre and is scaled to the block size; children are in unit space.
        private static GameObject BuildBlock(OreType type)
        {
            var metal = MetalColor(type);
            var root = new GameObject(BlockName(type)) { layer = Layers.Ore };
            root.transform.localScale = new Vector3(BlockSize, BlockSize, BlockSize);
            // The size is in the root's local units, so the 0.95 scale above brings the collider
            // down to the block's real size.
            root.AddComponent<BoxCollider>().size = Vector3.One;
            var surface = root.AddComponent<MeshRenderer>();
            surface.mesh = Mesh.Cube;
            surface.sharedMaterial = Art.Mat(Palette.Rock);

            var edges = Art.Child(root, "Edges", Vector3.Zero);
            foreach (var (pos, size) in EdgeBars())
                Art.Piece(edges, "Edge", Mesh.Cube, pos, size, Palette.RockEdge);
            // A vein centred 0.46 from the middle and 0.24 deep reaches 0.58, so it stands 0.08
            // proud of the rock face at 0.5. Veins hang under the edges object, so hiding or
            // moving that object takes them along.
            foreach (var vein in new[] { new Vector3(0.2f, 0.25f, -0.46f), new Vector3(-0.25f, -0.1f, -0.46f), new Vector3(0.46f, 0.1f, 0.15f), new Vector3(-0.46f, 0.2f, -0.2f), new Vector3(0.1f, 0.46f, 0.1f) })
                Art.Piece(edges, "Vein", Mesh.Cube, vein, new Vector3(0.24f, 0.16f, 0.24f), metal);

            var parts = new List<OrePart>();
            float cell = 1f / FragmentsPerSide;
            for (int x = 0; x < FragmentsPerSide; x++)
            for (int y = 0; y < FragmentsPerSide; y++)
            for (int z = 0; z < FragmentsPerSide; z++)
            {
                // Gives the centre of a cell in the unit cube: with cells of 0.5, index 0 lands at
                // -0.25 and index 1 at 0.25. The 0.9 factor below makes fragments 0.45 wide,
                // leaving gaps of 0.05.
                var p = new Vector3((x + 0.5f) * cell - 0.5f, (y + 0.5f) * cell - 0.5f, (z + 0.5f) * cell - 0.5f);
                // With two fragments a side, only the corners (0,0,0) and (1,1,1) have a sum
                // divisible by 3, so two of the eight are metal and six are rock.
                var frag = Art.Piece(root, "Fragment", Mesh.Cube, p, new Vector3(cell * 0.9f, cell * 0.9f, cell * 0.9f), (x + y + z) % 3 == 0 ? metal : Palette.Rock);
                var part = frag.gameObject.AddComponent<OrePart>();
                part.SetOreType(type);
                // Fragments fill the same space as the intact cube, so they start inactive and
                // stay out of sight until something activates them.
                frag.gameObject.SetActive(false);
                parts.Add(part);
            }

            var dustGo = Art.Child(root, "Dust", new Vector3(0, 0, -0.5f));
            var dust = dustGo.AddComponent<ParticleSystem>();
            dust.burstCount = 12;
            dust.startLifetime = 0.6f;
            dust.startSpeed = 1.6f;
            dust.spreadAngle = 70f;
            dust.gravityModifier = 0.6f;
            dust.startSize = 0.12f;
            dust.endSize = 0.02f;
            dust.startColor = Palette.Rock.WithAlpha(0.9f);
            dust.endColor = metal.WithAlpha(0f);

            var ore = root.AddComponent<Ore>();
            // Fields are addressed by name as strings, so renaming one in Ore compiles without
            // complaint here; change both together.
            EditorValues.Set(ore, "_oreType", type);
            EditorValues.Set(ore, "_oreStrength", Strength(type));
            EditorValues.Set(ore, "_edges", edges);
            EditorValues.Set(ore, "_particleSystem", dust);
            EditorValues.Set(ore, "_oreParts", parts);
            return root;
        }

        /// <summary>
        /// Yields the cube's twelve edges: four sign pairs, each giving one bar along Y, one along
        /// Z and one along X. The extra t in the length makes bars overlap at the corners; without
        /// it each corner would show a notch.
        /// </summary>
        private static IEnumerable<(Vector3 pos, Vector3 size)> EdgeBars()
        {
            const float h = 0.5f, t = 0.07f;
            foreach (var a in new[] { -1f, 1f })
            foreach (var b in new[] { -1f, 1f })
            {
                yield return (new Vector3(a * h, 0, b * h), new Vector3(t, 1 + t, t));
                yield return (new Vector3(a * h, b * h, 0), new Vector3(t, t, 1 + t));
                yield return (new Vector3(0, a * h, b * h), new Vector3(1 + t, t, t));
            }
        }

        private static GameObject BuildPart(OreType type)
        {
            var root = new GameObject(PartName(type));
            var r = root.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Cube;
            r.sharedMaterial = Art.Mat(MetalColor(type));
            // Unlike a block, the part is scaled straight to its own size and has no collider.
            root.transform.localScale = new Vector3(0.18f, 0.14f, 0.18f);
            root.AddComponent<OrePart>().SetOreType(type);
            return root;
        }
    }
}
