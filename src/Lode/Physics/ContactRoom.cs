using System;
using System.Collections.Generic;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Lode
{
    /// <summary>
    /// Jitter2 keeps its contact pairs in tables that start empty and grow as bodies touch: the
    /// world's pair table (in shards), its pools and work lists, and a contact set on every body. A
    /// crowd digging into blocks makes new pairs all the time, so the tables kept growing on frames
    /// where nothing else happened. They get room when the world and the bodies are made. Jitter2 has
    /// no setting for this, so the tables are reached by their fields; a test checks they are there.
    /// </summary>
    internal static class ContactRoom
    {
        /// <summary>Contact pairs a full crowd keeps at once: every miner on the ground and a ring round each block.</summary>
        public const int Pairs = 1024;

        /// <summary>A moving body touches the ground and a few blocks at a time.</summary>
        public const int OfBody = 8;

        /// <summary>A static box as small as a block is touched by a ring of miners; a bigger one by as many as stand on it.</summary>
        public const int OfSmallStatic = 48;

        // Ground a standing miner takes, in square metres.
        private const float MinerFootprint = 0.2f;

        private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

        private static readonly FieldInfo? s_bodyContacts = typeof(RigidBody).GetField("InternalContacts", Fields);
        private static readonly FieldInfo? s_pairTable = typeof(JWorld).GetField("arbiters", Fields);
        private static readonly FieldInfo? s_pairShards = s_pairTable?.FieldType.GetField("dictionaries", Fields);
        private static readonly FieldInfo? s_pairPool = typeof(JWorld).GetField("arbiterPool", Fields);
        private static readonly FieldInfo? s_freeNodes = typeof(DynamicTree).GetField("freeNodes", Fields);
        private static readonly FieldInfo?[] s_workLists =
        {
            typeof(JWorld).GetField("dispatchArbiters", Fields),
            typeof(JWorld).GetField("retiredArbiters", Fields),
        };
        // The deterministic solve's lists, of entries of Jitter2's own types: contacts sorted and the islands they make.
        private static readonly FieldInfo?[] s_sortLists =
        {
            typeof(JWorld).GetField("sortedContacts", Fields),
            typeof(JWorld).GetField("islandRanges", Fields),
        };
        private static readonly FieldInfo?[] s_bags =
        {
            typeof(JWorld).GetField("deferredArbiters", Fields),
            typeof(JWorld).GetField("brokenArbiters", Fields),
        };

        /// <summary>The tables that were not found (empty unless a Jitter2 update renamed one).</summary>
        internal static IEnumerable<string> Missing(JWorld world)
        {
            if (s_bodyContacts?.FieldType != typeof(HashSet<Arbiter>)) yield return "RigidBody.InternalContacts";
            if (s_pairShards?.FieldType != typeof(Dictionary<ArbiterKey, Arbiter>[])) yield return "World.arbiters.dictionaries";
            if (s_pairPool?.FieldType != typeof(Stack<Arbiter>)) yield return "World.arbiterPool";
            if (s_freeNodes?.FieldType != typeof(Stack<int>)) yield return "DynamicTree.freeNodes";
            foreach (var f in s_workLists)
                if (f?.FieldType != typeof(List<Arbiter>)) yield return "World work list " + f?.Name;
            foreach (var f in s_bags)
                if (f == null || BagArray(f.GetValue(world)) == null) yield return "World bag " + f?.Name;
            foreach (var f in s_sortLists)
                if (f == null || CapacityOf(f.GetValue(world)) == null) yield return "World sort list " + f?.Name;
        }

        public static void Make(JWorld world)
        {
            if (s_pairTable?.GetValue(world) is { } table && s_pairShards?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
                foreach (var shard in shards) shard.EnsureCapacity(2 * Pairs / shards.Length);
            if (s_pairPool?.GetValue(world) is Stack<Arbiter> pool)
            {
                pool.EnsureCapacity(Pairs);
                while (pool.Count < Pairs) pool.Push(new Arbiter());
            }
            if (s_freeNodes?.GetValue(world.DynamicTree) is Stack<int> free) free.EnsureCapacity(Pairs);
            foreach (var f in s_workLists)
                if (f?.GetValue(world) is List<Arbiter> list) list.EnsureCapacity(Pairs);
            foreach (var f in s_sortLists)
            {
                var list = f?.GetValue(world);
                if (CapacityOf(list) is { } capacity && (int)capacity.GetValue(list)! < Pairs) capacity.SetValue(list, Pairs);
            }
            foreach (var f in s_bags)
            {
                var bag = f?.GetValue(world);
                if (BagArray(bag) is { } array && array.Length < Pairs)
                {
                    var bigger = Array.CreateInstance(array.GetType().GetElementType()!, Pairs);
                    Array.Copy(array, bigger, array.Length);
                    BagField(bag!)!.SetValue(bag, bigger);
                }
            }
        }

        /// <summary>Room for the contacts of a moving body, or of a static one with the given footprint (square metres).</summary>
        public static void Make(RigidBody body, float footprint = 0f)
        {
            int room = body.MotionType == MotionType.Static
                ? (int)Math.Clamp(footprint / MinerFootprint, OfSmallStatic, Pairs)
                : OfBody;
            if (s_bodyContacts?.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(room);
        }

        /// <summary>Room of a body's contact set, of the world's smallest shard and of the pair pool's count, for tests.</summary>
        internal static (int body, int shard, int pooled) RoomOf(JWorld world, RigidBody body)
        {
            int b = s_bodyContacts?.GetValue(body) is HashSet<Arbiter> contacts ? contacts.EnsureCapacity(0) : -1;
            int s = -1;
            if (s_pairTable?.GetValue(world) is { } table && s_pairShards?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
            {
                s = int.MaxValue;
                foreach (var shard in shards) s = Math.Min(s, shard.EnsureCapacity(0));
            }
            int p = s_pairPool?.GetValue(world) is Stack<Arbiter> pool ? pool.Count : -1;
            return (b, s, p);
        }

        /// <summary>The room of the deterministic solve's sorted contact list, for tests.</summary>
        internal static int SortRoomOf(JWorld world)
        {
            var list = s_sortLists[0]?.GetValue(world);
            return CapacityOf(list) is { } capacity ? (int)capacity.GetValue(list)! : -1;
        }

        // A List<T> whose T is not public: its Capacity is reached the same way as the fields.
        private static PropertyInfo? CapacityOf(object? list)
            => list != null && list.GetType().IsGenericType && list.GetType().GetGenericTypeDefinition() == typeof(List<>)
                ? list.GetType().GetProperty(nameof(List<int>.Capacity))
                : null;

        private static FieldInfo? BagField(object bag) => bag.GetType().GetField("array", Fields);

        private static Array? BagArray(object? bag) => bag == null ? null : BagField(bag)?.GetValue(bag) as Array;
    }
}
