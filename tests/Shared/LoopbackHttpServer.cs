/*
 * Accepts loopback connections, records each request and answers with an empty reply. The
 * constructor starts the listener and AcceptLoop, which hands each client to its own Handle task
 * without awaiting it, so a held request does not block later ones. Handle reads the header
 * through ReadHead, asks the callback for a status, and replies at once or after the shared
 * release signal. The tasks and the test's thread share the request and client lists under one
 * lock. Dispose cancels the waits and closes the sockets.
 */
using System;
using System.IO;
using System.Collections.Generic;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Lode.Testing
{
    /// <summary>
    /// A tiny HTTP server on 127.0.0.1 and a free port, for tests. <c>respond</c> maps a request path
    /// to a status code, or to null to hold the connection unanswered until <see cref="ReleaseHeld"/>.
    /// Every reply closes its connection.
    /// </summary>
    internal sealed class LoopbackHttpServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        /// <summary>
        /// A one-time signal: once set, later requests that would be held pass straight through.
        /// The option keeps waiting handlers from running on the thread that calls ReleaseHeld.
        /// </summary>
        private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly Func<string, int?> _respond;
        private readonly List<string> _requests = new();
        private readonly List<TcpClient> _clients = new();
        private readonly object _lock = new();

        public LoopbackHttpServer(Func<string, int?>? respond = null)
        {
            _respond = respond ?? (_ => 200);
            // Must come before Port is read: the listener asks for port 0, and the system picks
            // the real number on binding.
            _listener.Start();
            Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
            _ = AcceptLoop();
        }

        public int Port { get; }

        public string BaseUrl => $"http://127.0.0.1:{Port}/";

        /// <summary>Status sent to held connections once released.</summary>
        public int ReleasedStatus { get; set; } = 200;

        /// <summary>The request lines seen so far ("GET /path"), in arrival order.</summary>
        public IReadOnlyList<string> Requests
        {
            // Returns a copy, so a test can walk the list while handlers go on adding to it.
            get { lock (_lock) return _requests.ToArray(); }
        }

        /// <summary>
        /// Counts requests held so far and does not drop on release. A test can poll it to learn
        /// that a request has arrived and is waiting.
        /// </summary>
        public int HeldCount => Volatile.Read(ref _held);
        private int _held;

        /// <summary>
        /// Set ReleasedStatus before calling this, since handlers read it when they wake. Further
        /// calls have no effect.
        /// </summary>
        public void ReleaseHeld() => _release.TrySetResult();

        /// <summary>A port on which nothing listens (bound, read, closed again).</summary>
        public static int FreePort()
        {
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            int port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            return port;
        }

        private async Task AcceptLoop()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                // Dispose makes the pending accept throw, and that is how the loop normally ends.
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception) { return; }
                lock (_lock) _clients.Add(client);
                _ = Handle(client);
            }
        }

        private async Task Handle(TcpClient client)
        {
            try
            {
                using (client)
                {
                    var stream = client.GetStream();
                    var head = await ReadHead(stream);
                    // Null means the client closed early or the header grew too long; the
                    // connection then closes without a reply or an entry in Requests.
                    if (head == null) return;
                    // "GET /a?b=1 HTTP/1.1" splits into three parts, so path is "/a?b=1", query
                    // included, and the recorded entry is "GET /a?b=1".
                    var first = head.Split("\r\n", 2)[0].Split(' ');
                    string path = first.Length > 1 ? first[1] : "";
                    // Recorded before the reply goes out, so a client that has its answer will
                    // find its request listed.
                    lock (_lock) _requests.Add($"{first[0]} {path}");
                    int? status = _respond(path);
                    if (status == null)
                    {
                        Interlocked.Increment(ref _held);
                        // Stopping the server cancels this wait, and the connection then closes
                        // unanswered.
                        await _release.Task.WaitAsync(_stop.Token);
                        status = ReleasedStatus;
                    }
                    var reply = $"HTTP/1.1 {status} {Reason(status.Value)}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), _stop.Token);
                }
            }
            // A client that hangs up, or the server stopping, ends this one connection; the test reads
            // what the server saw, not how each socket ended.
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }

        private static async Task<string?> ReadHead(NetworkStream stream)
        {
            var buffer = new byte[8192];
            var text = new StringBuilder();
            // The blank line that ends a header may be split between two reads, so the whole text
            // so far is searched each time.
            while (text.Length < 65536)
            {
                int n = await stream.ReadAsync(buffer);
                if (n == 0) return null;
                text.Append(Encoding.ASCII.GetString(buffer, 0, n));
                if (text.ToString().Contains("\r\n\r\n", StringComparison.Ordinal)) return text.ToString();
            }
            return null;
        }

        private static string Reason(int status) => status switch
        {
            200 => "OK",
            204 => "No Content",
            404 => "Not Found",
            500 => "Internal Server Error",
            _ => "Status",
        };

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
            lock (_lock)
            {
                // ReadHead's read takes no cancellation token, so closing the socket is what ends
                // a handler still waiting for a header.
                foreach (var c in _clients) c.Dispose();
                _clients.Clear();
            }
        }
    }
}
