/*
 * Runs WebRequest against a loopback HTTP server and checks results, timeouts, dropped completions
 * and counters. The server's callback maps a path to a status code, or to null to hold the request
 * unanswered until ReleaseHeld. Outcomes are applied while frames run, so each test sends, then
 * pumps frames until a condition holds, then asserts. The tests for dropped completions first wait
 * until the server holds the request, so that it is truly in flight when it is disposed or its
 * world goes away.
 */
using System;
using System.Collections.Generic;
using System.Threading;
using Lode.Testing;
using Xunit;

namespace Lode.Tests.Network
{
    public class WebRequestTests
    {
        // Completions come from the thread pool, so frames are paced a little while waiting for them.
        private static bool PumpUntil(HeadlessRuntime rt, Func<bool> done, int maxFrames = 20_000)
            => rt.StepUntil(() =>
            {
                // Tested before the sleep, so a condition already met costs no delay. With the
                // default limit the sleeps add up to 20 seconds or more, which leaves room for the
                // one-unit timeout test to finish.
                if (done()) return true;
                Thread.Sleep(1);
                return false;
            }, maxFrames);

        [Theory]
        [InlineData(200, WebRequest.Result.Success)]
        [InlineData(204, WebRequest.Result.Success)]
        [InlineData(404, WebRequest.Result.ProtocolError)]
        [InlineData(500, WebRequest.Result.ProtocolError)]
        public void StatusCodeDecidesResultAndCompletionRunsOnTheMainThreadDuringAFrame(int status, WebRequest.Result expected)
        {
            using var server = new LoopbackHttpServer(_ => status);
            using var rt = new HeadlessRuntime();
            int mainThread = Environment.CurrentManagedThreadId;
            var request = WebRequest.Get(server.BaseUrl + "some/path");
            request.timeout = 10;
            var op = request.SendWebRequest();
            int calls = 0, thread = -1, frameAtCompletion = -1;
            // Attaching the handler after sending loses nothing, because no frame has run yet and
            // the outcome is applied only in a frame. The same reason makes the InProgress assert
            // below hold even if the server has already replied.
            op.completed += o => { calls++; thread = Environment.CurrentManagedThreadId; frameAtCompletion = Time.frameCount; };
            Assert.Equal(WebRequest.Result.InProgress, request.result);

            Assert.True(PumpUntil(rt, () => request.isDone));

            Assert.Equal(1, calls);
            Assert.Equal(mainThread, thread);
            // The start value of -1 would fail here, so this also proves that the handler ran with
            // a frame count above zero.
            Assert.True(frameAtCompletion > 0);
            Assert.Equal(expected, request.result);
            Assert.Equal(status, request.responseCode);
            if (expected == WebRequest.Result.Success) Assert.Null(request.error);
            else Assert.Contains(status.ToString(), request.error);
            // The list must match exactly, so a repeated request or an altered path would fail as
            // well.
            Assert.Equal(new[] { "GET /some/path" }, server.Requests);
            request.Dispose();
        }

        [Fact]
        public void ServerThatNeverAnswersTimesOutAsConnectionError()
        {
            using var server = new LoopbackHttpServer(_ => null);
            using var rt = new HeadlessRuntime();
            using var request = WebRequest.Get(server.BaseUrl + "hang");
            request.timeout = 1;
            request.SendWebRequest();

            Assert.True(PumpUntil(rt, () => request.isDone));

            Assert.Equal(WebRequest.Result.ConnectionError, request.result);
            // No response arrived, so there is no status to report and the code stays 0, unlike a
            // ProtocolError, which carries the server's status.
            Assert.Equal(0, request.responseCode);
            Assert.Contains("timeout", request.error, StringComparison.OrdinalIgnoreCase);
        }

        [Theory]
        [InlineData("closed port")]
        [InlineData("not a url")]
        [InlineData("ftp://127.0.0.1/file")]
        public void UnreachableOrMalformedAddressGivesConnectionError(string kind)
        {
            using var rt = new HeadlessRuntime();
            // A free port is known only at run time, so that case passes a label and the address
            // is built here; the other cases are themselves the address to request.
            string url = kind == "closed port" ? $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/x" : kind;
            using var request = WebRequest.Get(url);
            request.timeout = 5;
            var op = request.SendWebRequest();
            bool completed = false;
            // Even an address that cannot be parsed must fail through the handler, so the failure
            // may not be thrown by the send or be reported before this line.
            op.completed += _ => completed = true;

            Assert.True(PumpUntil(rt, () => request.isDone));

            Assert.True(completed);
            Assert.Equal(WebRequest.Result.ConnectionError, request.result);
            Assert.False(string.IsNullOrWhiteSpace(request.error));
        }

