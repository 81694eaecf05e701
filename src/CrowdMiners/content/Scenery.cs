using CodeBase.Levels;
using CodeBase.Platforms;

namespace CodeBase.Content
{
    /// <summary>
    /// Clouds, rocks beside the track and the level's fog, marked for the environment. Every piece
    /// is kept out of the camera's corridor, so none ever comes between the camera and the track.
    /// </summary>
    public static class Scenery
    {
        public static void Add(GameObject level, LevelGenerator generator)
        {
            var holder = Art.Child(level, "Environment", Vector3.Zero);
            var env = level.AddComponent<EnvironmentGenerator>();
            EditorValues.Set(env, "_levelGenerator", generator);
            EditorValues.Set(env, "_environmentHolder", holder.transform);

            var corridor = CameraCorridor.Of(generator.SpawnedPlatforms);
            float end = 0f;
            foreach (var p in generator.SpawnedPlatforms) end = MathF.Max(end, p.transform.position.Z);
            int n = 0;
            for (float z = -10f; z < end + 20f; z += 9f, n++)
            {
                // Clouds drift below the floating track, or far out to its sides.
                float side = n % 2 == 0 ? -1f : 1f;
                var at = n % 4 < 2
                    ? new Vector3(side * Random.Range(2f, 14f), Random.Range(-9f, -4f), z + Random.Range(-3f, 3f))
                    : new Vector3(side * Random.Range(10f, 16f), Random.Range(-2f, 4f), z + Random.Range(-3f, 3f));
                var cloud = Art.Child(holder, "Cloud", at);
                cloud.AddComponent<Clouds>();
                int puffs = Random.Range(3, 6);
                for (int i = 0; i < puffs; i++)
                {
                    float s = Random.Range(1.2f, 2.4f);
                    Art.Piece(cloud, "Puff", Mesh.Sphere, new Vector3(i * 1.1f - puffs * 0.5f, Random.Range(-0.3f, 0.4f), Random.Range(-0.4f, 0.4f)), new Vector3(s, s * 0.7f, s), Palette.Cloud, MaterialMode.Unlit);
                }
                KeepOutOf(corridor, cloud);
                foreach (var rockSide in new[] { -1f, 1f })
                {
                    var rock = Art.Child(holder, "Rock", new Vector3(rockSide * Random.Range(5.2f, 7.5f), -0.2f, z + Random.Range(-4f, 4f)));
                    rock.AddComponent<Build>();
                    float s = Random.Range(0.6f, 1.6f);
                    var piece = Art.Piece(rock, "Stone", Mesh.Sphere, Vector3.Zero, new Vector3(s, s * 0.7f, s * 0.9f), Palette.Rock);
                    piece.transform.localEulerAngles = new Vector3(0, Random.Range(0f, 360f), 0);
                    KeepOutOf(corridor, rock);
                }
            }
            var fog = Art.Child(holder, "Fog", Vector3.Zero);
            fog.AddComponent<Fog>();
        }

        /// <summary>Moves a scenery object sideways, away from the track, until no piece of it is in the camera's corridor.</summary>
        public static void KeepOutOf(CameraCorridor corridor, GameObject scenery)
        {
            var renderers = scenery.GetComponentsInChildren<Renderer>(true);
            if (renderers.Length == 0) return;
            var box = renderers[0].bounds;
            foreach (var r in renderers) box.Encapsulate(r.bounds);
            float shift = corridor.SidewaysWayOut(box);
            if (shift != 0f) scenery.transform.position += new Vector3(shift, 0f, 0f);
        }
    }
}
