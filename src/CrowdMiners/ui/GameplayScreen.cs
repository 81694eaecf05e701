using CodeBase.Levels;
using CustomTools.Event;

namespace CustomTools.UI
{
    /// <summary>Shown while a level is played: its appearance starts gameplay, its destruction ends it.</summary>
    public class GameplayScreen : Screen
    {
        [SerializeField] private GameEvent? _gameEventStartGameplay;
        [SerializeField] private GameEvent? _gameEventEndGameplay;

        protected override void OnEnable() => OnShow();

        protected override void OnDestroy() => OnHide();

        public override void OnShow()
        {
            if (_gameEventStartGameplay != null) _gameEventStartGameplay.Raise();
        }

        public override void OnHide()
        {
            if (_gameEventEndGameplay != null) _gameEventEndGameplay.Raise();
        }

        public void ReloadLevel() => LevelsManager.Instance.ReloadScene();

        public void OpenMainMenu()
        {
            ScreenManager.Instance.ShowScreen(ScreenKey.MainMenu);
            ScreenManager.Instance.HideScreen(ScreenKey.Gameplay);
        }

        public void OpenGettingCoins()
        {
            ScreenManager.Instance.ShowScreen(ScreenKey.GettingCoins);
            ScreenManager.Instance.HideScreen(ScreenKey.Gameplay);
        }

        public void OpenDefeat() => StartCoroutine(CloseScreen(0f, ScreenKey.Defeat));

        // Waiting at least a frame lets the chests add their coins before the reward is read.
        public void OpenVictory() => StartCoroutine(CloseScreen(_timeToCloseScreen * 0.5f, ScreenKey.Victory));

        private IEnumerator CloseScreen(float wait, ScreenKey key)
        {
            yield return new WaitForSeconds(wait);
            ScreenManager.Instance.ShowScreen(key);
            ScreenManager.Instance.HideScreen(ScreenKey.Gameplay);
        }
    }
}
