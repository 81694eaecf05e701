/*
 * Runs the built game against a local HTTP server and checks the analytics requests it sends. The
 * run lasts 26 simulated seconds, so pings at 10 and 20 fit and one at 30 does not. With the
 * opening zero report that makes exactly three requests, in that order.
 */
using System.IO;
using System.Text.RegularExpressions;
using Lode.Testing;

namespace CrowdMiners.Tests.Window;

public class AnalyticsWindowTests
{
    [WindowFact]
    public void AWindowRunOfTwentyFiveSecondsReportsTheZeroSessionAndTwoPings()
    {
        if (!WindowRun.HasDisplay && WindowRun.FindOnPath("xvfb-run") == null)
            Assert.Fail("CI=true but there is no display: run the tests inside xvfb-run -a -s \"-screen 0 1280x1024x24\"");
        var exe = WindowRun.BuildExecutable();
        using var server = new LoopbackHttpServer();
        // A fresh data directory per run means no earlier device id or stored session can take
        // part.
        var tmp = Path.Combine(Path.GetTempPath(), "cm-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            // 1560 frames of exactly 1/60 s (--fixed-step) are 26 s of the sessions' clock, however
            // long the machine takes to draw them; a small window draws them sooner.
            GameWindowTests.RunGame(exe, TimeSpan.FromMinutes(3), "--fixed-step", "--frames", "1560", "--size", "180x320", "--data-dir", tmp, "--analytics-url", server.BaseUrl);

            // The game writes its device id here; putting it in the pattern ties each request to
            // this run. Group 1 is the session and group 2 the seconds.
            var id = File.ReadAllText(Path.Combine(tmp, SystemInfo.DeviceIdFileName)).Trim();
            var pattern = new Regex($"^GET /event/crowd-miners/{id}/(\\d+)/(-?\\d+)/0$");
            var seen = server.Requests.Select(r => pattern.Match(r)).ToList();
            Assert.True(seen.All(m => m.Success), "unexpected requests:\n" + string.Join("\n", server.Requests));
            Assert.True(seen.Count == 3, "the server saw:\n" + string.Join("\n", server.Requests));
            Assert.Equal("0", seen[0].Groups[2].Value);
            // Only the two pings must share a session; the opening report's is not compared.
            var session = seen[1].Groups[1].Value;
            Assert.Equal(new[] { "10", "20" }, seen.Skip(1).Take(2).Select(m => m.Groups[2].Value));
            Assert.All(seen.Skip(1).Take(2), m => Assert.Equal(session, m.Groups[1].Value));
        }
        finally
        {
            if (Directory.Exists(tmp)) Directory.Delete(tmp, true);
        }
    }
}
