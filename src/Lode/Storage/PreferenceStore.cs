using System;
using System.IO;
using Microsoft.Data.Sqlite;

namespace Lode
{
    /// <summary>
    /// Typed key-value store in one SQLite file. Every write is its own committed transaction;
    /// WAL mode and a busy timeout let two processes share the file. A file that will not open or
    /// fails its integrity check is moved aside and replaced by a fresh store.
    /// </summary>
    public sealed class PreferenceStore : IDisposable
    {
        private enum Kind { Int = 0, Float = 1, String = 2 }

        private readonly SqliteConnection _db;
        private readonly SqliteCommand _get, _set, _delete;

        public string FilePath { get; }

        public PreferenceStore(string filePath)
        {
            FilePath = filePath;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _db = OpenChecked(filePath);
            _get = Prepare("SELECT kind, value FROM prefs WHERE key = $key");
            _get.Parameters.Add("$key", SqliteType.Text);
            _set = Prepare("INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
            _set.Parameters.Add("$key", SqliteType.Text);
            _set.Parameters.Add("$kind", SqliteType.Integer);
            _set.Parameters.Add("$value", SqliteType.Blob);
            _delete = Prepare("DELETE FROM prefs WHERE key = $key");
            _delete.Parameters.Add("$key", SqliteType.Text);
        }

        private SqliteCommand Prepare(string sql)
        {
            var cmd = _db.CreateCommand();
            cmd.CommandText = sql;
            return cmd;
        }

        private static SqliteConnection OpenChecked(string path)
        {
            try
            {
                return Open(path);
            }
            catch (Exception e) when (e is SqliteException or InvalidDataException)
            {
                var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
                SqliteConnection.ClearAllPools();
                File.Move(path, aside);
                foreach (var side in new[] { "-wal", "-shm" })
                    if (File.Exists(path + side)) File.Move(path + side, aside + side);
                Log.Error($"Player data store {path} could not be opened ({e.Message}); moved it aside to {aside} and started a fresh store");
                return Open(path);
            }
        }

        private static SqliteConnection Open(string path)
        {
            var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = 5 }.ToString();
            var db = new SqliteConnection(cs);
            try
            {
                db.Open();
                Exec(db, "PRAGMA busy_timeout = 5000");
                Exec(db, "PRAGMA journal_mode = WAL");
                Exec(db, "PRAGMA synchronous = FULL");
                using (var check = db.CreateCommand())
                {
                    check.CommandText = "PRAGMA quick_check";
                    var result = check.ExecuteScalar() as string;
                    if (result != "ok") throw new InvalidDataException($"integrity check failed: {result}");
                }
                Exec(db, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value BLOB)");
                return db;
            }
            catch
            {
                db.Dispose();
                throw;
            }
        }

        private static void Exec(SqliteConnection db, string sql)
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }

        private (Kind kind, object value)? Read(string key)
        {
            ArgumentNullException.ThrowIfNull(key);
            _get.Parameters["$key"].Value = key;
            using var r = _get.ExecuteReader();
            if (!r.Read()) return null;
            var kind = (Kind)r.GetInt64(0);
            object value = kind switch
            {
                Kind.Int => (object)r.GetInt64(1),
                Kind.Float => r.GetDouble(1),
                _ => r.IsDBNull(1) ? "" : r.GetString(1),
            };
            return (kind, value);
        }

        private void Write(string key, Kind kind, object value)
        {
            ArgumentNullException.ThrowIfNull(key);
            _set.Parameters["$key"].Value = key;
            _set.Parameters["$kind"].Value = (int)kind;
            _set.Parameters["$value"].Value = value;
            _set.ExecuteNonQuery();
        }

        public int GetInt(string key, int defaultValue = 0)
            => Read(key) is { kind: Kind.Int } v ? (int)(long)v.value : defaultValue;

        public float GetFloat(string key, float defaultValue = 0f)
            => Read(key) is { kind: Kind.Float } v ? (float)(double)v.value : defaultValue;

        public string GetString(string key, string defaultValue = "")
            => Read(key) is { kind: Kind.String } v ? (string)v.value : defaultValue;

        public void SetInt(string key, int value) => Write(key, Kind.Int, (long)value);

        public void SetFloat(string key, float value) => Write(key, Kind.Float, (double)value);

        public void SetString(string key, string value) => Write(key, Kind.String, value ?? "");

        public bool HasKey(string key) => Read(key) != null;

        public void DeleteKey(string key)
        {
            _delete.Parameters["$key"].Value = key;
            _delete.ExecuteNonQuery();
        }

        public void DeleteAll() => Exec(_db, "DELETE FROM prefs");

        public void Dispose()
        {
            _get.Dispose();
            _set.Dispose();
            _delete.Dispose();
            _db.Dispose();
        }
    }

    /// <summary>
    /// The player's preferences, kept in <c>prefs.db</c> in the user data folder. Reading a key stored
    /// with another type gives the default. Every set is committed when it returns.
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

        /// <summary>Opens the store now (the desktop runtime does this before the first frame).</summary>
        public static void Open() => _ = Store;
    }
}
