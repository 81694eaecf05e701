using System;
using System.Collections.Generic;

namespace Lode
{
    /// <summary>
    /// Writes not yet in the file: the last value of every key changed (null for a delete), after an
    /// optional clear of the whole table. Joining later writes onto earlier ones keeps each action
    /// whole, so any number of actions can go to the file in one transaction.
    /// </summary>
    internal sealed class PendingWrites
    {
        public bool ClearFirst { get; private set; }
        public Dictionary<string, StoredValue?> Changes { get; } = new(StringComparer.Ordinal);

        public bool IsEmpty => !ClearFirst && Changes.Count == 0;

        public void Set(string key, StoredValue? value) => Changes[key] = value;

        public void Clear()
        {
            ClearFirst = true;
            Changes.Clear();
        }

        /// <summary>Adds writes that came after these.</summary>
        public void Append(PendingWrites later)
        {
            if (later.ClearFirst) Clear();
            foreach (var kv in later.Changes) Changes[kv.Key] = kv.Value;
        }
    }
}
