using CodeBase.Levels;
using CodeBase.UI;
using CustomTools.Managers;
using Lode.UI;

namespace CustomTools.UI
{
    /// <summary>Shown when the crowd is wiped out; offers the same level again.</summary>
    public class DefeatScreen : Screen
    {
        [SerializeField] private Image? _background;
        [SerializeField] private RawImage? _defeatImage;
        [SerializeField] private PassedLevelsProgress? _passedLevelsProgress;
        [SerializeField] private Button? _reloadButton;

        protected override void OnEnable() => OnShow();

        public override void OnShow()
        {
            SoundManager.Instance.PlayDefeat();
            ScreenReveal.FadeIn(_background, _timeToOpenScreen);
            ScreenReveal.ScaleUp(_defeatImage, _timeToOpenScreen);
            ScreenReveal.ScaleUp(_passedLevelsProgress, _timeToOpenScreen);
            ScreenReveal.ScaleUp(_reloadButton, _timeToOpenScreen);
        }

        public void ReloadLevel() => LevelsManager.Instance.ReloadScene();

        /// <summary>The main menu of the same level, in a fresh scene: its play button starts a new run.</summary>
        public void OpenMainMenu() => ReloadLevel();
    }
}
