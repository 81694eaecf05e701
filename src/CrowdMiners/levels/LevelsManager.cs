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
            var name = LevelNameAt(settings, t, u);
            if (name == null)
            {
                Log.Error($"Levels settings \"{settings.name}\" hold no level at all; the game cannot go on");
                Application.Quit(1);
                return;
            }
            if (t > settings.CountOfTutorialLevels && settings.CountOfUsualLevels == 0)
                Log.Error($"Levels settings \"{settings.name}\" hold no usual level; loading the last tutorial level again");
            Load(settings.Level(name));
        }

        /// <summary>
        /// The level played after <paramref name="tutorialAt"/> - 1 tutorials and <paramref name="usualAt"/> - 1
        /// usual levels: the next tutorial, then the usual levels in a cycle (the last tutorial again when
        /// there is none); null when the settings hold no level at all.
        /// </summary>
        public static string? LevelNameAt(LevelsSettings settings, int tutorialAt, int usualAt)
        {
            int tutorials = settings.CountOfTutorialLevels;
            int usual = settings.CountOfUsualLevels;
            string? name;
            if (tutorialAt <= tutorials) name = settings.TutorialLevelName(tutorialAt - 1);
            else if (usual == 0) name = tutorials == 0 ? null : settings.TutorialLevelName(tutorials - 1);
            else if (usualAt <= usual) name = settings.UsualLevelName(usualAt - 1);
            else
            {
                int r = usualAt % usual;
                name = settings.UsualLevelName(r != 0 ? r - 1 : usual - 1);
            }
            if (name == null && tutorials + usual > 0) throw new InvalidOperationException($"Levels settings \"{settings.name}\" hold an empty entry");
            return name;
        }

        /// <summary>
        /// Builds the level the stored progress plays next, outside every hook, so that a broken
        /// level file stops the scene's load instead of being logged from Awake.
        /// </summary>
        public static void Prepare(LevelsSettings settings)
        {
            int t = PlayerDataManager.StoredTutorialLevelAt, u = PlayerDataManager.StoredUsualLevelAt;
            // Counters no play writes are left to Awake, which reports them.
            if (t < 1 || u < 1) return;
            if (LevelNameAt(settings, t, u) is { } name) settings.Level(name);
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
