using CustomTools.Data;

namespace CodeBase.UI
{
    /// <summary>A row of five level markers around the level being played.</summary>
    public class PassedLevelsProgress : Behaviour
    {
        [SerializeField] private List<LevelItem> _levelItems = new();

        private PlayerDataManager? _playerDataManager;

        public IReadOnlyList<LevelItem> LevelItems => _levelItems;

        protected override void Awake() => _playerDataManager = PlayerDataManager.Instance;

        protected override void Start()
        {
            int n = (_playerDataManager != null ? _playerDataManager : PlayerDataManager.Instance).TotalPassedLevels;
            // The current level keeps its own place for the first two levels, then sits in the middle.
            int current = n == 1 ? 0 : n == 2 ? 1 : 2;
            for (int i = 0; i < _levelItems.Count; i++)
            {
                var item = _levelItems[i];
                if (i < current) item.SetClosedLevelTexture();
                else if (i == current) item.SetCurrentLevelTexture();
                else item.SetUnopenedLevelTexture();
            }
            int first = n == 1 || n == 2 ? 1 : n - 2;
            for (int i = 0; i < _levelItems.Count; i++) _levelItems[i].SetLevelNumber(first + i);
        }
    }
}
