using System;
using System.Threading;

namespace Lode
{
    /// <summary>
    /// Multicast handler lists changed without locks: read the current list, build the combined or
    /// reduced list, publish it with a compare-and-swap, retry until it sticks. Raising works on the
    /// list as it was read, so a handler that removes itself or another does not disturb that raise.
    /// </summary>
    public static class Delegates
    {
        public static void Add<T>(ref T? field, T? handler) where T : Delegate
        {
            T? current = Volatile.Read(ref field);
            while (true)
            {
                var combined = (T?)Delegate.Combine(current, handler);
                var seen = Interlocked.CompareExchange(ref field, combined, current);
                if (ReferenceEquals(seen, current)) return;
                current = seen;
            }
        }

        public static void Remove<T>(ref T? field, T? handler) where T : Delegate
        {
            T? current = Volatile.Read(ref field);
            while (true)
            {
                var reduced = (T?)Delegate.Remove(current, handler);
                var seen = Interlocked.CompareExchange(ref field, reduced, current);
                if (ReferenceEquals(seen, current)) return;
                current = seen;
            }
        }

        public static void Raise(Action? snapshot) => snapshot?.Invoke();

        public static void Raise<T>(Action<T>? snapshot, T arg) => snapshot?.Invoke(arg);

        public static void Raise<T1, T2>(Action<T1, T2>? snapshot, T1 a, T2 b) => snapshot?.Invoke(a, b);
    }
}
