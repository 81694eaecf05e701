/*
 * Plays the analytics behaviour in a headless run and checks the request lines that reach a
 * loopback server, together with the log. Each test builds a fixture, loads the analytics scene,
 * and then moves the platform clock or focus and steps frames so that the behaviour reacts.
 * Requests travel outside the frame loop, so a test waits for the server's count before it
 * compares, and completion lines appear only as further frames are stepped. Overrides must be
 * changed before the scene loads, because the zero session is sent at that moment.
 */
using System.Globalization;
using Orvela;

namespace CrowdMiners.Tests.Analytics
{
    public class AnalyticsSessionTests
    {
        [Fact]
        public void RunReportsZeroSessionPingsPauseAndResumeWithTheExpectedPathsInOrder()
        {
            using var f = new AnalyticsRunFixture();
            var rt = f.Runtime;
            long start = AnalyticsRunFixture.UnixAt(0);

            f.LoadAnalyticsScene();          // clock 0: zero session sent, first session starts
            // Each wait comes before the next clock move, so one request is in flight at a time.
            // Without it the ordered comparison at the end would depend on which connection the
            // server saw first.
            f.WaitForRequests(1);
            rt.Step();                       // first frame: the ping routine starts

            rt.Platform.AdvanceClock(10);
            rt.Step();                       // ~10.02 s: first ping
            f.WaitForRequests(2);
            rt.Platform.AdvanceClock(10);
            rt.Step();                       // ~20.03 s: second ping
            f.WaitForRequests(3);

            rt.Platform.AdvanceClock(5);
            rt.Platform.SetFocus(false);
            rt.Step();                       // ~25.05 s: focus loss sends the running session
            f.WaitForRequests(4);

            // The request for the focus loss has already left with level 0, so the new level first
            // shows in the ping at about 30 s. That the ping carries length 30 shows that losing
            // focus did not end the session.
            OrvelaAnalytics.SetLevel(12);
            OrvelaAnalytics.CustomEvent("Level", "99");   // not the level event: ignored
            rt.Platform.AdvanceClock(5);
            rt.Step();                       // ~30.07 s: ping of the same session, now level 12
            f.WaitForRequests(5);

            rt.Platform.AdvanceClock(2);
            rt.Platform.SetFocus(true);
            rt.Step();                       // ~32.08 s: resume starts a new session at level 0, sends nothing
            // The frame just stepped ran before its own frame time was added to the clock, so one
            // frame is taken off to get the moment of resuming: about 32.10 - 0.02 = 32.08 s.
            double resumedAt = rt.Platform.Clock - rt.Platform.FrameTime;
            // Resuming does not restart the ping rhythm. The next ping is due ten seconds after
            // the one at about 30.07 s, so it reports a new session that is only 8 s old.
            rt.Platform.AdvanceClock(8);
            rt.Step();                       // ~40.1 s: ping of the new session
            f.WaitForRequests(6);

            // The clock origin carries 250 ms, so the resume falls at about 32.33 s past a whole
            // second. Timestamps drop the fraction, which gives exactly start + 32.
            long restart = AnalyticsRunFixture.UnixAt(resumedAt);
            Assert.Equal(start + 32, restart);
            Assert.Equal(new[]
            {
                f.EventPath(start, 0, "0"),
                f.EventPath(start, 10, "0"),
                f.EventPath(start, 20, "0"),
                f.EventPath(start, 25, "0"),
                f.EventPath(start, 30, "12"),
                f.EventPath(restart, 8, "0"),
            }, f.Server.Requests);

            // The server's count says nothing about the client having handled the answers. Frames
            // are stepped until six completions are logged, so that the check for errors covers
            // finished requests.
            f.StepUntilLogged("Pinged orvela event", 6);
            Assert.Equal(6, f.Log.Infos.Count(l => l == "Orvela sending events"));
            Assert.Empty(f.Log.Errors);
            // One focus change raises both a focus and a pause notification, and the session
            // reacts once, after the pause one. The filter keeps log order, so the sequence is
            // checked too.
            var notifications = f.Log.Infos.Where(l => l.StartsWith("OnApplication", StringComparison.Ordinal) || l.StartsWith("OrvelaAnalytics ->", StringComparison.Ordinal));
            Assert.Equal(new[]
            {
                "OnApplicationFocus False", "OnApplicationPause True", "OrvelaAnalytics -> ApplicationPaused",
                "OnApplicationFocus True", "OnApplicationPause False", "OrvelaAnalytics -> ApplicationResumed",
            }, notifications);
        }

