using CodeBase.Chests;
using CodeBase.Levels;
using CodeBase.Platforms;
using CodeBase.Resources;

namespace CodeBase.Content
{
    /// <summary>The finish platform: the line, confetti, the trolley's ride, the camera point and three chests.</summary>
    public static class FinishTemplate
    {
        private const float LineZ = -3.5f;
        /// <summary>
        /// Where the camera goes at the finish, from the platform's centre: behind the chests and
        /// above the track's middle, straight behind the trolley's first point, so the glide there
        /// keeps the run's heading and the chest row fits the narrowest (portrait) screen.
        /// </summary>
        public static readonly Vector3 CameraPoint = new(0f, 7.5f, -7f);
        private const float ChestRowZ = 2.6f;
        private static readonly Color[] ConfettiColors =
        {
            Color.FromHex(0xE5484D), Color.FromHex(0xFFC629), Color.FromHex(0x3E8BF0),
            Color.FromHex(0x3FBF6F), Color.FromHex(0xF27BC1), Color.FromHex(0xFFFFFF),
        };
        private const float ChestSpacing = 2.2f;

        public static GameObject Build()
        {
            var platform = PlatformTemplates.Slab<FinishPlatform>(PlatformTemplates.Finish, PlatformTemplates.Length);
            var root = platform.gameObject;

            // Chequered finish line.
            for (int i = 0; i < 16; i++)
            for (int j = 0; j < 2; j++)
                Art.Piece(root, "Check", Mesh.Cube, new Vector3(-3.75f + i * 0.5f, 0.01f, LineZ - 0.25f + j * 0.5f), new Vector3(0.5f, 0.02f, 0.5f), (i + j) % 2 == 0 ? Palette.Finish : Palette.FinishCheck, MaterialMode.Unlit);
            Art.Piece(root, "ArchL", Mesh.Cube, new Vector3(-PlatformTemplates.RailX, 1.5f, LineZ), new Vector3(0.2f, 3f, 0.2f), Palette.Finish);
            Art.Piece(root, "ArchR", Mesh.Cube, new Vector3(PlatformTemplates.RailX, 1.5f, LineZ), new Vector3(0.2f, 3f, 0.2f), Palette.Finish);
            // Chequered flags on the posts instead of a bar across: the finish view looks down past the line.
            foreach (var side in new[] { -1f, 1f })
            for (int i = 0; i < 3; i++)
            for (int j = 0; j < 2; j++)
                Art.Piece(root, "Flag", Mesh.Cube, new Vector3(side * (PlatformTemplates.RailX - 0.2f - i * 0.2f), 2.9f - j * 0.2f, LineZ), new Vector3(0.2f, 0.2f, 0.04f), (i + j) % 2 == 0 ? Palette.Finish : Palette.FinishCheck, MaterialMode.Unlit);

            var lineGo = Art.Child(root, "FinishLine", new Vector3(0, 1f, LineZ));
            lineGo.layer = Layers.Trigger;
            var line = lineGo.AddComponent<BoxCollider>();
            line.isTrigger = true;
            line.size = new Vector3(PlatformTemplates.Width, 2f, 0.5f);

            var confetti = new List<ParticleSystem>();
            foreach (var x in new[] { -2.2f, 2.2f })
            {
                // Paper: many small pieces in party colours, shot up from beside the line and tilted
                // inwards, that tumble and drift down over the crowd, in view on a narrow screen too.
                var go = Art.Child(root, "Confetti", new Vector3(x, 0.3f, LineZ + 0.6f));
                go.transform.localEulerAngles = new Vector3(0, 0, x * 6f);
                var ps = go.AddComponent<ParticleSystem>();
                ps.playOnAwake = true;
                ps.burstCount = 90;
                ps.maxParticles = 200;
                ps.startLifetime = 3.5f;
                ps.startSpeed = 7f;
                ps.speedVariation = 0.4f;
                ps.spreadAngle = 30f;
                ps.gravityModifier = 0.45f;
                ps.drag = 1.4f;
                ps.spin = 540f;
                ps.startSize = 0.09f;
                ps.endSize = 0.09f;
                ps.colors = ConfettiColors;
                ps.startColor = Color.white;
                ps.endColor = new Color(1f, 1f, 1f, 0.5f);
                go.SetActive(false);
                confetti.Add(ps);
            }
            var checker = lineGo.AddComponent<FinishChecker>();
            EditorValues.Set(checker, "_boxCollider", line);
            EditorValues.Set(checker, "_confetti", confetti.ToArray());
            EditorValues.Set(checker, "_finishEvent", GameEvents.Get(GameEvents.Finish));

            var path = new List<Transform>
            {
                // Along the ride heading (yaw 60), so the trolley rolls the way it faces.
                Art.Child(root, "Ride0", new Vector3(0f, 0, -0.5f)).transform,
                Art.Child(root, "Ride1", new Vector3(0.87f, 0, 0f)).transform,
                Art.Child(root, "Ride2", new Vector3(1.73f, 0, 0.5f)).transform,
            };
            var camera = Art.Child(root, "CameraPoint", CameraPoint);

            // One row facing the camera, bronze to gold from left to right.
            var bronze = Chest(root, OreType.Simple, new Vector3(-ChestSpacing, 0, ChestRowZ));
            var silver = Chest(root, OreType.Medium, new Vector3(0f, 0, ChestRowZ));
            var gold = Chest(root, OreType.Heavy, new Vector3(ChestSpacing, 0, ChestRowZ));

            EditorValues.Set(platform, "_trolleyMovePath", path);
            EditorValues.Set(platform, "_cameraFinishPosition", camera.transform);
            EditorValues.Set(platform, "_bronzeChestPoint", bronze);
            EditorValues.Set(platform, "_silverChestPoint", silver);
            EditorValues.Set(platform, "_goldChestPoint", gold);
            return root;
        }

