using System;
using System.Collections.Concurrent;
using System.Reflection;

namespace Lode
{
    [Flags]
    internal enum Hook
    {
        None = 0,
        Awake = 1 << 0,
        OnEnable = 1 << 1,
        Start = 1 << 2,
        Update = 1 << 3,
        FixedUpdate = 1 << 4,
        LateUpdate = 1 << 5,
        OnDisable = 1 << 6,
        OnDestroy = 1 << 7,
        OnTriggerEnter = 1 << 8,
        OnApplicationPause = 1 << 9,
        OnApplicationFocus = 1 << 10,
    }

    /// <summary>Which hooks a type overrides and its execution order, looked up once per type.</summary>
    internal sealed class HookInfo
    {
        private static readonly ConcurrentDictionary<Type, HookInfo> s_cache = new();

        public Hook Overrides { get; }
        public int Order { get; }

        private HookInfo(Type type)
        {
            Order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
            if (!typeof(Behaviour).IsAssignableFrom(type)) return;
            foreach (Hook h in Enum.GetValues<Hook>())
            {
                if (h == Hook.None) continue;
                var m = FindHook(type, h.ToString());
                if (m != null && m.DeclaringType != typeof(Behaviour)) Overrides |= h;
            }
        }

        private static MethodInfo? FindHook(Type type, string name)
        {
            for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == name && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return m;
                }
            }
            return null;
        }

        public bool Has(Hook h) => (Overrides & h) != 0;

        public static HookInfo Of(Type type) => s_cache.GetOrAdd(type, t => new HookInfo(t));
    }

    /// <summary>
    /// Components of one phase, sorted by execution order then creation. Additions made while the
    /// phase runs wait until it ends; removals leave a hole that is compacted afterwards.
    /// </summary>
    internal sealed class PhaseList
    {
        private readonly System.Collections.Generic.List<Behaviour?> _items = new();
        private readonly System.Collections.Generic.List<Behaviour> _pending = new();
        private int _iterating;
        private bool _holes;

        public int Count => _items.Count;

        public void Add(Behaviour b)
        {
            if (_iterating > 0) { _pending.Add(b); return; }
            Insert(b);
        }

        private void Insert(Behaviour b)
        {
            int order = b.hooks.Order;
            int lo = 0, hi = _items.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                var other = _items[mid];
                int cmp = other == null ? -1 : Compare(other.hooks.Order, other.instanceId, order, b.instanceId);
                if (cmp <= 0) lo = mid + 1; else hi = mid;
            }
            _items.Insert(lo, b);
        }

        // The list is sorted (holes aside) by order, then creation: a binary search finds a behaviour among
        // thousands of miners' at once, where a scan would look at most of them for every block destroyed.
        private int IndexOf(Behaviour b)
        {
            int order = b.hooks.Order;
            int lo = 0, hi = _items.Count - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                int m = mid;
                while (m <= hi && _items[m] is null) m++;
                if (m > hi)
                {
                    hi = mid - 1;
                    continue;
                }
                var other = _items[m]!;
                if (ReferenceEquals(other, b)) return m;
                if (Compare(other.hooks.Order, other.instanceId, order, b.instanceId) < 0) lo = m + 1;
                else hi = mid - 1;
            }
            return -1;
        }

        private static int Compare(int orderA, int idA, int orderB, int idB)
            => orderA != orderB ? orderA.CompareTo(orderB) : idA.CompareTo(idB);

        public void Remove(Behaviour b)
        {
            int i = IndexOf(b);
            System.Diagnostics.Debug.Assert(i == _items.IndexOf(b), "a phase list out of order");
            if (i >= 0)
            {
                if (_iterating > 0) { _items[i] = null; _holes = true; }
                else _items.RemoveAt(i);
            }
            else _pending.Remove(b);
        }

        public void Run(Action<Behaviour> call)
        {
            _iterating++;
            try
            {
                int n = _items.Count;
                for (int i = 0; i < n; i++)
                {
                    var b = _items[i];
                    if (b == null) continue;
                    call(b);
                }
            }
            finally
            {
                _iterating--;
                if (_iterating == 0) Settle();
            }
        }

        /// <summary>
        /// Calls <paramref name="hook"/> (Update, FixedUpdate or LateUpdate) on every started, enabled
        /// behaviour in order, straight from the list: these run for every miner every frame, so no
        /// delegate stands between. One that throws is logged as <c>"{name} of {b} threw {e}"</c> and the rest still run.
        /// </summary>
        public void RunFrameHook(Hook hook, string name)
        {
            if (hook == Hook.Update) RunFrameHook<UpdateCall>(name);
            else if (hook == Hook.FixedUpdate) RunFrameHook<FixedUpdateCall>(name);
            else RunFrameHook<LateUpdateCall>(name);
        }

        // One loop for each hook, made by the JIT for each call type: the loop asks nothing but the behaviour's state.
        private void RunFrameHook<TCall>(string name) where TCall : struct, IFrameCall
        {
            _iterating++;
            try
            {
                var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items);
                int i = 0;
                while (i < items.Length)
                {
                    Behaviour? b = null;
                    try
                    {
                        for (; i < items.Length; i++)
                        {
                            b = items[i];
                            // Enabled in an active object is what OnEnable without OnDisable since means, and
                            // the behaviour keeps that itself: its object need not be fetched for every miner.
                            if (b is null || !b.started || !b.enableCalled) continue;
                            TCall.Call(b);
                        }
                    }
                    catch (Exception e)
                    {
                        Log.Error($"{name} of {b} threw {e}");
                        i++;
                    }
                }
            }
            finally
            {
                _iterating--;
                if (_iterating == 0) Settle();
            }
        }

        private interface IFrameCall
        {
            static abstract void Call(Behaviour b);
        }

        private struct UpdateCall : IFrameCall
        {
            public static void Call(Behaviour b) => b.Update();
        }

        private struct FixedUpdateCall : IFrameCall
        {
            public static void Call(Behaviour b) => b.FixedUpdate();
        }

        private struct LateUpdateCall : IFrameCall
        {
            public static void Call(Behaviour b) => b.LateUpdate();
        }

        private void Settle()
        {
            if (_holes)
            {
                _items.RemoveAll(x => x is null);
                _holes = false;
            }
            if (_pending.Count > 0)
            {
                foreach (var b in _pending) Insert(b);
                _pending.Clear();
            }
        }
    }
}
