using CustomTools.Data;

namespace CustomTools.Managers
{
    /// <summary>
    /// Sets the drawing quality from the player data. On the first start, with none kept, the game
    /// draws at high quality while it measures a short run of frames (once the templates left for after the
    /// first frame are built), then keeps high when the
    /// machine held <see cref="LowBelowFps"/> or more, else low. A quality given on the command line
    /// is kept instead. With fixed frame times (headless, or a window stepped frame by frame) the
    /// frames say nothing of the machine, so a measured choice is used for the run but not kept.
    /// <para>
    /// The first start shows a fresh store's handful of miners; a full crowd costs far more to draw. So
    /// while a measured high quality is in use, play is watched too: when the median frame of
    /// <see cref="SlowPlayWindows"/> windows of play running stays below <see cref="LowBelowFps"/>, the
    /// game steps down to low and keeps that. A quality the player chose is never changed.
    /// </para>
    /// </summary>
    public class QualityChooser : Behaviour
    {
        public const int WarmUpFrames = 10;
        public const int MeasuredFrames = 30;
        public const float LowBelowFps = 45f;
        /// <summary>Frames of play in one window of the watch: the median of each is judged.</summary>
        public const int PlayWindowFrames = 120;
        /// <summary>Slow windows in a row that step the quality down, so that one busy moment of the machine does not.</summary>
        public const int SlowPlayWindows = 2;

        /// <summary>A quality asked for on the command line, kept and used instead of any other.</summary>
        public static QualityLevel? Requested { get; set; }

        // Counts the player's choices, so a watch started before one stops at it.
        private static int s_choices;

        private int _frames;
        private double _seconds;
        private bool _measuring;
        private int _choicesAtStart;
        private readonly float[] _window = new float[PlayWindowFrames];
        private int _inWindow;
        private int _slowWindows;
        private bool _unfocused, _minimized;

        /// <summary>Uses <paramref name="level"/> from now on and keeps it as the player's choice.</summary>
        public static void Choose(QualityLevel level)
        {
            s_choices++;
            QualitySettings.level = level;
            PlayerDataManager.Instance.Quality = level;
            PlayerDataManager.Instance.QualityMeasured = false;
        }

        protected override void Awake()
        {
            if (Requested is { } asked) Choose(asked);
            _choicesAtStart = s_choices;
            var data = PlayerDataManager.Instance;
            if (data.Quality is { } kept)
            {
                QualitySettings.level = kept;
                // Only a measured high is watched: low has nowhere to go, and a chosen one is the player's.
                enabled = kept == QualityLevel.High && data.QualityMeasured;
                return;
            }
            QualitySettings.level = QualityLevel.High;
            _measuring = true;
        }

        protected override void Update()
        {
            if (s_choices != _choicesAtStart)
            {
                enabled = false;
                return;
            }
            if (_measuring) MeasureFirstStart();
            else WatchPlay();
        }

        private void MeasureFirstStart()
        {
            // The first frames load meshes and shaders, and the program may still be building what the
            // first frame did not need between them: they say nothing of the steady cost.
            if (Templates.BacklogPending) return;
            if (++_frames <= WarmUpFrames) return;
            _seconds += Time.unscaledDeltaTime;
            if (_frames < WarmUpFrames + MeasuredFrames) return;
            double fps = MeasuredFrames / System.Math.Max(_seconds, 1e-6);
            var level = fps >= LowBelowFps ? QualityLevel.High : QualityLevel.Low;
            Keep(level);
            Log.Info($"Drawing quality {(level == QualityLevel.High ? "high" : "low")}: {fps:F0} fps at high quality on the first start");
            _measuring = false;
            if (level == QualityLevel.Low) enabled = false;
        }

        // A window in the background may be slowed by the system rather than by drawing.
        protected override void OnApplicationFocus(bool hasFocus)
        {
            _unfocused = !hasFocus;
            RestartWatch();
        }

        protected override void OnApplicationPause(bool pauseStatus)
        {
            _minimized = pauseStatus;
            RestartWatch();
        }

        private void RestartWatch()
        {
            _inWindow = 0;
            _slowWindows = 0;
        }

        private void WatchPlay()
        {
            // Menus and pauses draw a standing scene; only a run shows what play costs.
            if (PauseManager.Instance.IsPause || _unfocused || _minimized) return;
            _window[_inWindow++] = Time.unscaledDeltaTime;
            if (_inWindow < PlayWindowFrames) return;
            _inWindow = 0;
            // The median, so that a level loading or a hitch of the machine does not count.
            System.Array.Sort(_window);
            float median = 0.5f * (_window[PlayWindowFrames / 2 - 1] + _window[PlayWindowFrames / 2]);
            float fps = 1f / System.MathF.Max(median, 1e-6f);
            _slowWindows = fps < LowBelowFps ? _slowWindows + 1 : 0;
            if (_slowWindows < SlowPlayWindows) return;
            Keep(QualityLevel.Low);
            Log.Info($"Drawing quality low: {fps:F0} fps at high quality in play");
            enabled = false;
        }

        // A measured choice, kept as one so that play may still revise it.
        private static void Keep(QualityLevel level)
        {
            QualitySettings.level = level;
            if (Application.isBatchMode) return;
            PlayerDataManager.Instance.Quality = level;
            PlayerDataManager.Instance.QualityMeasured = true;
        }
    }
}