        [Fact]
        public void PauseSendsTheSessionAndLaterPingsSendItAgainLonger()
        {
            using var f = new AnalyticsRunFixture();
            var rt = f.Runtime;
            long start = AnalyticsRunFixture.UnixAt(0);
            f.LoadAnalyticsScene();
            rt.Step();
            // Two requests in flight may land in either order; let the zero session land first.
            f.WaitForRequests(1);

            // The frame runs at about 3.32 s, which is reported as 3. After 7 more seconds the
            // clock stands at about 10.33 s, past the ten-second ping, so the same start is
            // reported again with length 10 although the platform is still paused.
            rt.Platform.AdvanceClock(3.3);
            rt.Platform.SetPause(true);
            rt.Step();
            f.WaitForRequests(2);
            rt.Platform.AdvanceClock(7);
            rt.Step();
            f.WaitForRequests(3);

            Assert.Equal(new[] { f.EventPath(start, 0, "0"), f.EventPath(start, 3, "0"), f.EventPath(start, 10, "0") }, f.Server.Requests);
        }

        [Fact]
        public void SecondBehaviourInALaterSceneRemovesItselfAndStartsNothing()
        {
            using var f = new AnalyticsRunFixture();
            var rt = f.Runtime;
            f.LoadAnalyticsScene();
            var first = Object.FindObjectsOfType<OrvelaBehaviour>().Single();
            rt.Step();

            SceneManager.LoadScene(0);       // the scene builds another copy
            rt.Step(3);

            // Comparing with the first instance, not just counting one, proves that the newcomer
            // is the copy that went away.
            Assert.Equal(new[] { first }, Object.FindObjectsOfType<OrvelaBehaviour>());
            Assert.Single(f.Log.Infos, "Initializing Orvela");
            Assert.Single(f.Log.Infos, l => l.StartsWith("Sending ping to ", StringComparison.Ordinal));

            // The survivor still answers, once per notification.
            rt.Platform.SetFocus(false);
            rt.Step();
            Assert.Single(f.Log.Infos, "OnApplicationFocus False");
            // The zero session and the focus loss make two requests; the removed copy added no
            // ping line above.
            f.WaitForRequests(2);
        }

        [Theory]
        [InlineData("missing", "is missing")]
        [InlineData("{ \"AppId\": \"crowd-miners\" }", "has no Url")]
        [InlineData("{ \"AppId\": 5 }", "Settings.json")]
        public void UnusableSettingsLeaveAnalyticsOffWithOneErrorLineAndTheGamePlaysOn(string settings, string problem)
        {
            // "missing" is a marker for a data folder without a settings file; the other values
            // are written out as the file's content.
            using var f = settings == "missing" ? new AnalyticsRunFixture(noSettings: true) : new AnalyticsRunFixture(settingsJson: settings);
            // The fixture points the override at its server and clears the variable. Unless the
            // override is cleared as well, the address would not have to come from the settings.
            Orvela.Helpers.AnalyticsOverrides.Url = null;
            f.LoadAnalyticsScene();
            var rt = f.Runtime;
            rt.Step();
            rt.Platform.SetFocus(false);
            rt.Step();
            // Twenty-five seconds is more than two ping intervals, and focus was lost before it.
            // The single error line below therefore also shows that neither of these repeats the
            // complaint.
            rt.Platform.AdvanceClock(25);
            rt.Step(5);

            var error = Assert.Single(f.Log.Errors);
            Assert.Contains("\"Settings\"", error);
            Assert.Contains(problem, error);
            Assert.DoesNotContain(f.Log.Infos, l => l.StartsWith("Sending ping to ", StringComparison.Ordinal));
            Assert.Empty(f.Server.Requests);
        }

