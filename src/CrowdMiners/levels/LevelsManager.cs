using CodeBase.Camera;
using CodeBase.Crowd;
using CodeBase.Trolley;
using CustomTools;
using CustomTools.Data;
using CustomTools.Event;
using CustomTools.Managers;

namespace CodeBase.Levels
{
    /// <summary>
    /// Chooses the level from the stored progress at every scene load and copies it into the scene.
    /// Runs before the crowd generator so the starting crowd gets the level's bounds.
    /// </summary>
    [ExecutionOrder(-100)]
    public class LevelsManager : Singleton<LevelsManager>
    {
        [SerializeField] private Transform? _levelHolder;
        [SerializeField] private CameraFollow? _cameraFollow;
        [SerializeField] private CrowdMovement? _crowdMovement;
        [SerializeField] private CrowdGenerator? _crowdGenerator;
        [SerializeField] private LevelsSettings? _levelsSettings;
        [SerializeField] private GameEvent? _levelLoadedEvent;
        [SerializeField] private Level? _neededLevel;

        private PlayerDataManager? _playerDataManager;
        private DynamicDataManager? _dynamicDataManager;
        private Level? _loadedLevel;
        private LevelGenerator? _levelGenerator;
        private int _countOfCompletedTutorialLevels;
        private int _countOfCompletedUsualLevels;

        public LevelsSettings LevelsSettings => _levelsSettings ?? throw new InvalidOperationException($"{this} has no levels settings");

        public Level? LoadedLevel => _loadedLevel;

        protected override void Awake()
        {
            _playerDataManager = PlayerDataManager.Instance;
            _dynamicDataManager = DynamicDataManager.Instance;
            OpenNextLevel();
        }

        public void OpenNextLevel()
        {
            if (_loadedLevel) Destroy(_loadedLevel!.gameObject);

            if (_neededLevel)
            {
                Load(_neededLevel!);
                return;
            }

            int t = _playerDataManager!.TutorialLevelAt;
            int u = _playerDataManager.UsualLevelAt;
            _countOfCompletedTutorialLevels = t;
            _countOfCompletedUsualLevels = u;
            Log.Info(t.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Log.Info(u.ToString(System.Globalization.CultureInfo.InvariantCulture));

            var settings = LevelsSettings;
            int tutorials = settings.CountOfTutorialLevels;
            int usual = settings.CountOfUsualLevels;
            Level? template;
            if (t <= tutorials)
            {
                template = settings.GetTutorialLevelOnId(t - 1);
            }
            else if (usual == 0)
            {
                // Nothing left to cycle through: replay the last tutorial rather than show an empty track.
                if (tutorials == 0)
                {
                    Log.Error($"Levels settings \"{settings.name}\" hold no level at all; the game cannot go on");
                    Application.Quit(1);
                    return;
                }
                Log.Error($"Levels settings \"{settings.name}\" hold no usual level; loading the last tutorial level again");
                template = settings.GetTutorialLevelOnId(tutorials - 1);
            }
            else if (u <= usual)
            {
                template = settings.GetUsualLevelOnId(u - 1);
            }
            else
            {
                int r = u % usual;
                template = settings.GetUsualLevelOnId(r != 0 ? r - 1 : usual - 1);
            }
            Load(template ?? throw new InvalidOperationException($"Levels settings \"{settings.name}\" hold an empty entry"));
        }

        private void Load(Level template)
        {
            _loadedLevel = Instantiate(template, _levelHolder);
            SetLevelSettings();
        }

        public void ReloadScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);

        public void ResetLevelsProgress()
        {
            var data = PlayerDataManager.Instance;
            data.Batch(() =>
            {
                data.TotalPassedLevels = 1;
                data.TutorialLevelAt = 1;
                data.UsualLevelAt = 1;
            });
        }

        private void SetLevelSettings()
        {
            var level = _loadedLevel!;
            _levelGenerator = level.LevelGenerator;
            if (level.LeftLimiter == null || level.RightLimiter == null)
                throw new NullReferenceException($"Level \"{level.name}\" has no {(level.LeftLimiter == null ? "left" : "right")} limiter");
            var left = level.LeftLimiter!.position;
            var right = level.RightLimiter!.position;
            if (_crowdMovement) _crowdMovement!.SetLimiters(left, right);
            if (_crowdGenerator) _crowdGenerator!.SetLimiters(left, right);
            if (_levelGenerator == null) throw new InvalidOperationException($"Level \"{level.name}\" has no level generator");
            var generator = _levelGenerator!;
            try
            {
                TrolleyManager.Instance.SetTrolleyMovePath(generator.GetTrolleyMovePath());
                if (_cameraFollow) _cameraFollow!.SetFinishCameraPoint(generator.GetFinishPoint());
            }
            catch (InvalidOperationException e)
            {
                // Stop the wiring here: a level without its finish must not be announced as loaded.
                throw new InvalidOperationException($"Level \"{level.name}\" cannot be wired: {e.Message}", e);
            }
            _levelLoadedEvent!.Raise();
        }
    }
}
