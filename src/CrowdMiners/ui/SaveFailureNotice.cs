using CustomTools.Data;
using Lode.UI;

namespace CodeBase.UI
{
    /// <summary>
    /// Tells the player once, for a few seconds, that progress can no longer be saved; the game plays
    /// on from what is in memory. Shown again only after saving has worked once more.
    /// </summary>
    public class SaveFailureNotice : Behaviour
    {
        [SerializeField] private GameObject? _panel;
        [SerializeField] private Text? _causeText;
        [SerializeField] private float _timeToShow = 6f;

        // Outlives the scene: a reload (the next level) must not tell it again.
        private static bool s_told;
        private float _shownFor = -1f;

        static SaveFailureNotice() => Engine.WorldStarted += () => s_told = false;

        public bool Showing => _panel != null && _panel.activeSelf;

        protected override void Awake()
        {
            if (_panel != null) _panel.SetActive(false);
        }

        protected override void Update()
        {
            var failure = PlayerDataManager.Instance.SaveFailure;
            if (failure == null) s_told = false;
            else if (!s_told)
            {
                s_told = true;
                Show(failure);
            }
            if (_shownFor < 0f) return;
            _shownFor += Time.unscaledDeltaTime;
            if (_shownFor < _timeToShow) return;
            _shownFor = -1f;
            if (_panel != null) _panel.SetActive(false);
        }

        private void Show(string failure)
        {
            // The folder is in the log; the file's own name and the reason fit the screen.
            int cut = failure.LastIndexOf('/', Math.Max(0, failure.IndexOf(": ", StringComparison.Ordinal)));
            if (_causeText != null) _causeText.text = cut >= 0 ? failure[(cut + 1)..] : failure;
            if (_panel != null) _panel.SetActive(true);
            _shownFor = 0f;
        }
    }
}