        [Fact]
        public void AHeadlessRunTimesItsSessionsWithTheClockItsPingsWaitOn()
        {
            // Headless frames run far faster than the wall clock: thirty seconds of pings in a blink.
            using var f = new AnalyticsRunFixture(ownClock: true);
            f.LoadAnalyticsScene();
            // Thirty seconds at 60 frames a second, plus two frames of slack, reaches the pings at
            // 10, 20 and 30 s. With the zero session that makes four requests.
            f.Runtime.Step(60 * 30 + 2);
            f.WaitForRequests(4);

            // Requests are in flight together and may arrive in any order.
            var reports = f.Server.Requests.Select(r => r.Split('/')).Select(r => (start: long.Parse(r[^3], CultureInfo.InvariantCulture), length: int.Parse(r[^2], CultureInfo.InvariantCulture))).ToList();
            Assert.Equal(new[] { 0, 10, 20, 30 }, reports.Select(r => r.length).Order());
            // The zero session is left out by its length; the three pings must share one start, as
            // they belong to one session.
            long start = Assert.Single(reports.Where(r => r.length > 0).Select(r => r.start).Distinct());
            long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            // Lengths follow the frame clock, but the start must still be a real time of day,
            // taken within the last minute.
            Assert.InRange(start, now - 60, now);
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void AnOverrideWithoutTrailingSlashGetsOneAndAFailedRequestIsLogged(bool viaProperty)
        {
            using var f = new AnalyticsRunFixture(respond: _ => 404);
            // With the property null, the address has to come from the variable set on the next
            // line.
            Orvela.Helpers.AnalyticsOverrides.Url = viaProperty ? f.Server.BaseUrl + "api" : null;
            if (!viaProperty) Environment.SetEnvironmentVariable(Orvela.Helpers.AnalyticsOverrides.UrlVariable, f.Server.BaseUrl + "api");
            f.LoadAnalyticsScene();
            f.WaitForRequests(1);
            long start = AnalyticsRunFixture.UnixAt(0);

            // The slash between "api" and "event" is the one that gets added; plain joining would
            // give "apievent".
            string path = $"/api/event/crowd-miners/{f.UserId}/{start}/0/0";
            Assert.Equal(new[] { "GET " + path }, f.Server.Requests);
            f.StepUntilLogged("Failed to ping orvela ", 1);
            Assert.Equal($"Failed to ping orvela http://127.0.0.1:{f.Server.Port}{path}: HTTP/1.1 404 Not Found",
                Assert.Single(f.Log.Infos, l => l.StartsWith("Failed to ping orvela ", StringComparison.Ordinal)));
            // A refused report counts as information, so it must not show up among the errors.
            Assert.Empty(f.Log.Errors);
            Assert.DoesNotContain("Pinged orvela event", f.Log.Infos);
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void AddressOverrideComesFromThePropertyElseFromTheVariable(bool viaProperty)
        {
            using var f = new AnalyticsRunFixture();
            // The property wins over the variable; with the property unset the variable is read.
            Environment.SetEnvironmentVariable(Orvela.Helpers.AnalyticsOverrides.UrlVariable, viaProperty ? "http://127.0.0.1:1/" : f.Server.BaseUrl);
            Orvela.Helpers.AnalyticsOverrides.Url = viaProperty ? f.Server.BaseUrl : null;

            f.LoadAnalyticsScene();

            f.WaitForRequests(1);
            Assert.StartsWith($"GET /event/crowd-miners/{f.UserId}/", f.Server.Requests[0]);
        }
    }
}
