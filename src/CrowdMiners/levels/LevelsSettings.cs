namespace CodeBase.Levels
{
    /// <summary>The two level lists: tutorials played once in order, then usual levels in a cycle.</summary>
    public class LevelsSettings : DataAsset
    {
        [SerializeField] private List<Level> _levelsTutorials = new();
        [SerializeField] private List<Level> _usualLevels = new();

        public int CountOfTutorialLevels => _levelsTutorials.Count;

        public int CountOfUsualLevels => _usualLevels.Count;

        public Level? GetTutorialLevelOnId(int id) => Pick(_levelsTutorials, id);

        public Level? GetUsualLevelOnId(int id) => Pick(_usualLevels, id);

        protected override void Validate()
        {
            if (_levelsTutorials.Count == 0 && _usualLevels.Count == 0)
                throw new DataAssetProblem(nameof(_usualLevels), $"empty, and so is {nameof(_levelsTutorials)}: there is no level to play");
            for (int i = 0; i < _levelsTutorials.Count; i++)
                if (_levelsTutorials[i] == null) throw new DataAssetProblem($"{nameof(_levelsTutorials)}[{i}]", "an empty entry");
            for (int i = 0; i < _usualLevels.Count; i++)
                if (_usualLevels[i] == null) throw new DataAssetProblem($"{nameof(_usualLevels)}[{i}]", "an empty entry");
        }

        private static Level? Pick(List<Level> list, int id)
        {
            if (id < 0) throw new ArgumentOutOfRangeException(nameof(id), $"Level index {id} is negative");
            return id < list.Count ? list[id] : null;
        }
    }
}
