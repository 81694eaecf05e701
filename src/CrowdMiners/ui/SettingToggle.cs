using CustomTools.Data;
using CustomTools.Managers;
using Lode.UI;

namespace CustomTools.UI
{
    /// <summary>
    /// One two-way row of the Settings screen: a press flips the stored choice and it takes effect at
    /// once; the row shows "On" or "Off" ("High" or "Low" for the quality) in its own colour.
    /// </summary>
    public class SettingToggle : Behaviour
    {
        [SerializeField] private GameSetting _setting;
        [SerializeField] private Text? _stateText;
        [SerializeField] private Image? _background;
        [SerializeField] private Color _onColor = Color.green;
        [SerializeField] private Color _offColor = Color.gray;

        public GameSetting Setting => _setting;

        public bool IsOn => _setting switch
        {
            GameSetting.Sound => PlayerDataManager.Instance.SoundOn,
            GameSetting.Music => PlayerDataManager.Instance.MusicOn,
            GameSetting.Quality => QualitySettings.level == QualityLevel.High,
            _ => PlayerDataManager.Instance.VibrationOn,
        };

        protected override void OnEnable() => Show(IsOn);

        public void Toggle()
        {
            var data = PlayerDataManager.Instance;
            bool on = !IsOn;
            switch (_setting)
            {
                case GameSetting.Sound: data.SoundOn = on; break;
                case GameSetting.Music: data.MusicOn = on; break;
                case GameSetting.Quality: QualityChooser.Choose(on ? QualityLevel.High : QualityLevel.Low); break;
                default: data.VibrationOn = on; break;
            }
            SoundManager.Instance.ApplySettings();
            VibrationManager.Instance.ApplySettings();
            Show(on);
        }

        private void Show(bool on)
        {
            if (_stateText != null) _stateText.text = _setting == GameSetting.Quality ? (on ? "High" : "Low") : on ? "On" : "Off";
            if (_background != null) _background.color = on ? _onColor : _offColor;
        }
    }
}
