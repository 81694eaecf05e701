using CodeBase.Levels;
using CodeBase.Platforms;

namespace CodeBase.Content
{
    /// <summary>
    /// Clouds, the theme's kinds of scenery beside the track (rocks by default) and the level's fog,
    /// marked for the environment. Every piece is kept out of the camera's corridor, so none ever
    /// comes between the camera and the track.
    /// </summary>
    public static class Scenery
    {
        public static void Add(GameObject level, LevelGenerator generator, LevelTheme? theme = null)
        {
            var holder = Art.Child(level, "Environment", Vector3.Zero);
            var env = level.AddComponent<EnvironmentGenerator>();
            EditorValues.Set(env, "_levelGenerator", generator);
            EditorValues.Set(env, "_environmentHolder", holder.transform);

            var corridor = CameraCorridor.Of(generator.SpawnedPlatforms);
            float end = 0f;
            foreach (var p in generator.SpawnedPlatforms) end = MathF.Max(end, p.transform.position.Z);
            var kinds = theme != null && theme.SceneryKinds.Count > 0 ? theme.SceneryKinds : new[] { SceneryKinds.Rock };
            bool clouds = theme == null || theme.Clouds;
            int n = 0;
            for (float z = -10f; z < end + 20f; z += 9f, n++)
            {
                if (clouds) KeepOutOf(corridor, AddCloud(holder, z, n));
                foreach (var side in new[] { -1f, 1f })
                {
                    var kind = kinds[Random.Range(0, kinds.Count)];
                    KeepOutOf(corridor, SceneryKinds.Build(kind, holder, new Vector3(side * Random.Range(5.2f, 7.5f), -0.2f, z + Random.Range(-4f, 4f))));
                }
            }
            var fog = Art.Child(holder, "Fog", Vector3.Zero);
            fog.AddComponent<Fog>();
        }

        // Clouds drift below the floating track, or far out to its sides.
        private static GameObject AddCloud(GameObject holder, float z, int n)
        {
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
            return cloud;
        }

        /// <summary>Moves a scenery object sideways, away from the track, until no piece of it is in the camera's corridor.</summary>
        public static void KeepOutOf(CameraCorridor corridor, GameObject scenery)
        {
            var renderers = scenery.GetComponentsInChildren<Renderer>(true);
            if (renderers.Length == 0) return;
            var box = renderers[0].bounds;
            foreach (var r in renderers) box.Encapsulate(r.bounds);
            float away = box.center.X >= 0f ? 1f : -1f;
            // Piece by piece: the corridor is not as wide at every height, so a tall piece may need more than the whole's box.
            float shift = 0f;
            foreach (var r in renderers)
            {
                var b = r.bounds;
                b.center += new Vector3(shift, 0f, 0f);
                float need = corridor.SidewaysWayOut(b, away);
                if (need * away > 0f) shift += need;
            }
            if (shift != 0f) scenery.transform.position += new Vector3(shift, 0f, 0f);
        }
    }
}
