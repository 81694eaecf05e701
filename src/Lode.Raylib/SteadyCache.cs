using System;
using System.Collections.Generic;

namespace Lode.Raylib
{
    /// <summary>
    /// Keeps a value made for a key only once the key has been asked for in two frames running, so
    /// something that changes every frame (a count going up, a fade) never pays for making a value it
    /// uses once. A value not asked for in <see cref="keepFrames"/> frames is released; at most
    /// <see cref="capacity"/> keys are followed at a time.
    /// </summary>
    internal sealed class SteadyCache<TKey, TValue> where TKey : notnull
    {
        private sealed class Entry
        {
            public int firstFrame, lastFrame;
            public bool made;
            public TValue value = default!;
        }

        public readonly int keepFrames;
        public readonly int capacity;
        private readonly Func<TKey, TValue> _make;
        private readonly Action<TValue> _release;
        private readonly Dictionary<TKey, Entry> _entries = new();
        private readonly List<TKey> _gone = new();
        private int _frame;

        public SteadyCache(Func<TKey, TValue> make, Action<TValue> release, int keepFrames = 120, int capacity = 256)
        {
            if (keepFrames < 1) throw new ArgumentOutOfRangeException(nameof(keepFrames), keepFrames, "keepFrames must be at least 1");
            if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "capacity must be at least 1");
            _make = make;
            _release = release;
            this.keepFrames = keepFrames;
            this.capacity = capacity;
        }

        /// <summary>Keys followed now, made or not.</summary>
        public int Count => _entries.Count;

        /// <summary>Values made and not yet released.</summary>
        public int MadeCount
        {
            get
            {
                int n = 0;
                foreach (var e in _entries.Values) if (e.made) n++;
                return n;
            }
        }

        /// <summary>
        /// Asks for the key in this frame: the value when it was made, or made now when the key was
        /// also asked for in the frame before; otherwise false and the caller does without.
        /// </summary>
        public bool TryGet(TKey key, out TValue value)
        {
            if (_entries.TryGetValue(key, out var e))
            {
                // Not made yet, it is followed only while asked for in every frame since its first.
                bool steady = e.made || e.firstFrame < _frame;
                e.lastFrame = _frame;
                if (steady && !e.made)
                {
                    e.value = _make(key);
                    e.made = true;
                }
                value = e.value;
                return e.made;
            }
            if (_entries.Count < capacity) _entries[key] = new Entry { firstFrame = _frame, lastFrame = _frame };
            value = default!;
            return false;
        }

        /// <summary>The value when it was made, without asking for the key.</summary>
        public bool TryPeek(TKey key, out TValue value)
        {
            if (_entries.TryGetValue(key, out var e) && e.made)
            {
                value = e.value;
                return true;
            }
            value = default!;
            return false;
        }

        /// <summary>Ends the frame: keys not asked for in this one stop being followed unless made, made ones go after keepFrames.</summary>
        public void EndFrame()
        {
            foreach (var (key, e) in _entries)
                if (e.made ? e.lastFrame <= _frame - keepFrames : e.lastFrame < _frame) _gone.Add(key);
            foreach (var key in _gone)
            {
                var e = _entries[key];
                _entries.Remove(key);
                if (e.made) _release(e.value);
            }
            _gone.Clear();
            _frame++;
        }

        /// <summary>Releases every made value.</summary>
        public void Clear()
        {
            foreach (var e in _entries.Values) if (e.made) _release(e.value);
            _entries.Clear();
        }
    }
}