        // A chest with a lid that stands open until the throw-out ends; returns the point parts are thrown at.
        private static Transform Chest(GameObject platform, OreType type, Vector3 at)
        {
            var metal = OreTemplates.MetalColor(type);
            var root = Art.Child(platform, $"Chest{type}", at);
            Art.Piece(root, "Box", Mesh.Cube, new Vector3(0, 0.35f, 0), new Vector3(1.3f, 0.7f, 0.9f), Palette.Wood);
            Art.Piece(root, "Band", Mesh.Cube, new Vector3(0, 0.35f, 0), new Vector3(1.34f, 0.16f, 0.94f), metal);
            Art.Piece(root, "Load", Mesh.Cube, new Vector3(0, 0.66f, 0), new Vector3(1.1f, 0.1f, 0.7f), metal, MaterialMode.Unlit);
            var pivot = Art.Child(root, "CoverPivot", new Vector3(0, 0.7f, 0.45f));
            pivot.transform.localEulerAngles = new Vector3(-110f, 0, 0);
            Art.Piece(pivot, "Cover", Mesh.Cube, new Vector3(0, 0.06f, -0.45f), new Vector3(1.32f, 0.12f, 0.92f), Palette.Wood);
            Art.Piece(pivot, "CoverBand", Mesh.Cube, new Vector3(0, 0.06f, -0.45f), new Vector3(0.18f, 0.14f, 0.94f), metal);
            var point = Art.Child(root, "ThrowPoint", new Vector3(0, 0.8f, 0));

            var canvas = Art.Child(root, "CoinsCanvas", new Vector3(0, 1.7f, 0));
            Art.Piece(canvas, "Plate", Mesh.Cube, new Vector3(0, 0, 0.02f), new Vector3(1.4f, 0.6f, 0.04f), Palette.FinishCheck, MaterialMode.Unlit);
            var labelGo = Art.Child(canvas, "Coins", Vector3.Zero);
            var label = labelGo.AddComponent<TextLabel>();
            label.fontSize = 0.45f;
            label.color = metal;
            label.bold = true;
            label.text = "+0";

            var chest = root.AddComponent<Chest>();
            EditorValues.Set(chest, "_coverPivot", pivot.transform);
            EditorValues.Set(chest, "_timeForChestCoverClosing", 0.5f);
            EditorValues.Set(chest, "_canvas", canvas);
            EditorValues.Set(chest, "_coinsCount", label);
            EditorValues.Set(chest, "_oreType", type);
            EditorValues.Set(chest, "_orePartCost", type switch { OreType.Simple => 1f, OreType.Medium => 2f, _ => 3f });
            GameEvents.Listen(root, GameEvents.ResourcesThrownIntoChests, (chest, nameof(Chests.Chest.UpdateCoinsCount)), (chest, nameof(Chests.Chest.CloseChestCover)));
            return point.transform;
        }
    }
}
