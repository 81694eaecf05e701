using CustomTools.UI;

namespace CustomTools.Managers
{
    /// <summary>
    /// The global pause flag; a freshly loaded scene is paused until play resumes it. A run in
    /// progress is paused harder (<see cref="PauseRun"/>): game time stands still, so nothing of the
    /// run moves, digs, flies or counts down until <see cref="ResumeRun"/>.
    /// </summary>
    public class PauseManager : Singleton<PauseManager>
    {
        private bool _isPause = true;
        private bool _isRunPaused;
        private float _timeScaleBeforePause;
        private ScreenKey? _heldScreen;
        private float _heldScreenWait;

        public bool IsPause => _isPause;

        /// <summary>True between <see cref="PauseRun"/> and <see cref="ResumeRun"/>.</summary>
        public bool IsRunPaused => _isRunPaused;

        protected override void Awake() => _isPause = true;

        protected override void OnDestroy()
        {
            // Time is the world's, not the scene's: never leave it standing for the next scene.
            if (_isRunPaused) Time.timeScale = _timeScaleBeforePause;
            _isRunPaused = false;
            base.OnDestroy();
        }

        public void SetPause() => _isPause = true;

        public void SetResume() => _isPause = false;

        /// <summary>
        /// Stops game time where it stands (the time scale in use, slow motion included, comes back
        /// on resume). <paramref name="heldScreen"/> is a screen the run was about to open, due
        /// <paramref name="wait"/> seconds of game time from now; it waits with the run.
        /// </summary>
        public void PauseRun(ScreenKey? heldScreen = null, float wait = 0f)
        {
            _isPause = true;
            if (_isRunPaused) return;
            _isRunPaused = true;
            _timeScaleBeforePause = Time.timeScale;
            Time.timeScale = 0f;
            _heldScreen = heldScreen;
            _heldScreenWait = wait;
        }

        /// <summary>Lets game time run on as it ran before the pause; returns the screen held with the run, if any.</summary>
        public (ScreenKey key, float wait)? ResumeRun()
        {
            if (!_isRunPaused) return null;
            _isRunPaused = false;
            _isPause = false;
            Time.timeScale = _timeScaleBeforePause;
            var held = _heldScreen is ScreenKey key ? (key, _heldScreenWait) : ((ScreenKey, float)?)null;
            _heldScreen = null;
            return held;
        }
    }
}
