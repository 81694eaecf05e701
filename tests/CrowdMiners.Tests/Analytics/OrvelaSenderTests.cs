/*
 * Sends two events through OrvelaSender and checks the requests and log lines that result, for
 * good answers, a server error and no server at all. The address is the settings' Url, then
 * "event", the app id, the user id and the event's own segment. Requests complete while frames are
 * stepped, so the test steps until both have logged a result.
 */
using System.Threading;
using Lode.Testing;
using Orvela;
using Orvela.Interfaces;

namespace CrowdMiners.Tests.Analytics
{
    public class OrvelaSenderTests
    {
        /// <summary>
        /// Gives each event a known last segment, so that its request and its log line can be told
        /// apart.
        /// </summary>
        private sealed class FixedEvent(string segment) : IOrvelaEventPathGenerator
        {
            public string GenerateEventPath(string apiRoot) => apiRoot + "/" + segment;
        }

        [Theory]
        [InlineData(200)]
        [InlineData(204)]
        [InlineData(500)]
        [InlineData(0)]
        public void EachEventOfACallIsOneRequestWithOneCompletionLine(int status)
        {
            using var server = new LoopbackHttpServer(_ => status);
            using var log = Log.Capture();
            using var rt = new HeadlessRuntime();
            var settings = Assets.Create<Settings>("Settings");
            settings.AppId = "app";
            // Status 0 is a marker for no answer: the address uses a free port instead of the
            // server's.
            settings.Url = status == 0 ? $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/" : server.BaseUrl;
            var sender = new OrvelaSender("user", settings);

            sender.SendEvents(new IOrvelaEventPathGenerator[] { new FixedEvent("a"), new FixedEvent("b") });
            Assert.True(rt.StepUntil(() =>
            {
                if (log.Lines.Count(l => l.Text.StartsWith("Pinged", StringComparison.Ordinal) || l.Text.StartsWith("Failed", StringComparison.Ordinal)) == 2) return true;
                // The pause gives the network real time; bare frames could use up the limit of
                // 15,000 before an answer arrives.
                Thread.Sleep(1);
                return false;
            }, 15_000));

            string root = settings.Url + "event/app/user";
            // These three lines are written during the call itself, before any completion, so
            // their order is fixed.
            Assert.Equal(new[] { "Orvela sending events", "Sending ping to " + root + "/a", "Sending ping to " + root + "/b" }, log.Infos.Take(3));
            if (status is 200 or 204)
            {
                // The two requests may arrive in either order, hence the sorting.
                Assert.Equal(new[] { "GET /event/app/user/a", "GET /event/app/user/b" }, server.Requests.Order());
                Assert.Equal(2, log.Infos.Count(l => l == "Pinged orvela event"));
                Assert.Empty(log.Errors);
            }
            else
            {
                // A lost report is no fault of the game: a plain line, never an error.
                Assert.Empty(log.Errors);
                Assert.Equal(2, log.Infos.Count(l => l.StartsWith("Failed to ping orvela ", StringComparison.Ordinal)));
                Assert.All(new[] { "a", "b" }, e => Assert.Contains(log.Infos, l => l.StartsWith("Failed to ping orvela " + root + "/" + e + ": ", StringComparison.Ordinal)));
            }
        }
    }
}
