using System;
using System.Net.Http;
using System.Threading;
using System.Threading.Tasks;

namespace Lode
{
    /// <summary>
    /// One HTTP GET request. It runs on the thread pool through the process's shared client; its
    /// outcome is applied, and <see cref="WebRequestOperation.completed"/> raised, on the main thread
    /// at the start of a later frame. The frame loop never waits on it.
    /// </summary>
    public sealed class WebRequest : IDisposable
    {
        public enum Result { InProgress, Success, ConnectionError, ProtocolError }

        private readonly object _gate = new();
        private CancellationTokenSource? _cts;
        private volatile bool _aborted;
        private bool _sent;
        private bool _disposed;
        private World? _world;
        private WebRequestOperation? _operation;

        private WebRequest(string url) { this.url = url; }

        /// <summary>A GET request for <paramref name="uri"/>; nothing is sent until <see cref="SendWebRequest"/>.</summary>
        public static WebRequest Get(string uri)
        {
            ArgumentNullException.ThrowIfNull(uri);
            return new WebRequest(uri);
        }

        public string url { get; }

        /// <summary>Requests sent in the current world so far.</summary>
        public static long sentCount => Engine.World.network.Sent;

        /// <summary>Requests of the current world whose outcome has been applied (their completion raised) so far.</summary>
        public static long completedCount => Engine.World.network.Completed;

        /// <summary>Whole seconds the request may take, from sending to the response headers; 0 for no limit.</summary>
        public int timeout
        {
            get => _timeout;
            set => _timeout = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), $"timeout must not be negative, got {value}") : value;
        }
        private int _timeout;

        public Result result { get; private set; } = Result.InProgress;

        /// <summary>The HTTP status of the response; 0 when no response came.</summary>
        public long responseCode { get; private set; }

        /// <summary>A readable text of what went wrong, or null.</summary>
        public string? error { get; private set; }

        public bool isDone { get; private set; }

        /// <summary>Starts the request and returns at once. Must be called on the main thread, once.</summary>
        public WebRequestOperation SendWebRequest()
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_sent) throw new InvalidOperationException($"The request for {url} was already sent");
            _sent = true;
            _world = Engine.World;
            _operation = new WebRequestOperation(this);
            _world.network.Add(this);

            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                // Reported like any failure, on a later frame, so callers see one path.
                Post(new Outcome(Result.ConnectionError, 0, $"Invalid URL \"{url}\""));
                return _operation;
            }

            var cts = new CancellationTokenSource();
            if (_timeout > 0) cts.CancelAfter(TimeSpan.FromSeconds(_timeout));
            _cts = cts;
            _ = Task.Run(() => RunAsync(uri, cts));
            return _operation;
        }

        private async Task RunAsync(Uri uri, CancellationTokenSource cts)
        {
            Outcome outcome;
            try
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, uri);
                // Headers only: the body of a reply is never read.
                using var response = await HttpTransport.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                int code = (int)response.StatusCode;
                outcome = code >= 400
                    ? new Outcome(Result.ProtocolError, code, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd())
                    : new Outcome(Result.Success, code, null);
            }
            catch (OperationCanceledException)
            {
                outcome = new Outcome(Result.ConnectionError, 0, $"Request timeout after {_timeout} s");
            }
            catch (HttpRequestException e)
            {
                outcome = new Outcome(Result.ConnectionError, 0, Describe(e));
            }
            catch (Exception e)
            {
                outcome = new Outcome(Result.ConnectionError, 0, e.Message);
            }
            finally
            {
                lock (_gate)
                {
                    _cts = null;
                    cts.Dispose();
                }
            }
            if (!_aborted) Post(outcome);
        }

        // The outer text alone is often just "An error occurred while sending the request".
        private static string Describe(HttpRequestException e)
        {
            var inner = e.InnerException?.Message;
            return string.IsNullOrEmpty(inner) || e.Message.Contains(inner, StringComparison.Ordinal) ? e.Message : $"{e.Message} ({inner})";
        }

        private void Post(Outcome outcome)
        {
            var world = _world!;
            world.mainThread.Post(() =>
            {
                // A world that was replaced, or a request given up, takes no completion.
                if (!ReferenceEquals(Engine.World, world) || _aborted || _disposed) return;
                world.network.Complete(this);
                result = outcome.Result;
                responseCode = outcome.Code;
                error = outcome.Error;
                isDone = true;
                _operation!.Complete();
            });
        }

        /// <summary>Aborts the request if it is still running (no completion follows) and releases it.</summary>
        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Abort();
            _world?.network.Remove(this);
        }

        /// <summary>Cancels the transfer; safe from any state. Used by Dispose and by the world's teardown.</summary>
        internal void Abort()
        {
            if (isDone) return;
            _aborted = true;
            lock (_gate) _cts?.Cancel();
        }

        private readonly record struct Outcome(Result Result, long Code, string? Error);
    }
}
