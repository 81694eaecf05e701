/*
 * Keeps the recorder's interface available to callers while recording nothing. The folder paths
 * are worked out from the data path on each read and are not created here.
 */
using System.IO;

namespace Orvela
{
    /// <summary>Placeholder recorder for screen shots and video: every operation returns at once; only the folders are computed.</summary>
    public class RecordManager
    {
#pragma warning disable CS0067 // declared for callers; never raised
        public event Action<int>? OnDelayEvent;
        public event Action? OnBeforeStartVideoEvent;
        public event Action? OnVideoStopedEvent;
#pragma warning restore CS0067

        /// <summary>
        /// Readonly and false, so IsVideoRecording returns false even after StartVideo.
        /// </summary>
        private readonly bool _videoStarted = false;

        /// <summary>
        /// The ".." steps out of the data folder: "/game/Data" gives "/game/Records/Video".
        /// </summary>
        public static string VideoFolder => Path.GetFullPath(Path.Combine(Application.dataPath, "..", "Records", "Video"));

        public static string ImageFolder => Path.GetFullPath(Path.Combine(Application.dataPath, "..", "Records", "ScreenShots"));

        public void ScreenShot() { }

        public bool IsVideoRecording() => _videoStarted;

        public IEnumerator StartVideo(int delay, float duration)
        {
            // Makes this an iterator that ends on its first step, ignoring delay and duration.
            yield break;
        }

        public void StopVideo() { }
    }
}