        [Fact]
        public void FramesKeepRunningWhileTenRequestsHang()
        {
            using var server = new LoopbackHttpServer(_ => null);
            using var rt = new HeadlessRuntime();
            var requests = new List<WebRequest>();
            for (int i = 0; i < 10; i++)
            {
                var r = WebRequest.Get(server.BaseUrl + "hang/" + i);
                r.timeout = 20;
                r.SendWebRequest();
                requests.Add(r);
            }
            // Waits until all ten have reached the server, so the 300 frames below run with every
            // request really pending.
            Assert.True(PumpUntil(rt, () => server.HeldCount == 10));

            int before = Time.frameCount;
            rt.Step(300);

            Assert.Equal(before + 300, Time.frameCount);
            Assert.All(requests, r => Assert.False(r.isDone));

            // The held requests are now answered, and the asserts below expect each one to end as
            // a success, not as a timeout.
            server.ReleaseHeld();
            Assert.True(PumpUntil(rt, () => requests.TrueForAll(r => r.isDone)));
            Assert.All(requests, r => Assert.Equal(WebRequest.Result.Success, r.result));
            foreach (var r in requests) r.Dispose();
        }

        [Fact]
        public void DisposedRequestNeverCompletes()
        {
            using var server = new LoopbackHttpServer(_ => null);
            using var rt = new HeadlessRuntime();
            var request = WebRequest.Get(server.BaseUrl + "hang");
            var op = request.SendWebRequest();
            bool completed = false;
            op.completed += _ => completed = true;
            Assert.True(PumpUntil(rt, () => server.HeldCount == 1));

            request.Dispose();
            // The answer is sent only after the dispose, and the frames that follow give a late
            // completion its chance to show up wrongly.
            server.ReleaseHeld();
            rt.Step(200);

            Assert.False(completed);
            Assert.False(request.isDone);
        }

        [Fact]
        public void WorldCountsRequestsSentAndCompletionsAppliedButNotDroppedOnes()
        {
            using var server = new LoopbackHttpServer(path => path.Contains("hang") ? null : 200);
            // An earlier world sends and completes one request, so counters carried over into the
            // next world would not read (0, 0) below.
            using (var earlier = new HeadlessRuntime())
            {
                using var r = WebRequest.Get("not a url");
                r.SendWebRequest();
                Assert.True(PumpUntil(earlier, () => r.isDone));
            }
            using var rt = new HeadlessRuntime();
            Assert.Equal((0L, 0L), (WebRequest.sentCount, WebRequest.completedCount));

            var held = WebRequest.Get(server.BaseUrl + "hang");
            held.SendWebRequest();
            using var answered = WebRequest.Get(server.BaseUrl + "ok");
            long completedInHandler = -1;
            answered.SendWebRequest().completed += _ => completedInHandler = WebRequest.completedCount;
            Assert.Equal((2L, 0L), (WebRequest.sentCount, WebRequest.completedCount));

            // The count moves in the frame that applies the outcome, before its handlers run.
            long before = -1;
            Assert.True(PumpUntil(rt, () =>
            {
                // Keeps the last count seen while the request was unfinished. It must still be 0,
                // while the handler must already see 1, which places the increment between those
                // two points.
                if (!answered.isDone) before = WebRequest.completedCount;
                return answered.isDone;
            }));
            Assert.Equal(0L, before);
            Assert.Equal(1L, completedInHandler);

            // The quick request can finish before the held one reaches the server, so this waits
            // for it before disposing.
            Assert.True(PumpUntil(rt, () => server.HeldCount == 1));
            held.Dispose();
            server.ReleaseHeld();
            rt.Step(200);
            // Both sends count, but the disposed request adds no completion: 2 sent, 1 completed.
            Assert.Equal((2L, 1L), (WebRequest.sentCount, WebRequest.completedCount));
        }

        [Fact]
        public void CompletionArrivingAfterTheWorldIsReplacedIsDropped()
        {
            using var server = new LoopbackHttpServer(_ => null);
            bool completed = false;
            WebRequest request;
            using (var first = new HeadlessRuntime())
            {
                request = WebRequest.Get(server.BaseUrl + "hang");
                request.SendWebRequest().completed += _ => completed = true;
                Assert.True(PumpUntil(first, () => server.HeldCount == 1));
            }

            // Capturing starts before the server answers, so an error logged by the stale
            // completion would be caught.
            using var log = Log.Capture();
            using var second = new HeadlessRuntime();
            server.ReleaseHeld();
            // The sleep gives the thread pool real time to deliver the late answer; 200 bare steps
            // could be over before it arrives.
            for (int i = 0; i < 200; i++) { second.Step(); Thread.Sleep(1); }

            Assert.False(completed);
            Assert.Empty(log.Errors);
            request.Dispose();
        }
    }
}
