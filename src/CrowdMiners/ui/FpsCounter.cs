using System.Globalization;
using Lode.UI;

namespace CodeBase.UI
{
    /// <summary>Sets the frame-rate target and shows the frame rate every so often.</summary>
    public class FpsCounter : Behaviour
    {
        [SerializeField] private Text? _fpsText;
        [SerializeField] private float _delayBetweenShowFps = 0.5f;

        private float _currentDelayBetweenShowFps;
        private long _shown = -1;
        private string _label = "";
        private static readonly string?[] s_labels = new string?[1000];

        private static string Label(long fps) => fps.ToString(CultureInfo.InvariantCulture) + " fps";

        protected override void Awake()
        {
            Application.targetFrameRate = 60;
            _currentDelayBetweenShowFps = 0f;
        }

        protected override void Update()
        {
            float dt = Time.deltaTime;
            _currentDelayBetweenShowFps += dt;
            if (_currentDelayBetweenShowFps < _delayBetweenShowFps) return;
            _currentDelayBetweenShowFps = 0f;
            // A frame without time (paused clock) has no rate: the last label stays.
            if (!(dt > 0f) || _fpsText == null) return;
            double fps = Math.Round(1.0 / dt, MidpointRounding.ToEven);
            long shown = fps >= long.MaxValue ? long.MaxValue : (long)fps;
            // The same rate shows the text made for it last time, and a rate seen before its kept text:
            // a frame rate that wanders between a few values makes no new strings.
            if (shown != _shown)
            {
                _shown = shown;
                _label = shown >= 0 && shown < s_labels.Length
                    ? s_labels[shown] ??= Label(shown)
                    : Label(shown);
            }
            _fpsText.text = _label;
        }
    }
}
