/*
 * Builds one piece of roadside scenery out of primitives, chosen by a kind name. Scenery.Add picks
 * the name from the theme, or falls back to Rock, calls Build, and hands the returned root to
 * KeepOutOf, which slides it clear of the camera's corridor. That move changes the root's
 * position, so a piece must stay a descendant of the root to travel with it.
 */
using CodeBase.Platforms;

namespace CodeBase.Content
{
    /// <summary>The kinds of scenery a theme can lay beside the track, each built from primitives around its foot.</summary>
    public static class SceneryKinds
    {
        /// <summary>
        /// A constant because it serves both as a case label in Build and as the fallback kind in
        /// Scenery.Add.
        /// </summary>
        public const string Rock = "Rock";
        /// <summary>
        /// Also supplies the list in Build's error message. A new kind needs its name here and a
        /// matching case in Build, since nothing ties the two together; the names are compared
        /// exactly, case included.
        /// </summary>
        public static readonly string[] All = { Rock, "Bush", "Tree", "Cactus", "Mesa", "Pine", "IceSpike", "Snowdrift" };

        /// <summary>One scenery object of <paramref name="kind"/> under <paramref name="holder"/>, marked for the environment.</summary>
        public static GameObject Build(string kind, GameObject holder, Vector3 at)
        {
            var root = Art.Child(holder, kind, at);
            root.AddComponent<Build>();
            // Turns the whole object about the vertical, so pieces placed along local x, such as
            // the cactus arms, face a different way on each copy.
            root.transform.localEulerAngles = new Vector3(0, Random.Range(0f, 360f), 0);
            float s = Random.Range(0.7f, 1.3f);
            switch (kind)
            {
                case Rock:
                    // Rock ignores the common scale s and draws its own size. The sphere is
                    // centred on the foot, so its lower half lies below it.
                    float r = Random.Range(0.6f, 1.6f);
                    Art.Piece(root, "Stone", Mesh.Sphere, Vector3.Zero, new Vector3(r, r * 0.7f, r * 0.9f), Palette.Rock);
                    break;
                case "Bush":
                    // Gives x = -0.5, 0, 0.5 and y = 0.3, 0.45, 0.3: the middle ball stands
                    // higher. Only the balls grow with s, not their spacing.
                    for (int i = 0; i < 3; i++)
                        Art.Piece(root, "Leaves", Mesh.Sphere, new Vector3(i * 0.5f - 0.5f, 0.3f + (i % 2) * 0.15f, 0), new Vector3(0.9f, 0.75f, 0.9f) * s, Palette.Leaf);
                    break;
                case "Tree":
                    // A cylinder is two units tall at scale one, so a centre height equal to the y
                    // scale rests it on the foot: 0.7 and 0.7 span 0 to 1.4, times s.
                    Art.Piece(root, "Trunk", Mesh.Cylinder, new Vector3(0, 0.7f * s, 0), new Vector3(0.3f, 0.7f, 0.3f) * s, Palette.Wood);
                    Art.Piece(root, "Crown", Mesh.Sphere, new Vector3(0, 1.8f * s, 0), new Vector3(1.6f, 1.4f, 1.6f) * s, Palette.Leaf);
                    break;
                case "Cactus":
                    Art.Piece(root, "Stem", Mesh.Capsule, new Vector3(0, 1f * s, 0), new Vector3(0.45f, 1f, 0.45f) * s, Palette.Cactus);
                    Art.Piece(root, "ArmL", Mesh.Capsule, new Vector3(-0.4f * s, 1.2f * s, 0), new Vector3(0.3f, 0.45f, 0.3f) * s, Palette.Cactus);
                    Art.Piece(root, "ArmR", Mesh.Capsule, new Vector3(0.4f * s, 1.5f * s, 0), new Vector3(0.3f, 0.4f, 0.3f) * s, Palette.Cactus);
                    break;
                case "Mesa":
                    Art.Piece(root, "Base", Mesh.Cylinder, new Vector3(0, 0.6f * s, 0), new Vector3(2.2f, 0.6f, 2.2f) * s, Palette.Sandstone);
                    Art.Piece(root, "Top", Mesh.Cylinder, new Vector3(0, 1.5f * s, 0), new Vector3(1.5f, 0.35f, 1.5f) * s, Palette.Sandstone);
                    break;
                case "Pine":
                    Art.Piece(root, "Trunk", Mesh.Cylinder, new Vector3(0, 0.4f * s, 0), new Vector3(0.25f, 0.4f, 0.25f) * s, Palette.Wood);
                    for (int i = 0; i < 3; i++)
                    {
                        // The tiers narrow upwards: widths 1.4, 1.0, 0.6 at heights 0.9, 1.45,
                        // 2.0, all times s.
                        float w = (1.4f - i * 0.4f) * s;
                        var tier = Art.Piece(root, "Needles", Mesh.Cube, new Vector3(0, (0.9f + i * 0.55f) * s, 0), new Vector3(w, 0.5f * s, w), Palette.Pine);
                        tier.transform.localEulerAngles = new Vector3(0, 45f * i, 0);
                    }
                    Art.Piece(root, "Snowcap", Mesh.Cube, new Vector3(0, 2.2f * s, 0), new Vector3(0.35f, 0.2f, 0.35f) * s, Palette.Snow);
                    break;
                case "IceSpike":
                    for (int i = 0; i < 3; i++)
                    {
                        // The centre sits at half of h, so before tilting a spike of any height
                        // starts at the foot.
                        float h = Random.Range(1.2f, 2.6f) * s;
                        var spike = Art.Piece(root, "Ice", Mesh.Cube, new Vector3(i * 0.45f - 0.45f, h / 2f, (i % 2) * 0.3f), new Vector3(0.35f, h, 0.35f), Palette.Ice);
                        spike.transform.localEulerAngles = new Vector3(Random.Range(-12f, 12f), 45f, Random.Range(-12f, 12f));
                    }
                    break;
                case "Snowdrift":
                    Art.Piece(root, "Snow", Mesh.Sphere, new Vector3(0, 0.1f, 0), new Vector3(2f, 0.6f, 1.3f) * s, Palette.Snow);
                    Art.Piece(root, "Snow", Mesh.Sphere, new Vector3(0.6f * s, 0.25f, 0.2f), new Vector3(1.1f, 0.6f, 0.9f) * s, Palette.Snow);
                    break;
                default:
                    throw new ArgumentException($"There is no scenery kind \"{kind}\"; kinds: {string.Join(", ", All)}", nameof(kind));
            }
            return root;
        }
    }
}
