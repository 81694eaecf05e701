using System;
using System.IO;

namespace Lode
{
    /// <summary>
    /// The player's preferences, kept in <c>prefs.db</c> in the user data folder. Reading a key stored
    /// with another type gives the default. Reads come from memory; writes reach the file shortly
    /// after, without the caller waiting. Wrap the writes of one player action in <see cref="Batch"/>
    /// so that the file holds all of them or none, whatever happens to the process.
    /// </summary>
    public static class Preferences
    {
        public const string FileName = "prefs.db";

        internal static PreferenceStore Store
        {
            get
            {
                var w = Engine.World;
                if (w.preferences != null) return w.preferences;
                if (string.IsNullOrEmpty(w.persistentDataPath))
                    throw new InvalidOperationException("Preferences need a user data folder: start the runtime with a persistent data path");
                w.preferences = new PreferenceStore(Path.Combine(w.persistentDataPath, FileName));
                return w.preferences;
            }
        }

        public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
        public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
        public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
        public static void SetInt(string key, int value) => Store.SetInt(key, value);
        public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
        public static void SetString(string key, string value) => Store.SetString(key, value);
        public static bool HasKey(string key) => Store.HasKey(key);
        public static void DeleteKey(string key) => Store.DeleteKey(key);
        public static void DeleteAll() => Store.DeleteAll();

        /// <summary>
        /// One player action: every set and delete inside <paramref name="action"/> is one commit, all
        /// or nothing. If the action throws, its writes are undone in memory too.
        /// </summary>
        public static void Batch(Action action) => Store.Batch(action);

        /// <summary>Waits until every write so far is in the file; throws <see cref="PreferenceStoreException"/> when it cannot be written.</summary>
        public static void Flush() => Store.Flush();

        /// <summary>Why the latest writes could not be saved ("file: cause"), or null while saving works.</summary>
        public static string? WriteFailure => Store.WriteFailure;

        /// <summary>Opens the store now (the desktop runtime does this before the first frame); throws <see cref="PreferenceStoreException"/> when it is out of reach.</summary>
        public static void Open() => _ = Store;
    }
}
