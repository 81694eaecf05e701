using System.Collections.Generic;

namespace Lode
{
    /// <summary>
    /// Scratch lists for the loop's own passes (activation, destruction, hook snapshots), kept for the
    /// next pass so a frame allocates none. A pass takes one, may start nested passes (hooks can
    /// destroy or deactivate), and gives it back cleared. Main thread only.
    /// </summary>
    internal static class ListPool<T>
    {
        private static readonly Stack<List<T>> s_free = new();

        public static List<T> Take() => s_free.Count > 0 ? s_free.Pop() : new List<T>();

        public static void Give(List<T> list)
        {
            list.Clear();
            s_free.Push(list);
        }
    }
}
