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
    /// </summary>
    public class QualityChooser : Behaviour
    {
        public const int WarmUpFrames = 10;
        public const int MeasuredFrames = 30;
        public const float LowBelowFps = 45f;

        /// <summary>A quality asked for on the command line, kept and used instead of any other.</summary>
        public static QualityLevel? Requested { get; set; }

        private int _frames;
        private double _seconds;

        /// <summary>Uses <paramref name="level"/> from now on and keeps it.</summary>
        public static void Choose(QualityLevel level)
        {
            QualitySettings.level = level;
            PlayerDataManager.Instance.Quality = level;
        }

        protected override void Awake()
        {
            if (Requested is { } asked) Choose(asked);
            if (PlayerDataManager.Instance.Quality is { } kept)
            {
                QualitySettings.level = kept;
                enabled = false;
                return;
            }
            QualitySettings.level = QualityLevel.High;
        }

        protected override void Update()
        {
            // The first frames load meshes and shaders, and the program may still be building what the
            // first frame did not need between them: they say nothing of the steady cost.
            if (Templates.BacklogPending) return;
            if (++_frames <= WarmUpFrames) return;
            _seconds += Time.unscaledDeltaTime;
            if (_frames < WarmUpFrames + MeasuredFrames) return;
            double fps = MeasuredFrames / System.Math.Max(_seconds, 1e-6);
            var level = fps >= LowBelowFps ? QualityLevel.High : QualityLevel.Low;
            if (Application.isBatchMode) QualitySettings.level = level;
            else Choose(level);
            Log.Info($"Drawing quality {(level == QualityLevel.High ? "high" : "low")}: {fps:F0} fps at high quality on the first start");
            enabled = false;
        }
    }
}
