using CodeBase.Levels;
using CodeBase.Platforms;

namespace CodeBase.Content
{
    /// <summary>Clouds, rocks beside the track and the level's fog, marked for the environment.</summary>
    public static class Scenery
    {
        public static void Add(GameObject level, LevelGenerator generator)
        {
            var holder = Art.Child(level, "Environment", Vector3.Zero);
            var env = level.AddComponent<EnvironmentGenerator>();
            EditorValues.Set(env, "_levelGenerator", generator);
            EditorValues.Set(env, "_environmentHolder", holder.transform);

            float end = 0f;
            foreach (var p in generator.SpawnedPlatforms) end = MathF.Max(end, p.transform.position.Z);
            for (float z = -10f; z < end + 20f; z += 9f)
            {
                var cloud = Art.Child(holder, "Cloud", new Vector3(Random.Range(-14f, 14f), Random.Range(7f, 11f), z + Random.Range(-3f, 3f)));
                cloud.AddComponent<Clouds>();
                int puffs = Random.Range(3, 6);
                for (int i = 0; i < puffs; i++)
                {
                    float s = Random.Range(1.2f, 2.4f);
                    Art.Piece(cloud, "Puff", Mesh.Sphere, new Vector3(i * 1.1f - puffs * 0.5f, Random.Range(-0.3f, 0.4f), Random.Range(-0.4f, 0.4f)), new Vector3(s, s * 0.7f, s), Palette.Cloud, MaterialMode.Unlit);
                }
                foreach (var side in new[] { -1f, 1f })
                {
                    var rock = Art.Child(holder, "Rock", new Vector3(side * Random.Range(5.2f, 7.5f), -0.2f, z + Random.Range(-4f, 4f)));
                    rock.AddComponent<Build>();
                    float s = Random.Range(0.6f, 1.6f);
                    var piece = Art.Piece(rock, "Stone", Mesh.Sphere, Vector3.Zero, new Vector3(s, s * 0.7f, s * 0.9f), Palette.Rock);
                    piece.transform.localEulerAngles = new Vector3(0, Random.Range(0f, 360f), 0);
                }
            }
            var fog = Art.Child(holder, "Fog", Vector3.Zero);
            fog.AddComponent<Fog>();
        }
    }
}
