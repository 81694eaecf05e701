using CustomTools.Event;

namespace CustomTools.Event
{
    /// <summary>
    /// A named broadcast channel. Listeners are told from the most recently registered to the
    /// first, re-reading the list at each step, so a listener may unregister itself while it is told.
    /// Listeners of a scene being torn down are not told: what they would answer is going too.
    /// </summary>
    public class GameEvent : DataAsset
    {
        private readonly List<GameEventListener> _listeners = new();

        public IReadOnlyList<GameEventListener> Listeners => _listeners;

        public void RegisterListener(GameEventListener listener) => _listeners.Add(listener);

        public void UnregisterListener(GameEventListener listener) => _listeners.Remove(listener);

        public virtual void Raise()
        {
            for (int i = _listeners.Count - 1; i >= 0; i--)
            {
                if (i >= _listeners.Count)
                    throw new ArgumentOutOfRangeException(nameof(i), $"Listener {i} of {name} is gone: a response removed other listeners during the raise");
                var listener = _listeners[i] ?? throw new NullReferenceException($"An empty listener entry in {name}");
                var scene = listener.gameObject.Scene;
                if (scene != null && !scene.isLoaded) continue;
                listener.OnEventRaised();
            }
        }
    }
}
