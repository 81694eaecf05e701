/*
 * Keeps one table from skin name to a function that adds that tool's pieces to a given object, and
 * uses it in two ways. Register wraps each entry in a template that makes a fresh root and runs
 * the function on it, while BuildInto runs the same function directly under an existing object, as
 * UnitTemplate does for the hand. A tool therefore looks the same by either route, and a new skin
 * needs just one new entry in the table.
 */
namespace CodeBase.Content
{
    /// <summary>
    /// The tools a miner carries, one per gun skin, registered as "Tool/&lt;skin&gt;" (the skin assets
    /// name them in their model field). Each is built along +z from its grip at the origin, so any of
    /// them sits in the hand the same way.
    /// </summary>
    public static class ToolTemplates
    {
        public const string Prefix = "Tool/";
        /// <summary>
        /// The part after the prefix must equal a key of Builders, or this names a template that
        /// Register does not make.
        /// </summary>
        public const string Pickaxe = Prefix + "Pickaxe";

        private static readonly Color Crystal = Color.FromHex(0x8CE6FF);
        private static readonly Color CrystalGlow = Color.FromHex(0xC88CFF);
        private static readonly Color CrystalHandle = Color.FromHex(0x5A3380);
        private static readonly Color Dark = Color.FromHex(0x2A2F3A);
        private static readonly Color HammerHead = Color.FromHex(0x737A8C);
        private static readonly Color DrillBody = Color.FromHex(0xE5484D);
        private static readonly Color BlasterBody = Color.FromHex(0x3885F2);
        private static readonly Color BlasterLight = Color.FromHex(0x99F2FF);

        /// <summary>
        /// Keys are matched exactly, case included, and BuildInto throws KeyNotFoundException for a
        /// missing one. The static colours are read when a function runs, not when the table is
        /// filled.
        /// </summary>
        private static readonly Dictionary<string, Action<GameObject>> Builders = new()
        {
            ["Pickaxe"] = t =>
            {
                // Runs along z from -0.02 to 0.26, so the grip at the origin lies just inside the
                // handle's rear end and the head is centred on its front end.
                Art.Piece(t, "Handle", Mesh.Cube, new Vector3(0, 0, 0.12f), new Vector3(0.03f, 0.03f, 0.28f), Palette.Wood);
                Art.Piece(t, "Head", Mesh.Cube, new Vector3(0, 0, 0.26f), new Vector3(0.03f, 0.2f, 0.04f), Palette.Steel);
            },
            ["Shovel"] = t =>
            {
                Art.Piece(t, "Handle", Mesh.Cube, new Vector3(0, 0, 0.11f), new Vector3(0.03f, 0.03f, 0.26f), Palette.Wood);
                // Starts at z 0.225, inside the handle's end at 0.24, so no gap shows between
                // them.
                Art.Piece(t, "Blade", Mesh.Cube, new Vector3(0, 0, 0.29f), new Vector3(0.14f, 0.02f, 0.13f), Palette.Steel);
            },
            ["Drill"] = t =>
            {
                Art.Piece(t, "Body", Mesh.Cube, new Vector3(0, 0.01f, 0.08f), new Vector3(0.08f, 0.09f, 0.16f), DrillBody);
                Art.Piece(t, "Grip", Mesh.Cube, new Vector3(0, -0.05f, 0.04f), new Vector3(0.05f, 0.08f, 0.05f), Dark);
                var bit = Art.Piece(t, "Bit", Mesh.Cylinder, new Vector3(0, 0.01f, 0.23f), new Vector3(0.035f, 0.07f, 0.035f), Palette.Steel);
                // A cylinder stands along y, so a quarter turn about x lays it along z. Its length
                // of 0.14 then runs from 0.16, the body's front face, to 0.30.
                bit.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
            },
            ["Hammer"] = t =>
            {
                Art.Piece(t, "Handle", Mesh.Cube, new Vector3(0, 0, 0.12f), new Vector3(0.035f, 0.035f, 0.26f), Palette.Wood);
                Art.Piece(t, "Head", Mesh.Cube, new Vector3(0, 0, 0.27f), new Vector3(0.09f, 0.2f, 0.09f), HammerHead);
            },
            ["Blaster"] = t =>
            {
                Art.Piece(t, "Body", Mesh.Cube, new Vector3(0, 0.02f, 0.1f), new Vector3(0.07f, 0.08f, 0.2f), BlasterBody);
                Art.Piece(t, "Barrel", Mesh.Cube, new Vector3(0, 0.03f, 0.23f), new Vector3(0.035f, 0.035f, 0.08f), Palette.Steel);
                Art.Piece(t, "Grip", Mesh.Cube, new Vector3(0, -0.05f, 0.05f), new Vector3(0.045f, 0.08f, 0.045f), Dark);
                // The body's top is at y 0.06 and the light spans 0.0575 to 0.0725, so it is sunk
                // slightly in and still stands out.
                Art.Piece(t, "Light", Mesh.Cube, new Vector3(0, 0.065f, 0.1f), new Vector3(0.03f, 0.015f, 0.06f), BlasterLight, MaterialMode.Unlit);
            },
            ["CrystalPick"] = t =>
            {
                Art.Piece(t, "Handle", Mesh.Cube, new Vector3(0, 0, 0.12f), new Vector3(0.03f, 0.03f, 0.28f), CrystalHandle);
                Art.Piece(t, "Head", Mesh.Cube, new Vector3(0, 0.04f, 0.26f), new Vector3(0.04f, 0.13f, 0.05f), Crystal, MaterialMode.Unlit);
                // Reaches up to y -0.02 while the head reaches down to -0.025, so the two colours
                // meet without a gap.
                Art.Piece(t, "Tip", Mesh.Cube, new Vector3(0, -0.07f, 0.26f), new Vector3(0.04f, 0.1f, 0.05f), CrystalGlow, MaterialMode.Unlit);
            },
        };

        /// <summary>Registers every tool; a second call changes nothing.</summary>
        public static void Register()
        {
            foreach (var (skin, build) in Builders)
            {
                var name = Prefix + skin;
                if (Templates.IsRegistered(name)) continue;
                // The function runs later, when the template is built; each pass of the loop has
                // its own name and build, so each template keeps its own pair.
                Templates.Register(name, () =>
                {
                    var root = new GameObject(name);
                    build(root);
                    return root;
                });
            }
        }

        /// <summary>Builds the pieces of a tool under <paramref name="parent"/>: the miner's template carries the pickaxe this way.</summary>
        public static void BuildInto(GameObject parent, string skin) => Builders[skin](parent);
    }
}
