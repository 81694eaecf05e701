using CodeBase.Levels;
using CustomTools.Event;
using CustomTools.Managers;

namespace CustomTools.UI
{
    /// <summary>
    /// Shown while a level is played: its appearance starts gameplay, its destruction ends it. Its
    /// menu button pauses the run (<see cref="OpenMainMenu"/>); the gameplay screen shown next from
    /// that menu resumes the same run instead of starting one.
    /// </summary>
    public class GameplayScreen : Screen
    {
        [SerializeField] private GameEvent? _gameEventStartGameplay;
        [SerializeField] private GameEvent? _gameEventEndGameplay;

        private ScreenKey? _closingKey;
        private double _closingDue;
        private bool _leftForPause;

        protected override void OnEnable() => OnShow();

        protected override void OnDestroy()
        {
            // A paused run has not ended: the trolley, its load and the crowd stay as they stand.
            if (!_leftForPause) OnHide();
        }

        public override void OnShow()
        {
            var pause = PauseManager.Instance;
            if (!pause.IsRunPaused)
            {
                if (_gameEventStartGameplay != null) _gameEventStartGameplay.Raise();
                return;
            }
            if (pause.ResumeRun() is var (key, wait)) StartClosing(wait, key);
        }

        public override void OnHide()
        {
            if (_gameEventEndGameplay != null) _gameEventEndGameplay.Raise();
        }

        public void ReloadLevel() => LevelsManager.Instance.ReloadScene();

        /// <summary>
        /// The pause of a run, for the menu button and any other way of asking for it: game time
        /// stops, a victory or defeat about to open waits with the run, and the main menu comes up.
        /// </summary>
        public void OpenMainMenu()
        {
            var screens = ScreenManager.Instance;
            // Once a closing has opened its screen this one is on its way out: nothing to pause.
            if (_leftForPause || !screens.IsScreenDisplaying(ScreenKey.Gameplay) || screens.GetScreen(ScreenKey.Gameplay) != this) return;
            _leftForPause = true;
            var held = _closingKey;
            float wait = held != null ? (float)Math.Max(0.0, _closingDue - Time.timeAsDouble) : 0f;
            StopAllCoroutines();
            PauseManager.Instance.PauseRun(held, wait);
            screens.ShowScreen(ScreenKey.MainMenu);
            screens.HideScreen(ScreenKey.Gameplay);
        }

        /// <summary>Pauses the run on the gameplay screen now shown, if there is one; for keys that pause.</summary>
        public static bool PauseShownRun()
        {
            var screens = ScreenManager.Instance;
            if (screens == null || !screens.IsScreenDisplaying(ScreenKey.Gameplay)) return false;
            if (screens.GetScreen(ScreenKey.Gameplay) is not GameplayScreen gameplay) return false;
            gameplay.OpenMainMenu();
            return gameplay._leftForPause;
        }

        public void OpenGettingCoins()
        {
            ScreenManager.Instance.ShowScreen(ScreenKey.GettingCoins);
            ScreenManager.Instance.HideScreen(ScreenKey.Gameplay);
        }

        public void OpenDefeat() => StartClosing(0f, ScreenKey.Defeat);

        // Waiting at least a frame lets the chests add their coins before the reward is read.
        public void OpenVictory() => StartClosing(_timeToCloseScreen * 0.5f, ScreenKey.Victory);

        private void StartClosing(float wait, ScreenKey key)
        {
            // Of two closings under way, the one due first opens; the other dies with this screen.
            double due = Time.timeAsDouble + wait;
            if (_closingKey == null || due < _closingDue)
            {
                _closingKey = key;
                _closingDue = due;
            }
            StartCoroutine(CloseScreen(wait, key));
        }

        private IEnumerator CloseScreen(float wait, ScreenKey key)
        {
            yield return new WaitForSeconds(wait);
            ScreenManager.Instance.ShowScreen(key);
            ScreenManager.Instance.HideScreen(ScreenKey.Gameplay);
        }
    }
}
