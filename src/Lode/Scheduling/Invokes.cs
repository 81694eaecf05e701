/*
 * Runs parameterless methods by name once game time reaches their due time. Schedule resolves the
 * name by reflection and appends an entry, and Step, called with the clock already advanced,
 * invokes what is due. Cancelling only flags an entry; Step removes flagged entries after its
 * pass, so invoked methods may schedule or cancel while the list is being walked.
 */
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Reflection;

namespace Lode
{
    /// <summary>Calls by method name after a delay of game time, once or repeatedly.</summary>
    internal sealed class InvokeScheduler
    {
        private sealed class Entry
        {
            public required Behaviour Owner;
            public required string Name;
            public required MethodInfo Method;
            public double Due;
            public float Rate;
            public bool Cancelled;
        }

        /// <summary>
        /// Keyed by the owner's runtime type; a failed lookup is cached as null too, so a repeated
        /// bad name throws without another search.
        /// </summary>
        private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();
        private readonly List<Entry> _entries = new();

        // A repeating call catches up on missed periods, but never more often than this in one frame.
        private const int MaxCallsPerFrame = 16;

        /// <summary>
        /// A negative delay counts as 0, and a rate of 0 or less makes the call run once.
        /// </summary>
        public void Schedule(Behaviour owner, string name, float delay, float rate)
        {
            var method = s_methods.GetOrAdd((owner.GetType(), name), static key => Find(key.Item1, key.Item2))
                ?? throw new MissingMethodException($"{owner.GetType().Name} has no method \"{name}\" without parameters to invoke (on {owner})");
            _entries.Add(new Entry
            {
                Owner = owner,
                Name = name,
                Method = method,
                Due = Engine.World.time.time + Math.Max(0f, delay),
                Rate = rate,
            });
        }

        private static MethodInfo? Find(Type type, string name)
        {
            // Climbs the base types one by one because reflection on a derived type leaves out
            // private methods of its bases; the most derived match wins.
            for (var t = type; t != null; t = t.BaseType)
            {
                var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null) return m;
            }
            return null;
        }

        public void Cancel(Behaviour owner, string? name)
        {
            foreach (var e in _entries)
                if (ReferenceEquals(e.Owner, owner) && (name == null || e.Name == name)) e.Cancelled = true;
        }

        public bool IsInvoking(Behaviour owner, string name)
        {
            foreach (var e in _entries)
                if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && e.Name == name) return true;
            return false;
        }

        public void Step()
        {
            double now = Engine.World.time.time;
            // Entries added by invoked methods lie past this count and wait for the next Step.
            int n = _entries.Count;
            for (int i = 0; i < n; i++)
            {
                var e = _entries[i];
                if (e.Cancelled) continue;
                if (e.Owner.isDestroyed) { e.Cancelled = true; continue; }
                int calls = 0;
                while (!e.Cancelled && e.Due <= now + 1e-9 && calls < MaxCallsPerFrame)
                {
                    calls++;
                    // Settled before the call, so a one-shot method can schedule itself again and
                    // a throwing one is not retried. With Rate 0.5, Due 1 and now 2.25, three
                    // calls run and Due ends at 2.5.
                    if (e.Rate > 0f) e.Due += e.Rate;
                    else e.Cancelled = true;
                    // An inactive owner's call is used up, not postponed.
                    if (!e.Owner.gameObject.activeInHierarchy) continue;
                    try
                    {
                        e.Method.Invoke(e.Owner, null);
                    }
                    catch (TargetInvocationException ex)
                    {
                        Log.Error($"invoked {e.Name} of {e.Owner} threw {ex.InnerException ?? ex}");
                    }
                }
                // Drops the backlog left by the cap: with Rate 0.125, Due 1 and now 5, 16 calls
                // reach 3, then Due becomes 5.125.
                if (e.Rate > 0f && e.Due <= now) e.Due = now + e.Rate;
            }
            _entries.RemoveAll(x => x.Cancelled);
        }
    }
}
