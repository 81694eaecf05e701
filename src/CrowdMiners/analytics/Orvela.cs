/*
 * Turns the hub's notifications into session reports. Init builds the sender, subscribes the
 * handlers, sends a zero-length start marker and only then opens the first real session. A ping or
 * a pause stamps that session's end and sends it, a resume replaces it, and a level event changes
 * the level that its next report carries.
 */
using Orvela.Events;
using Orvela.Interfaces;

namespace Orvela
{
    /// <summary>The analytics module: owns the current session and the sender.</summary>
    public class Orvela : IAnalytics
    {
        private OrvelaSession? _orvelaSession;
        private OrvelaSender? _orvelaSender;

        /// <summary>The last level reported through the level custom event.</summary>
        public string Level { get; private set; } = "0";

        internal OrvelaSession? CurrentSession => _orvelaSession;

        /// <summary>
        /// Call once per hub reset: a second call would subscribe the handlers again, and each ping
        /// would then send twice. The sender must exist before SendZeroSession, which uses it at
        /// once.
        /// </summary>
        public void Init(Settings settings)
        {
            Log.Info("Orvela initializing");
            string userId = SystemInfo.deviceUniqueIdentifier;
            _orvelaSender = new OrvelaSender(userId, settings);
            OrvelaAnalytics.OnApplicationPaused += ApplicationPaused;
            OrvelaAnalytics.OnApplicationResumed += ApplicationResumed;
            OrvelaAnalytics.OnCustomEvent += OnCustomEvent;
            OrvelaAnalytics.OnSessionPingEvent += SendSessionPingEventHandler;
            SendZeroSession();
            var session = new OrvelaSession();
            session.Start();
            _orvelaSession = session;
        }

        private void SendZeroSession()
        {
            var zero = new ZeroOrvelaSession { Level = Level };
            zero.Start();
            // Needed even for a zero length: GenerateEventPath reads the base SessionLength, so
            // without this stamp the start would be subtracted from DateTime's default, giving a
            // huge negative length.
            zero.Update();
            _orvelaSender!.SendEvents(new List<IOrvelaEventPathGenerator> { zero });
        }

        private void ApplicationPaused()
        {
            if (_orvelaSession == null)
            {
                Log.Info("Orvela session empty on pause!");
                return;
            }
            _orvelaSession.Update();
            _orvelaSender!.SendEvents(new List<IOrvelaEventPathGenerator> { _orvelaSession });
        }

        private void ApplicationResumed()
        {
            // The new session starts at level "0"; the replaced one was last reported at the pause or ping before.
            var session = new OrvelaSession();
            session.Start();
            _orvelaSession = session;
        }

        private void OnCustomEvent(string eventName, string value)
        {
            if (eventName == null || _orvelaSession == null) return;
            // The match is case-sensitive, so "Level" is ignored.
            if (!string.Equals(eventName, DefaultEvents.Level, StringComparison.Ordinal)) return;
            Level = value;
            _orvelaSession.Level = value;
        }

        /// <summary>
        /// Reports are cumulative: pings 10 s and 20 s after the start send the same start time
        /// with lengths 10 and 20.
        /// </summary>
        private void SendSessionPingEventHandler()
        {
            if (_orvelaSession == null)
            {
                Log.Info("SessionPing: Orvela session empty!");
                return;
            }
            _orvelaSession.Update();
            _orvelaSender!.SendEvents(new List<IOrvelaEventPathGenerator> { _orvelaSession });
        }
    }
}
