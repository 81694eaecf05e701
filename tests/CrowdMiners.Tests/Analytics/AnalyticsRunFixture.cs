using System.IO;
using System.Threading;
using Lode.Testing;
using Orvela;
using Orvela.Helpers;

namespace CrowdMiners.Tests.Analytics
{
    /// <summary>
    /// A headless run with a loopback analytics server and a UTC clock that follows the platform's
    /// real-time clock, so moving one moves the other. Restores every static it touches.
    /// </summary>
    internal sealed class AnalyticsRunFixture : IDisposable
    {
        public static readonly DateTime ClockOrigin = new(2026, 3, 1, 12, 0, 0, 250, DateTimeKind.Utc);

        private readonly Func<DateTime> _savedClock = AnalyticsClock.UtcNow;
        private readonly string? _savedOverride = AnalyticsOverrides.Url;
        private readonly string? _savedVariable = Environment.GetEnvironmentVariable(AnalyticsOverrides.UrlVariable);
        private readonly string? _dataPath;

        /// <param name="ownClock">Leaves the module on its own clock instead of the one that follows the platform.</param>
        public AnalyticsRunFixture(Func<string, int?>? respond = null, string? settingsJson = null, bool noSettings = false, bool ownClock = false)
        {
            Server = new LoopbackHttpServer(respond);
            if (settingsJson != null || noSettings)
            {
                _dataPath = Path.Combine(Path.GetTempPath(), "cm-analytics-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(Path.Combine(_dataPath, "assets"));
                if (settingsJson != null) File.WriteAllText(Path.Combine(_dataPath, "assets", "Settings.json"), settingsJson);
            }
            Environment.SetEnvironmentVariable(AnalyticsOverrides.UrlVariable, null);
            AnalyticsOverrides.Url = Server.BaseUrl;
            Log = Lode.Log.Capture();
            Runtime = new HeadlessRuntime(dataPath: _dataPath);
            var platform = Runtime.Platform;
            if (!ownClock) AnalyticsClock.UtcNow = () => ClockOrigin + TimeSpan.FromSeconds(platform.Clock);
            UserId = SystemInfo.deviceUniqueIdentifier;
        }

        public LoopbackHttpServer Server { get; }
        public HeadlessRuntime Runtime { get; }
        public LogCapture Log { get; }
        public string UserId { get; }

        public static long UnixAt(double clockSeconds) => DateTimeHelpers.UnixTimestamp(ClockOrigin + TimeSpan.FromSeconds(clockSeconds));

        public string EventPath(long start, long length, string level) => $"GET /event/crowd-miners/{UserId}/{start}/{length}/{level}";

        public void LoadAnalyticsScene() => Runtime.LoadScene(_ => new GameObject("Analytics").AddComponent<OrvelaBehaviour>());

        /// <summary>Waits, without stepping frames (so no clock moves), until the server has seen <paramref name="count"/> requests.</summary>
        public void WaitForRequests(int count)
            => Assert.True(SpinWait.SpinUntil(() => Server.Requests.Count >= count, TimeSpan.FromSeconds(15)), $"server saw {Server.Requests.Count} requests, waited for {count}");

        /// <summary>Steps frames, a little paced, until the log has <paramref name="count"/> lines that start with <paramref name="prefix"/>.</summary>
        public void StepUntilLogged(string prefix, int count, bool error = false)
            => Assert.True(Runtime.StepUntil(() =>
            {
                var lines = error ? Log.Errors : Log.Infos;
                if (lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal)) >= count) return true;
                Thread.Sleep(1);
                return false;
            }, 15_000), $"no {count} lines starting with \"{prefix}\"");

        public void Dispose()
        {
            Runtime.Dispose();
            Log.Dispose();
            Server.Dispose();
            AnalyticsClock.UtcNow = _savedClock;
            AnalyticsOverrides.Url = _savedOverride;
            Environment.SetEnvironmentVariable(AnalyticsOverrides.UrlVariable, _savedVariable);
            if (_dataPath != null)
            {
                try { Directory.Delete(_dataPath, true); }
                catch (IOException) { }
            }
        }
    }
}
