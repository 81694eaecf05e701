using System.Globalization;
using CustomTools.Data;
using Lode.UI;

namespace CustomTools.UI
{
    /// <summary>
    /// The volume slider of the Settings screen: dragging changes the loudness at once; the value is
    /// stored when the finger lifts, so a drag does not write the store at every frame.
    /// </summary>
    public class VolumeSetting : Behaviour, IPointerUpHandler
    {
        [SerializeField] private Slider? _slider;
        [SerializeField] private Text? _valueText;

        private bool _unsaved;

        protected override void OnEnable()
        {
            if (_slider == null) return;
            _slider.value = PlayerDataManager.Instance.MasterVolume;
            Show(_slider.value);
            _slider.onValueChanged += OnValueChanged;
        }

        protected override void OnDisable()
        {
            if (_slider != null) _slider.onValueChanged -= OnValueChanged;
            Save();
        }

        public void OnPointerUp(PointerEventData eventData) => Save();

        private void OnValueChanged(float value)
        {
            Audio.masterVolume = value;
            _unsaved = true;
            Show(value);
        }

        private void Save()
        {
            if (!_unsaved || _slider == null) return;
            _unsaved = false;
            PlayerDataManager.Instance.MasterVolume = _slider.value;
        }

        private void Show(float value)
        {
            if (_valueText != null) _valueText.text = ((int)MathF.Round(value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }
}
