/*
 * Turns short level plans into level templates. Register stores a build function under each plan's
 * name; Build then makes the root with its holder, start point and side limiters, fills a
 * LevelGenerator with platform templates and runs it at once, so the template already holds its
 * finished track. The platform templates must therefore be registered before a level is built.
 * Random is a shared state that Build borrows and puts back.
 */
using CodeBase.Levels;
using CodeBase.Platforms;

namespace CodeBase.Content
{
    /// <summary>
    /// Level templates generated from the platform templates with a fixed seed: the track is laid
    /// out once when the template is built, so every play of a level sees the same row.
    /// </summary>
    public static class LevelTemplates
    {
        public const float LimiterX = 3f;

        /// <summary>
        /// Name is the template key, and Content lists the platform templates handed to the
        /// generator. Changing the seed, the length or the content can change the whole track.
        /// </summary>
        public sealed record LevelPlan(string Name, int Seed, int LevelLength, params string[] Content);

        public static readonly LevelPlan[] Tutorials =
        {
            // Digging first: it is what the game is about, and the first win already pays.
            new("Level/Tutorial1", 103, 2, PlatformTemplates.Ore),
            new("Level/Tutorial2", 101, 2, PlatformTemplates.Gates),
            new("Level/Tutorial3", 102, 2, PlatformTemplates.Obstacles),
        };

        public static readonly LevelPlan[] Usual =
        {
            new("Level/Usual01", 201, 4, PlatformTemplates.Gates, PlatformTemplates.Ore),
            new("Level/Usual02", 202, 4, PlatformTemplates.Gates, PlatformTemplates.Obstacles, PlatformTemplates.Ore),
            new("Level/Usual03", 203, 6, PlatformTemplates.Gates, PlatformTemplates.Obstacles, PlatformTemplates.Ore),
        };

        public static void Register()
        {
            // The loop variable is new on each pass, so each stored function builds its own plan
            // and not the last one.
            foreach (var plan in Tutorials) Templates.Register(plan.Name, () => Build(plan));
            foreach (var plan in Usual) Templates.Register(plan.Name, () => Build(plan));
        }

        private static GameObject Build(LevelPlan plan)
        {
            var root = new GameObject(plan.Name);
            var platforms = Art.Child(root, "Platforms", Vector3.Zero);
            var cursor = Art.Child(root, "PlatformStartSpawnPoint", Vector3.Zero);
            var left = Art.Child(root, "LeftLimiter", new Vector3(-LimiterX, 0, 0));
            var right = Art.Child(root, "RightLimiter", new Vector3(LimiterX, 0, 0));
            var generator = root.AddComponent<LevelGenerator>();
            EditorValues.Set(generator, "_platformsHolder", platforms.transform);
            EditorValues.Set(generator, "_platformLength", PlatformTemplates.Length);
            EditorValues.Set(generator, "_emptyPlatformLength", PlatformTemplates.EmptyLength);
            EditorValues.Set(generator, "_platformStartSpawnPoint", cursor.transform);
            EditorValues.Set(generator, "_startPlatformPrefab", Templates.Get<StartPlatform>(PlatformTemplates.Start));
            EditorValues.Set(generator, "_emptyPlatformPrefab", Templates.Get<EmptyPlatform>(PlatformTemplates.Empty));
            EditorValues.Set(generator, "_finishPlatform", Templates.Get<FinishPlatform>(PlatformTemplates.Finish));
            // Keeps the order of Content, which matters if the generator picks by index:
            // reordering the names could then give another track for the same seed.
            EditorValues.Set(generator, "_platformsPrefabs", Array.ConvertAll(plan.Content, n => Templates.Get<Platform>(n)));
            EditorValues.Set(generator, "_levelLength", plan.LevelLength);

            var level = root.AddComponent<Level>();
            EditorValues.Set(level, "_levelGenerator", generator);
            EditorValues.Set(level, "_leftLimiter", left.transform);
            EditorValues.Set(level, "_rightLimiter", right.transform);
            // The level's own seed lays out its track; the game's generator carries on unchanged.
            var saved = Random.state;
            // Must come before both calls below, which share one random sequence: an extra draw
            // while the track is laid would also shift whatever the scenery draws after it.
            Random.InitState(plan.Seed);
            // Needs the generator's fields above to be set, since the track is laid during this
            // call.
            generator.GenerateLevel();
            // Runs after the track is laid, as it is handed the generator that laid it.
            Scenery.Add(root, generator);
            Random.state = saved;
            return root;
        }
    }
}
