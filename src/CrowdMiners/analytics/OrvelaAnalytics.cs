/*
 * Connects the platform side of the game to the analytics modules. OrvelaBehaviour calls Init once
 * its settings are loaded, each module subscribes to the internal events there, and later pause,
 * resume, ping and level calls reach the modules through those events. The handler fields,
 * settings and module list are static, so they outlive a run and are cleared when the next world
 * starts.
 */
using System.Globalization;
using System.Threading;
using Orvela.Events;
using Orvela.Interfaces;

namespace Orvela
{
    /// <summary>
    /// The static hub: starts the analytics modules and relays application notifications and custom
    /// events to them. Handlers are added and removed lock-free (read, combine, compare-and-swap,
    /// retry); an event is raised on a snapshot of its handlers.
    /// </summary>
    public static class OrvelaAnalytics
    {
        private static Settings? _settings;
        private static Action? _onApplicationPaused;
        private static Action? _onApplicationResumed;
        private static Action<string, string>? _onCustomEvent;
        private static Action? _onSessionPingEvent;

        public static List<IAnalytics> Analytics { get; private set; } = new() { new Orvela() };

        /// <summary>
        /// Field initialisers run before this body, so the module list is already filled when the
        /// first WorldStarted arrives.
        /// </summary>
        static OrvelaAnalytics()
        {
            // A process may start several runs (tests): each starts with a fresh hub.
            Engine.WorldStarted += ResetForRun;
        }

        internal static Settings? CurrentSettings => _settings;

        internal static event Action OnApplicationPaused
        {
            add => Add(ref _onApplicationPaused, value);
            remove => Remove(ref _onApplicationPaused, value);
        }

        internal static event Action OnApplicationResumed
        {
            add => Add(ref _onApplicationResumed, value);
            remove => Remove(ref _onApplicationResumed, value);
        }

        internal static event Action<string, string> OnCustomEvent
        {
            add => Add(ref _onCustomEvent, value);
            remove => Remove(ref _onCustomEvent, value);
        }

        internal static event Action OnSessionPingEvent
        {
            add => Add(ref _onSessionPingEvent, value);
            remove => Remove(ref _onSessionPingEvent, value);
        }

        /// <summary>
        /// Settings are stored before the loop so that a module can read CurrentSettings while it
        /// starts.
        /// </summary>
        public static void Init(Settings settings)
        {
            Log.Info("Initializing Orvela");
            _settings = settings;
            foreach (var module in Analytics) module.Init(settings);
        }

        public static void CustomEvent(string eventName, string value)
        {
            // Delegates are immutable, so a handler added or removed during the call counts only
            // from the next event. With no handlers the event is dropped, not queued for a later
            // Init.
            var handlers = Volatile.Read(ref _onCustomEvent);
            handlers?.Invoke(eventName, value);
        }

        /// <summary>
        /// SetLevel(7) raises ("level", "7"), and "7" becomes the last segment of the session's
        /// next report. The invariant culture keeps the text the same on every device.
        /// </summary>
        public static void SetLevel(int level) => CustomEvent(DefaultEvents.Level, level.ToString(CultureInfo.InvariantCulture));

        /// <summary>
        /// Reached on a loss of focus as well as on a pause, since OrvelaBehaviour routes both
        /// here.
        /// </summary>
        internal static void ApplicationPaused()
        {
            Log.Info("OrvelaAnalytics -> ApplicationPaused");
            Volatile.Read(ref _onApplicationPaused)?.Invoke();
        }

        internal static void ApplicationResumed()
        {
            Log.Info("OrvelaAnalytics -> ApplicationResumed");
            Volatile.Read(ref _onApplicationResumed)?.Invoke();
        }

        internal static void SessionPingEvent() => Volatile.Read(ref _onSessionPingEvent)?.Invoke();

        /// <summary>Back to the state of class set-up: no settings, no handlers, one fresh module, no live behaviour.</summary>
        internal static void ResetForRun()
        {
            _settings = null;
            // Dropping the handlers cuts off the previous run's module; otherwise a ping would
            // report its old session beside the new one.
            Volatile.Write(ref _onApplicationPaused, null);
            Volatile.Write(ref _onApplicationResumed, null);
            Volatile.Write(ref _onCustomEvent, null);
            Volatile.Write(ref _onSessionPingEvent, null);
            Analytics = new List<IAnalytics> { new Orvela() };
            // An empty slot lets the next OrvelaBehaviour's Awake go on to Init instead of
            // destroying its own object.
            OrvelaBehaviour.ForgetInstance();
        }

        /// <summary>
        /// If two threads both read A, the first stores A+B; the second's exchange then finds A+B
        /// instead of A, so it reads again and stores A+B+C, losing nothing. Adding the same
        /// handler twice keeps it twice.
        /// </summary>
        private static void Add<T>(ref T? field, T handler) where T : Delegate
        {
            T? current, combined;
            do
            {
                current = Volatile.Read(ref field);
                combined = (T?)Delegate.Combine(current, handler);
            } while (!ReferenceEquals(Interlocked.CompareExchange(ref field, combined, current), current));
        }

        /// <summary>
        /// Takes out the last matching occurrence only, and the field becomes null when none is
        /// left. An unknown handler leaves the list as it was.
        /// </summary>
        private static void Remove<T>(ref T? field, T handler) where T : Delegate
        {
            T? current, reduced;
            do
            {
                current = Volatile.Read(ref field);
                reduced = (T?)Delegate.Remove(current, handler);
            } while (!ReferenceEquals(Interlocked.CompareExchange(ref field, reduced, current), current));
        }
    }
}
