/*
 * Turns level-end events into flags that a frame loop can poll between frames.
 */
using CodeBase.Content;
using Lode;

namespace Bench
{
    /// <summary>Listens to the events that end a level.</summary>
    public sealed class EventFlags : Behaviour
    {
        public bool Thrown, Defeated, Finished;

        public void OnThrown() => Thrown = true;
        public void OnDefeat() => Defeated = true;
        public void OnFinish() => Finished = true;

        /// <summary>
        /// Nothing sets a flag back to false, so each run needs a new instance. Call this before
        /// play starts, or an event raised earlier goes unseen.
        /// </summary>
        public static EventFlags Install()
        {
            var go = new GameObject("BenchEventFlags");
            var flags = go.AddComponent<EventFlags>();
            GameEvents.Listen(go, GameEvents.ResourcesThrownIntoChests, (flags, nameof(OnThrown)));
            GameEvents.Listen(new GameObject("BenchOnDefeat"), GameEvents.Defeat, (flags, nameof(OnDefeat)));
            GameEvents.Listen(new GameObject("BenchOnFinish"), GameEvents.Finish, (flags, nameof(OnFinish)));
            return flags;
        }
    }
}
