namespace CodeBase.Levels
{
    /// <summary>
    /// The two level lists: tutorials played once in order, then usual levels in a cycle. They hold
    /// template names; a level is built when it is first asked for, so a start builds only the one
    /// it plays (the game's executable builds the others between its first frames).
    /// </summary>
    public class LevelsSettings : DataAsset
    {
        [SerializeField] private List<string> _levelsTutorials = new();
        [SerializeField] private List<string> _usualLevels = new();

        public int CountOfTutorialLevels => _levelsTutorials.Count;

        public int CountOfUsualLevels => _usualLevels.Count;

        /// <summary>Every listed level, tutorials first.</summary>
        public IReadOnlyList<string> LevelNames => [.. _levelsTutorials, .. _usualLevels];

        public Level? GetTutorialLevelOnId(int id) => Pick(_levelsTutorials, id) is { } name ? Level(name) : null;

        public Level? GetUsualLevelOnId(int id) => Pick(_usualLevels, id) is { } name ? Level(name) : null;

        public string? TutorialLevelName(int id) => Pick(_levelsTutorials, id);

        public string? UsualLevelName(int id) => Pick(_usualLevels, id);

        /// <summary>The level template of a listed name, built on first use; a broken level file throws a <see cref="DataException"/> naming it.</summary>
        public Level Level(string name) => Templates.Get<Level>(name);

        protected override void Validate()
        {
            if (_levelsTutorials.Count == 0 && _usualLevels.Count == 0)
                throw new DataAssetProblem(nameof(_usualLevels), $"empty, and so is {nameof(_levelsTutorials)}: there is no level to play");
            CheckNames(_levelsTutorials, nameof(_levelsTutorials));
            CheckNames(_usualLevels, nameof(_usualLevels));
        }

        private static void CheckNames(List<string> names, string field)
        {
            for (int i = 0; i < names.Count; i++)
            {
                if (string.IsNullOrEmpty(names[i])) throw new DataAssetProblem($"{field}[{i}]", "an empty entry");
                if (!Templates.IsRegistered(names[i])) throw new DataAssetProblem($"{field}[{i}]", $"no template is registered under the name \"{names[i]}\"");
            }
        }

        private static string? Pick(List<string> list, int id)
        {
            if (id < 0) throw new ArgumentOutOfRangeException(nameof(id), $"Level index {id} is negative");
            return id < list.Count ? list[id] : null;
        }
    }
}
