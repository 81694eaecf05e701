using System.IO;

namespace CodeBase.Content
{
    /// <summary>
    /// The levels made with the level tool: every <c>data/levels/&lt;name&gt;.json</c> is the template
    /// "Level/&lt;name&gt;", read from its file when first asked for.
    /// </summary>
    public static class StoredLevels
    {
        public const string Prefix = "Level/";

        public static string Folder => Path.Combine(Application.dataPath, "levels");

        /// <summary>Registers every stored level; call after the platform templates are registered. Returns the names.</summary>
        public static IReadOnlyList<string> RegisterAll() => StoredTemplates.RegisterFolder(Folder, Prefix);

        /// <summary>The file a stored level named "Level/&lt;name&gt;" (or just &lt;name&gt;) lives in.</summary>
        public static string FileOf(string name)
            => Path.Combine(Folder, (name.StartsWith(Prefix, StringComparison.Ordinal) ? name[Prefix.Length..] : name) + ".json");
    }
}
