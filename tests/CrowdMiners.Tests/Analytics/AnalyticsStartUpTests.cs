/*
 * Covers two start-up pieces next to the session analytics: the component that starts the outside
 * stats service, and the recorder with its output folders. Both run in a headless runtime, and the
 * first is judged by its log lines and its static Instance.
 */
using System.IO;
using PlayStats;
using Orvela;

namespace CrowdMiners.Tests.Analytics
{
    public class AnalyticsStartUpTests
    {
        [Fact]
        public void TheOutsideStatsServiceStartsOnTheFirstFrameOfEachCopyWithoutLoggingItsSecret()
        {
            using var log = Log.Capture();
            using var rt = new HeadlessRuntime();
            SetupGameAnalitics? first = null;
            rt.LoadScene(_ => first = new GameObject("PlayStats").AddComponent<SetupGameAnalitics>());
            // Instance is set as soon as the component is added, while the service itself waits
            // for the first stepped frame.
            Assert.Same(first, SetupGameAnalitics.Instance);
            Assert.DoesNotContain(log.Infos, l => l.StartsWith("PlayStats", StringComparison.Ordinal));

            rt.Step();
            Assert.Single(log.Infos, l => l.StartsWith("PlayStats started", StringComparison.Ordinal));

            // No guard: a later copy becomes the instance and starts the service again.
            var second = new GameObject("Again").AddComponent<SetupGameAnalitics>();
            rt.Step();
            Assert.Same(second, SetupGameAnalitics.Instance);
            Assert.Equal(2, log.Infos.Count(l => l.StartsWith("PlayStats started", StringComparison.Ordinal)));

            var secret = Assets.Load<PlayStatsSettings>(PlayStatsSettings.AssetName).SecretKey;
            Assert.False(string.IsNullOrEmpty(secret));
            // Lines of any severity are searched, not just the informational ones.
            Assert.DoesNotContain(log.Lines, l => l.Text.Contains(secret, StringComparison.Ordinal));
            Assert.Empty(log.Errors);
        }

        [Fact]
        public void RecorderFoldersSitBesideTheDataFolderAndItsOperationsAreInert()
        {
            var build = Path.Combine(Path.GetTempPath(), "cm-build-" + Guid.NewGuid().ToString("N"));
            using var rt = new HeadlessRuntime(dataPath: Path.Combine(build, "data"));
            var recorder = new RecordManager();

            Assert.Equal(Path.Combine(build, "Records", "Video"), RecordManager.VideoFolder);
            Assert.Equal(Path.Combine(build, "Records", "ScreenShots"), RecordManager.ImageFolder);
            // Reading the folder properties must not create the folders.
            Assert.False(Directory.Exists(Path.Combine(build, "Records")));
            recorder.ScreenShot();
            // An iterator's body runs on MoveNext, so the call alone would prove nothing; false
            // means it ends without a single yield.
            Assert.False(recorder.StartVideo(3, 5f).MoveNext());
            recorder.StopVideo();
            Assert.False(recorder.IsVideoRecording());
        }
    }
}
