namespace CodeBase.Levels
{
    /// <summary>
    /// Builds every listed level once, one per call, so that a broken level file is found in the
    /// first moments of a run without the first frame waiting for all of them. A level already
    /// built (the one being played) costs nothing; a broken one throws the <see cref="DataException"/>
    /// that names its file.
    /// </summary>
    public sealed class LevelsCheck(LevelsSettings settings)
    {
        private readonly IReadOnlyList<string> _names = settings.LevelNames;
        private int _next;

        public bool Done => _next >= _names.Count;

        public void Step()
        {
            if (Done) return;
            settings.Level(_names[_next++]);
        }
    }
}
