using System.Collections.Generic;

namespace Lode
{
    /// <summary>Destruction requests: at the end of the frame, or after a delay of game time.</summary>
    internal sealed class Destroyer
    {
        private readonly List<Object> _endOfFrame = new();
        private readonly List<(Object target, double due)> _delayed = new();

        public void Schedule(Object obj, float delay)
        {
            if (delay <= 0f) _endOfFrame.Add(obj);
            else _delayed.Add((obj, Engine.World.time.time + delay));
        }

        /// <summary>Moves due delayed destructions into this frame's end-of-frame batch.</summary>
        public void Step()
        {
            if (_delayed.Count == 0) return;
            double now = Engine.World.time.time;
            for (int i = 0; i < _delayed.Count; i++)
            {
                if (_delayed[i].due <= now)
                {
                    _endOfFrame.Add(_delayed[i].target);
                    _delayed.RemoveAt(i);
                    i--;
                }
            }
        }

        public void FlushEndOfFrame()
        {
            // Hooks may destroy more; those go in the same flush.
            for (int i = 0; i < _endOfFrame.Count; i++) DestroyNow(_endOfFrame[i]);
            _endOfFrame.Clear();
        }

        public static void DestroyNow(Object obj)
        {
            if (obj.isDestroyed) return;
            switch (obj)
            {
                case GameObject go:
                    Lifecycle.DestroyTree(go);
                    break;
                case Component c:
                    Lifecycle.DestroyComponent(c);
                    break;
                default:
                    obj.isDestroyed = true;
                    break;
            }
        }
    }

    /// <summary>Work posted from other threads, run at the start of the next frame on the main thread.</summary>
    public sealed class MainThreadQueue
    {
        private readonly System.Collections.Concurrent.ConcurrentQueue<System.Action> _queue = new();

        public void Post(System.Action action) => _queue.Enqueue(action);

        internal void RunPending()
        {
            int n = _queue.Count;
            for (int i = 0; i < n && _queue.TryDequeue(out var a); i++)
            {
                try { a(); }
                catch (System.Exception e) { Log.Error($"main-thread work threw {e}"); }
            }
        }
    }
}
