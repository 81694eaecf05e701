using Lode.UI;

namespace CustomTools.UI
{
    /// <summary>
    /// Keeps one template per screen key, creates a screen when it is shown and destroys it when it
    /// is hidden, so every screen starts fresh. At start-up it shows the main menu.
    /// </summary>
    public class ScreenManager : Behaviour
    {
        private static ScreenManager? _instance;

        [SerializeField] private Canvas? _screenSpawnCanvas;
        [SerializeField] private Dictionary<ScreenKey, Screen> _screenPrefabs = new();
        /// <summary>Screens without a template in <see cref="_screenPrefabs"/> are built from these named templates when first shown.</summary>
        [SerializeField] private Dictionary<ScreenKey, string> _screenTemplates = new();

        private readonly Dictionary<ScreenKey, Screen> _activeScreens = new();

        /// <summary>The manager in use; empty once its object is destroyed.</summary>
        public static ScreenManager Instance => _instance!;

        protected override void Awake()
        {
            if (_instance == null) _instance = this;
        }

        protected override void Start()
        {
            ShowScreen(ScreenKey.MainMenu);
            GetScreen(ScreenKey.MainMenu).OnShow();
        }

        public void ShowScreen(ScreenKey key)
        {
            if (!_screenPrefabs.TryGetValue(key, out var template) || template == null)
            {
                if (!_screenTemplates.TryGetValue(key, out var name)) throw new InvalidOperationException("There is no screen " + key + " in prefabs");
                _screenPrefabs[key] = template = Templates.Get<Screen>(name);
            }
            if (_activeScreens.ContainsKey(key))
                throw new InvalidOperationException("There is screen " + key + " already");
            var parent = _screenSpawnCanvas != null ? _screenSpawnCanvas.transform : null;
            var screen = Instantiate(template, parent);
            _activeScreens[key] = screen;
        }

        public void HideScreen(ScreenKey key)
        {
            if (!_activeScreens.TryGetValue(key, out var screen))
                throw new InvalidOperationException("Screen " + key + " is not hiding!");
            _activeScreens.Remove(key);
            if (screen != null) Destroy(screen.gameObject);
        }

        public bool IsScreenDisplaying(ScreenKey key) => _activeScreens.ContainsKey(key);

        public Screen GetScreen(ScreenKey key)
        {
            if (!_activeScreens.TryGetValue(key, out var screen))
                throw new InvalidOperationException("Screen " + key + " is not showing!");
            return screen;
        }
    }
}
