using System;
using System.Collections.Generic;

namespace Lode
{
    /// <summary>
    /// The components of scene objects by their exact type, so that a search for one kind looks at that
    /// kind alone: a crowd of thousands of miners holds tens of thousands of objects, and a walk over all
    /// of them for one manager stalled the frame that play starts in. Transforms are left out (a search
    /// that can match one walks the scene instead). Destroyed entries stay until enough have gone.
    /// </summary>
    internal sealed class ComponentIndex
    {
        private readonly Dictionary<Type, List<Component>> _byType = new();
        private readonly List<List<Component>> _lists = new();
        private readonly List<Type> _types = new();
        private int _count;
        private int _gone;

        public void Add(Component c)
        {
            if (c is Transform) return;
            var type = c.GetType();
            if (!_byType.TryGetValue(type, out var list))
            {
                list = new List<Component>();
                _byType.Add(type, list);
                _types.Add(type);
                _lists.Add(list);
            }
            list.Add(c);
            _count++;
        }

        /// <summary>A component was destroyed: past a share of the entries, the destroyed ones are dropped.</summary>
        public void Gone()
        {
            if (++_gone > 256 && _gone > _count / 2) Compact();
        }

        public void Compact()
        {
            _count = 0;
            foreach (var list in _lists)
            {
                list.RemoveAll(static c => c.isDestroyed || c.gameObject.isDestroyed);
                _count += list.Count;
            }
            _gone = 0;
        }

        public void Clear()
        {
            _byType.Clear();
            _types.Clear();
            _lists.Clear();
            _count = 0;
            _gone = 0;
        }

        /// <summary>Whether a search for <paramref name="type"/> can use the index (it cannot match a transform).</summary>
        public static bool Covers(Type type) => !type.IsAssignableFrom(typeof(Transform));

        /// <summary>Live components of <typeparamref name="T"/> or a type derived from it, enabled on active objects, in no set order.</summary>
        public void Collect<T>(List<T> into) where T : class
        {
            var wanted = typeof(T);
            for (int k = 0; k < _types.Count; k++)
            {
                if (!wanted.IsAssignableFrom(_types[k])) continue;
                var list = _lists[k];
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.isDestroyed) continue;
                    var go = c.gameObject;
                    if (go.isDestroyed || !go.activeInHierarchyValue) continue;
                    if (c is Behaviour b && !b.enabled) continue;
                    into.Add((T)(object)c);
                }
            }
        }
    }
}
