/*
 * Registers the three obstacle designs and builds each one from primitive pieces. Register hands
 * Templates the builder methods together with their names, so the objects come into being when a
 * builder runs. Each builder first calls Root, which makes the object on the obstacle layer with
 * its Obstacle component and a single trigger box, and then hangs the visible pieces under it. The
 * trigger sizes are written by hand in each builder, so a change to the visuals needs a matching
 * change there.
 */
using CodeBase.Platforms;

namespace CodeBase.Content
{
    /// <summary>The obstacle designs of the kit: spikes, a spinning saw and a striped barrier.</summary>
    public static class ObstacleTemplates
    {
        /// <summary>
        /// Register and the builders both pick names by position, so the order here must match:
        /// swapping two entries would register the saw under the spikes' name.
        /// </summary>
        public static readonly string[] Names = { "Obstacle/Spikes", "Obstacle/Saw", "Obstacle/Barrier" };

        public static void Register()
        {
            Templates.Register(Names[0], Spikes);
            Templates.Register(Names[1], Saw);
            Templates.Register(Names[2], Barrier);
        }

        /// <summary>
        /// The centre's height is half the box's height in each call, for example 1.3 and 0.65 for
        /// the saw, which rests the trigger on the root's y = 0.
        /// </summary>
        private static GameObject Root(string name, Vector3 triggerSize, Vector3 triggerCenter)
        {
            var root = new GameObject(name) { layer = Layers.Obstacle };
            root.AddComponent<Obstacle>();
            var box = root.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = triggerSize;
            box.center = triggerCenter;
            return root;
        }

        private static GameObject Spikes()
        {
            var root = Root(Names[0], new Vector3(1.6f, 0.5f, 0.8f), new Vector3(0, 0.25f, 0));
            Art.Piece(root, "Base", Mesh.Cube, new Vector3(0, 0.05f, 0), new Vector3(1.7f, 0.1f, 0.8f), Palette.DangerDark);
            for (int i = 0; i < 4; i++)
            for (int j = 0; j < 2; j++)
            {
                // Spikes stand at x from -0.6 to 0.6 and z of -0.2 and 0.2. Each reaches from y
                // 0.075 to 0.525, so its foot is sunk in the base, whose top is at 0.1.
                var spike = Art.Piece(root, "Spike", Mesh.Cube, new Vector3(-0.6f + i * 0.4f, 0.3f, -0.2f + j * 0.4f), new Vector3(0.12f, 0.45f, 0.12f), Palette.Steel);
                spike.transform.localEulerAngles = new Vector3(0, 45, 0);
            }
            return root;
        }

        private static GameObject Saw()
        {
            var root = Root(Names[1], new Vector3(1.4f, 1.3f, 0.3f), new Vector3(0, 0.65f, 0));
            Art.Piece(root, "Stand", Mesh.Cube, new Vector3(0, 0.15f, 0), new Vector3(0.3f, 0.3f, 0.3f), Palette.DangerDark);
            var blade = Art.Child(root, "Blade", new Vector3(0, 0.7f, 0));
            var disc = Art.Piece(blade, "Disc", Mesh.Cylinder, Vector3.Zero, new Vector3(1.3f, 0.08f, 1.3f), Palette.Steel);
            // Lays the cylinder's axis along X, the axis the blade spins about.
            disc.transform.localEulerAngles = new Vector3(0, 0, 90);
            for (int i = 0; i < 8; i++)
            {
                var tooth = Art.Piece(blade, "Tooth", Mesh.Cube, Vector3.Zero, new Vector3(0.06f, 0.16f, 0.16f), Palette.Danger);
                tooth.transform.localEulerAngles = new Vector3(i * 45f, 0, 0);
                // Setting the angles only turns the tooth in place, so its offset from the hub
                // must be rotated by the same angle. Eight steps of 45 degrees close the circle.
                tooth.transform.localPosition = Vector3.Transform(new Vector3(0, 0.68f, 0), Quaternions.Euler(i * 45f, 0, 0));
            }
            var spin = blade.AddComponent<Spinner>();
            // One full turn a second. The spinner sits on the blade child, so the stand and the
            // trigger on the root stay still.
            spin.degreesPerSecond = new Vector3(360f, 0, 0);
            return root;
        }

        private static GameObject Barrier()
        {
            var root = Root(Names[2], new Vector3(2.0f, 0.9f, 0.4f), new Vector3(0, 0.45f, 0));
            // Stripes 0.4 wide at a pitch of 0.4 touch each other and span x from -1 to 1, the
            // trigger's full width.
            for (int i = 0; i < 5; i++)
                Art.Piece(root, "Stripe", Mesh.Cube, new Vector3(-0.8f + i * 0.4f, 0.6f, 0), new Vector3(0.4f, 0.3f, 0.2f), i % 2 == 0 ? Palette.Danger : Palette.Finish);
            Art.Piece(root, "PostL", Mesh.Cube, new Vector3(-0.9f, 0.3f, 0), new Vector3(0.12f, 0.6f, 0.12f), Palette.Steel);
            Art.Piece(root, "PostR", Mesh.Cube, new Vector3(0.9f, 0.3f, 0), new Vector3(0.12f, 0.6f, 0.12f), Palette.Steel);
            return root;
        }
    }
}
