using System.IO;
using CodeBase.Levels;
using CodeBase.Platforms;

namespace CodeBase.Content
{
    /// <summary>
    /// The levels made with the level tool: every <c>data/levels/&lt;name&gt;.json</c> is the template
    /// "Level/&lt;name&gt;", read from its file when first asked for. A file whose level could not be
    /// played (no level root, no limiters, a track that does not end with its finish) is refused
    /// when it is read, naming the file.
    /// </summary>
    public static class StoredLevels
    {
        public const string Prefix = "Level/";

        public static string Folder => Path.Combine(Application.dataPath, "levels");

        /// <summary>Registers every stored level; call after the platform templates are registered. Returns the names.</summary>
        public static IReadOnlyList<string> RegisterAll() => StoredTemplates.RegisterFolder(Folder, Prefix, Check);

        /// <summary>The file a stored level named "Level/&lt;name&gt;" (or just &lt;name&gt;) lives in.</summary>
        public static string FileOf(string name)
            => Path.Combine(Folder, (name.StartsWith(Prefix, StringComparison.Ordinal) ? name[Prefix.Length..] : name) + ".json");

        /// <summary>Refuses a level tree the game could not play, naming the file and the field.</summary>
        public static void Check(GameObject root, string file)
        {
            var level = root.GetComponent<Level>() ?? throw new DataException(file, root.name, "the root object has no Level component");
            if (level.LeftLimiter == null) throw new DataException(file, $"{root.name} Level._leftLimiter", "the level has no left limiter");
            if (level.RightLimiter == null) throw new DataException(file, $"{root.name} Level._rightLimiter", "the level has no right limiter");
            var generator = level.LevelGenerator ?? throw new DataException(file, $"{root.name} Level._levelGenerator", "the level has no level generator");
            var platforms = generator.SpawnedPlatforms;
            if (platforms.Count == 0 || platforms[^1] is not FinishPlatform)
                throw new DataException(file, $"{root.name} LevelGenerator._spawnedPlatforms", "the stored track must end with its finish platform");
        }
    }
}
