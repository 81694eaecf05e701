/*
 * Registers build functions for two widths of gate and two styles of floating text, each pair
 * sharing one builder that differs only by its arguments. A gate is a trigger box with a frame, a
 * panel and a label around it, and its Gates component receives the references to them along with
 * the materials and colours for good and bad effects. Building a gate fetches the effect text
 * template, so that name must be registered by then. The upgrade text is not used by gates: the
 * scene takes it for bought upgrades.
 */
using CodeBase.Bonuses;
using CodeBase.UI;

namespace CodeBase.Content
{
    /// <summary>A math gate: a frame with a see-through panel that shows its expression in large text.</summary>
    public static class GateTemplate
    {
        public const string Name = "Gate";
        public const float Width = 3.4f;
        /// <summary>The gate of a three-gate row: narrow, with gaps between, so a crowd on a side gate keeps clear of the middle one.</summary>
        public const string NarrowName = "Gate/Narrow";
        public const float NarrowWidth = 1.9f;
        private const float Height = 2.2f;

        public const string EffectTextName = "GateEffectText";
        public const string UpgradeTextName = "UpgradeEffectText";
        /// <summary>
        /// Also colours the upgrade text in GameScene, so a change here shows in both places.
        /// </summary>
        public static readonly Color GoodEffect = Color.FromHex(0x8CFF6B);
        public static readonly Color BadEffect = Color.FromHex(0xFF5A4F);

        public static void Register()
        {
            Templates.Register(EffectTextName, () => BuildEffectText(EffectTextName, 0.75f, 1f));
            // An upgrade's line is longer than a gate's "+6" and stays a little longer to be read.
            Templates.Register(UpgradeTextName, () => BuildEffectText(UpgradeTextName, 0.42f, 1.4f));
            Templates.Register(Name, () => Build(Name, Width));
            Templates.Register(NarrowName, () => Build(NarrowName, NarrowWidth));
        }

        // What a taken gate did, floating up from the crowd for a moment.
        private static GameObject BuildEffectText(string name, float fontSize, float lifeTime)
        {
            var root = new GameObject(name);
            var label = root.AddComponent<TextLabel>();
            label.fontSize = fontSize;
            label.bold = true;
            label.outlineWidth = 0.07f;
            label.outlineColor = Color.FromHex(0x1B2233);
            label.sortingOrder = 20;
            var text = root.AddComponent<FloatingText>();
            EditorValues.Set(text, "_label", label);
            EditorValues.Set(text, "_lifeTime", lifeTime);
            EditorValues.Set(text, "_rise", 0.8f);
            return root;
        }

        private static GameObject Build(string name, float width)
        {
            // The crowd body's layer ignores collisions with all layers, so it does not set off
            // this trigger; the miners' own layer is not excluded from it.
            var root = new GameObject(name) { layer = Layers.Trigger };
            var box = root.AddComponent<BoxCollider>();
            box.isTrigger = true;
            // 0.4 deep, ten times the panel's thickness. Raised by half its height, the box stands
            // on the ground and reaches from y 0 to 2.2.
            box.size = new Vector3(width, Height, 0.4f);
            box.center = new Vector3(0, Height / 2f, 0);

            // Posts are centred on the edges: at width 3.4 they stand at -1.7 and 1.7 and reach
            // out to 1.78, which is why the top beam is width + 0.16 = 3.56 long.
            Art.Piece(root, "PostL", Mesh.Cube, new Vector3(-width / 2f, Height / 2f, 0), new Vector3(0.16f, Height, 0.16f), Palette.Finish);
            Art.Piece(root, "PostR", Mesh.Cube, new Vector3(width / 2f, Height / 2f, 0), new Vector3(0.16f, Height, 0.16f), Palette.Finish);
            Art.Piece(root, "Top", Mesh.Cube, new Vector3(0, Height, 0), new Vector3(width + 0.16f, 0.16f, 0.16f), Palette.Finish);
            // Slightly narrower than the gate but still reaching into the posts: at width 3.4 it
            // ends at 1.65, past their inner faces at 1.62, so no gap shows.
            var panel = Art.Piece(root, "Panel", Mesh.Cube, new Vector3(0, Height / 2f, 0), new Vector3(width - 0.1f, Height - 0.1f, 0.04f), Palette.GatePositive, MaterialMode.Transparent);

            // Negative z faces the camera, so the text sits in front of the panel and is not
            // hidden inside it.
            var labelGo = Art.Child(root, "Label", new Vector3(0, Height * 0.55f, -0.1f));
            var label = labelGo.AddComponent<TextLabel>();
            label.fontSize = 0.9f;
            label.color = Color.white;
            label.bold = true;
            label.faceCamera = false;
            // Agrees with the _expression set below and with the positive material the panel
            // starts with; change the three together.
            label.text = "+1";

            var gates = root.AddComponent<Gates>();
            EditorValues.Set(gates, "_expression", "+1");
            EditorValues.Set(gates, "_gatesCenter", panel.gameObject);
            EditorValues.Set(gates, "_boxCollider", box);
            EditorValues.Set(gates, "_text", label);
            EditorValues.Set(gates, "_meshRenderer", panel);
            EditorValues.Set(gates, "_positiveMaterial", Art.Mat(Palette.GatePositive, MaterialMode.Transparent));
            EditorValues.Set(gates, "_negativeMaterial", Art.Mat(Palette.GateNegative, MaterialMode.Transparent));
            EditorValues.Set(gates, "_effectText", Templates.Get<FloatingText>(EffectTextName));
            EditorValues.Set(gates, "_goodEffectColor", GoodEffect);
            EditorValues.Set(gates, "_badEffectColor", BadEffect);
            return root;
        }
    }
}
