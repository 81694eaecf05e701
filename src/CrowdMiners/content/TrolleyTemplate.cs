/*
 * Registers a template that assembles the trolley in code: first the visible cart, then a Load
 * child with the component that stacks ore parts, then the movement component on the root. The
 * spawner is made before the movement because the movement is handed a reference to it. Component
 * fields are set by name through EditorValues, so renaming one in its class means changing the
 * string here, which the compiler does not check.
 */
using CodeBase.Trolley;

namespace CodeBase.Content
{
    /// <summary>The mine trolley: a wooden cart on four wheels with a loading area that stacks the ore parts.</summary>
    public static class TrolleyTemplate
    {
        public const string Name = "Trolley";
        /// <summary>
        /// Handed to the spawner as the width of a part. The start point was placed for this size,
        /// so check both together.
        /// </summary>
        private const float PartWidth = 0.2f;

        public static void Register() => Templates.Register(Name, Build);

        private static GameObject Build()
        {
            var root = new GameObject(Name);
            // The bed's top is at y 0.41, so StartPoint at 0.48 lies 0.07 above it.
            Art.Piece(root, "Bed", Mesh.Cube, new Vector3(0, 0.35f, 0), new Vector3(1.3f, 0.12f, 1.0f), Palette.Trolley);
            Art.Piece(root, "SideL", Mesh.Cube, new Vector3(-0.62f, 0.6f, 0), new Vector3(0.06f, 0.5f, 1.0f), Palette.Trolley);
            Art.Piece(root, "SideR", Mesh.Cube, new Vector3(0.62f, 0.6f, 0), new Vector3(0.06f, 0.5f, 1.0f), Palette.Trolley);
            Art.Piece(root, "Front", Mesh.Cube, new Vector3(0, 0.6f, 0.47f), new Vector3(1.3f, 0.5f, 0.06f), Palette.Trolley);
            Art.Piece(root, "Back", Mesh.Cube, new Vector3(0, 0.6f, -0.47f), new Vector3(1.3f, 0.5f, 0.06f), Palette.Trolley);
            // The walls end at y 0.85 and the rims span 0.835 to 0.885, so they cap the walls.
            Art.Piece(root, "RimL", Mesh.Cube, new Vector3(-0.64f, 0.86f, 0), new Vector3(0.08f, 0.05f, 1.06f), Palette.Steel);
            Art.Piece(root, "RimR", Mesh.Cube, new Vector3(0.64f, 0.86f, 0), new Vector3(0.08f, 0.05f, 1.06f), Palette.Steel);
            Art.Piece(root, "RimF", Mesh.Cube, new Vector3(0, 0.86f, 0.5f), new Vector3(1.36f, 0.05f, 0.08f), Palette.Steel);
            Art.Piece(root, "RimB", Mesh.Cube, new Vector3(0, 0.86f, -0.5f), new Vector3(1.36f, 0.05f, 0.08f), Palette.Steel);
            foreach (var x in new[] { -0.55f, 0.55f })
            foreach (var z in new[] { -0.32f, 0.32f })
            {
                var wheel = Art.Piece(root, "Wheel", Mesh.Cylinder, new Vector3(x, 0.17f, z), new Vector3(0.32f, 0.08f, 0.32f), Palette.FinishCheck);
                // Lays the cylinder's axis along x, the axle. With a diameter of 0.32 and its
                // centre at 0.17, the wheel's lowest point is 0.01 above the root's origin.
                wheel.transform.localEulerAngles = new Vector3(0, 0, 90);
            }

            var load = Art.Child(root, "Load", new Vector3(0, 0, 0));
            var holder = Art.Child(load, "Parts", Vector3.Zero);
            // Cell (0, 0) at the front-left corner of the bed; rows grow to +x, cells to -z.
            var start = Art.Child(load, "StartPoint", new Vector3(-0.45f, 0.48f, 0.35f));
            var spawner = load.AddComponent<TrolleyOreSpawner>();
            EditorValues.Set(spawner, "_delayBeforeSpawnParts", 0.05f);
            EditorValues.Set(spawner, "_countOrePartsForSpawn", 3);
            EditorValues.Set(spawner, "_orePartWidth", PartWidth);
            EditorValues.Set(spawner, "_orePartsHolder", holder.transform);
            EditorValues.Set(spawner, "_startSpawnPoint", start.transform);
            EditorValues.Set(spawner, "_fieldLength", 3);
            EditorValues.Set(spawner, "_fieldWidth", 5);
            EditorValues.Set(spawner, "_resourcesThrownIntoChestsEvent", GameEvents.Get(GameEvents.ResourcesThrownIntoChests));

            var movement = root.AddComponent<TrolleyMovement>();
            EditorValues.Set(movement, "_trolleyOreSpawner", spawner);
            // What it must never drive through, its footprint (with the wheels) and how far it may swerve.
            EditorValues.Set(movement, "_blockingLayers", new LayerMask((1 << Layers.Ore) | (1 << Layers.Obstacle)));
            // Half extents in x and z. The rims reach furthest, 0.68 sideways and 0.54 lengthwise,
            // so a wider cart needs larger values here.
            EditorValues.Set(movement, "_halfSize", new Vector2(0.7f, 0.55f));
            // The 0.7 repeats the half width from _halfSize, so the cart's side, not its centre,
            // stops 0.1 short of the rail. Change both together.
            EditorValues.Set(movement, "_sideLimit", PlatformTemplates.RailX - 0.1f - 0.7f);
            return root;
        }
    }
}
