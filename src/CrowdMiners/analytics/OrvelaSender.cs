using Orvela.Interfaces;

namespace Orvela
{
    /// <summary>Puts reports on the wire: one GET per event, nothing queued, stored or retried.</summary>
    public class OrvelaSender
    {
        private static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(10);

        private readonly string _userId;
        private readonly Settings _settings;

        public OrvelaSender(string userId, Settings settings)
        {
            _userId = userId;
            _settings = settings;
        }

        /// <summary>Sends one request per event, in order, and returns at once.</summary>
        public void SendEvents(IEnumerable<IOrvelaEventPathGenerator> events)
        {
            Log.Info("Orvela sending events");
            string apiRoot = ApiRoot();
            foreach (var e in events) PingUri(e.GenerateEventPath(apiRoot), static _ => { });
        }

        private string ApiRoot() => _settings.Url + "event/" + _settings.AppId + "/" + _userId;

        private static void PingUri(string uri, Action<bool> complete)
        {
            Log.Info("Sending ping to " + uri);
            var request = WebRequest.Get(uri);
            request.timeout = (int)SendTimeout.TotalSeconds;
            // Runs on the main thread, once; the request is released whatever the outcome.
            request.SendWebRequest().completed += _ =>
            {
                try
                {
                    if (request.result is WebRequest.Result.ConnectionError or WebRequest.Result.ProtocolError)
                    {
                        complete(false);
                        Log.Info("Failed to ping orvela " + uri + ": " + request.error);
                    }
                    else
                    {
                        Log.Info("Pinged orvela event");
                        complete(true);
                    }
                }
                finally
                {
                    request.Dispose();
                }
            };
        }
    }
}
