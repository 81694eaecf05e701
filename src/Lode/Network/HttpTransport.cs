using System;
using System.Collections.Generic;
using System.Net.Http;
using System.Threading;

namespace Lode
{
    /// <summary>The one HTTP client of the process; time-outs are per request, so the client has none.</summary>
    internal static class HttpTransport
    {
        private static readonly Lazy<HttpClient> s_client = new(() => new HttpClient(new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectTimeout = TimeSpan.FromSeconds(30),
        })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        }, LazyThreadSafetyMode.ExecutionAndPublication);

        public static HttpClient Client => s_client.Value;
    }

    /// <summary>The requests of one world that have not completed; all calls on the main thread.</summary>
    internal sealed class NetworkState
    {
        private readonly HashSet<WebRequest> _inFlight = new();

        public int InFlight => _inFlight.Count;

        /// <summary>Requests sent in this world.</summary>
        public long Sent { get; private set; }

        /// <summary>Outcomes applied on the main thread in this world (dropped ones are not counted).</summary>
        public long Completed { get; private set; }

        public void Add(WebRequest r)
        {
            _inFlight.Add(r);
            Sent++;
        }

        public void Remove(WebRequest r) => _inFlight.Remove(r);

        public void Complete(WebRequest r)
        {
            _inFlight.Remove(r);
            Completed++;
        }

        /// <summary>Aborts every running request: the world is going and takes no more completions.</summary>
        public void AbortAll()
        {
            foreach (var r in _inFlight) r.Abort();
            _inFlight.Clear();
        }
    }
}
