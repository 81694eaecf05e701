using System.Globalization;
using CodeBase.Levels;
using CodeBase.UI;
using CustomTools.Data;
using CustomTools.Managers;
using Lode.UI;

namespace CustomTools.UI
{
    /// <summary>Shows the level's reward; the next-level and menu buttons store the progress and the coins and reload.</summary>
    public class VictoryScreen : Screen
    {
        [SerializeField] private Image? _background;
        [SerializeField] private RawImage? _succeedImage;
        [SerializeField] private PassedLevelsProgress? _passedLevelsProgress;
        [SerializeField] private Image? _coinsCountPanel;
        [SerializeField] private Text? _coinsText;
        [SerializeField] private Button? _nextLevelButton;
        [SerializeField] private VictoryStars? _stars;

        private PlayerDataManager? _playerDataManager;
        private int _coinsCountForLevelVictory;

        public int CoinsCountForLevelVictory => _coinsCountForLevelVictory;

        protected override void OnEnable() => OnShow();

        public override void OnShow()
        {
            SoundManager.Instance.PlayVictory();
            _playerDataManager = PlayerDataManager.Instance;
            _coinsCountForLevelVictory = DynamicDataManager.Instance.CoinsCountForLevelVictory;
            if (_coinsText != null) _coinsText.text = "+" + _coinsCountForLevelVictory.ToString(CultureInfo.InvariantCulture);
            if (_stars != null) _stars.Show(DynamicDataManager.Instance.StarsForLevelVictory);

            ScreenReveal.FadeIn(_background, _timeToOpenScreen);
            ScreenReveal.ScaleUp(_succeedImage, _timeToOpenScreen);
            ScreenReveal.ScaleUp(_passedLevelsProgress, _timeToOpenScreen);
            ScreenReveal.ScaleUp(_coinsCountPanel, _timeToOpenScreen);
            ScreenReveal.ScaleUp(_nextLevelButton, _timeToOpenScreen);
        }

        public void LoadNextLevel()
        {
            var data = _playerDataManager != null ? _playerDataManager : PlayerDataManager.Instance;
            int c = LevelsManager.Instance.LevelsSettings.CountOfTutorialLevels;
            // Progress and reward are one action: a crash never keeps one without the other.
            data.Batch(() =>
            {
                int t = data.TutorialLevelAt;
                if (t > c) data.UsualLevelAt = data.UsualLevelAt + 1;
                else data.TutorialLevelAt = data.TutorialLevelAt + 1;
                data.TotalPassedLevels = data.TotalPassedLevels + 1;
                data.CoinCount = PlayerDataManager.Instance.CoinCount + _coinsCountForLevelVictory;
            });
            LevelsManager.Instance.ReloadScene();
        }

        /// <summary>
        /// Pays and advances exactly as the next-level button does: a won level is never left
        /// unpaid. The reloaded scene opens on the main menu of the next level.
        /// </summary>
        public void OpenMainMenu() => LoadNextLevel();
    }
}
