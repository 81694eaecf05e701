using System;
using System.Collections.Generic;
using System.IO;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Lode
{
    public sealed partial class PreferenceStore
    {
        // Result codes that mean the file is not a usable database, as opposed to one out of reach.
        private const int SqliteCorrupt = 11;
        private const int SqliteNotADatabase = 26;

        /// <summary>The file's own content is broken: it is moved aside, never anything else.</summary>
        private sealed class BrokenStoreException(string reason) : Exception(reason);

        private static SqliteConnection OpenChecked(string path, out Dictionary<string, StoredValue> values)
        {
            var folder = Path.GetDirectoryName(path)!;
            if (Directory.Exists(path)) throw new PreferenceStoreException(path, $"{path} is a folder, not a file");
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new PreferenceStoreException(path, FileOnTheWay(folder) is string file ? $"{file} is a file, not a folder" : $"{folder}: {Reason(e)}");
            }
            try
            {
                return Open(path, out values);
            }
            catch (BrokenStoreException e)
            {
                var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
                try
                {
                    File.Move(path, aside);
                    foreach (var side in new[] { "-wal", "-shm" })
                        if (File.Exists(path + side)) File.Move(path + side, aside + side);
                }
                catch (Exception m) when (m is IOException or UnauthorizedAccessException)
                {
                    throw new PreferenceStoreException(path, $"it is broken ({e.Message}) and cannot be moved aside: {Reason(m)}");
                }
                Log.Error($"Player data store {path} is broken ({e.Message}); moved it aside to {aside} and started a fresh store");
                return Open(path, out values);
            }
        }

        private static string ConnectionString(string path)
            => new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = 5 }.ToString();

        /// <summary>
        /// Loads SQLite (the managed driver and the native library) without opening a file: a program
        /// calls this on a worker before it knows where its store lives, so that opening it later
        /// costs only the file's own work.
        /// </summary>
        public static void LoadLibrary()
        {
            using var unopened = new SqliteConnection(ConnectionString(Preferences.FileName));
        }

        /// <summary>Opens, checks and loads the store; a store out of reach throws <see cref="PreferenceStoreException"/>.</summary>
        private static SqliteConnection Open(string path, out Dictionary<string, StoredValue> values)
        {
            var db = new SqliteConnection(ConnectionString(path));
            try
            {
                db.Open();
                // SQLite falls back to read-only when it may not write the file: that is out of reach, not broken.
                if (raw.sqlite3_db_readonly(db.Handle, "main") == 1)
                    throw new PreferenceStoreException(path, Diagnose(path, null));
                Exec(db, "PRAGMA busy_timeout = 5000");
                Exec(db, "PRAGMA journal_mode = WAL");
                Exec(db, "PRAGMA synchronous = FULL");
                using (var check = db.CreateCommand())
                {
                    check.CommandText = "PRAGMA quick_check";
                    var result = check.ExecuteScalar() as string;
                    if (result != "ok") throw new BrokenStoreException($"integrity check failed: {result}");
                }
                Exec(db, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value BLOB)");
                // A write lock proves the store can be written (a -shm file of another user passes every step above).
                Exec(db, "BEGIN IMMEDIATE");
                Exec(db, "COMMIT");
                values = Load(db);
                return db;
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
            {
                db.Dispose();
                throw new BrokenStoreException(e.Message);
            }
            catch (SqliteException e)
            {
                db.Dispose();
                throw new PreferenceStoreException(path, Diagnose(path, e));
            }
            catch
            {
                db.Dispose();
                throw;
            }
        }

        private static Dictionary<string, StoredValue> Load(SqliteConnection db)
        {
            var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT key, kind, value FROM prefs";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var kind = (StoredKind)r.GetInt64(1);
                object value = kind switch
                {
                    StoredKind.Int => r.GetInt64(2),
                    StoredKind.Float => r.GetDouble(2),
                    _ => r.IsDBNull(2) ? "" : r.GetString(2),
                };
                values[r.GetString(0)] = new StoredValue(kind, value);
            }
            return values;
        }

        private static void Exec(SqliteConnection db, string sql)
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }

        /// <summary>
        /// What keeps the store at <paramref name="path"/> from being written, as "file: cause": the
        /// first of the database, its -wal and -shm files and its folder that this process may not
        /// write, else SQLite's own message.
        /// </summary>
        internal static string Diagnose(string path, SqliteException? error)
        {
            foreach (var file in new[] { path, path + "-wal", path + "-shm" })
            {
                if (!File.Exists(file)) continue;
                try
                {
                    using var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    var reason = Reason(e);
                    return $"{file}: {reason}{(reason == "permission denied" ? ModeOf(file) : "")}";
                }
            }
            var folder = Path.GetDirectoryName(path)!;
            var probe = Path.Combine(folder, $".{Path.GetFileName(path)}.probe-{Environment.ProcessId}");
            try
            {
                using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write)) { }
                File.Delete(probe);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"{folder}: {Reason(e)} (the folder must take new files)";
            }
            return $"{path}: {error?.Message ?? "SQLite opened it read-only"}";
        }

        // The first part of the folder's path that exists as a file, which keeps the folder from being made.
        private static string? FileOnTheWay(string folder)
        {
            for (var dir = folder; !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
            {
                if (File.Exists(dir)) return dir;
                if (Directory.Exists(dir)) return null;
            }
            return null;
        }

        // " (mode 444)": shows a read-only file or one kept from this user at a glance.
        private static string ModeOf(string file)
        {
            if (OperatingSystem.IsWindows()) return "";
            try
            {
                return $" (mode {Convert.ToString((int)File.GetUnixFileMode(file) & 0x1FF, 8)})";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return "";
            }
        }

        /// <summary>The operating system's reason, without the path .NET repeats: "permission denied", "read-only file system", …</summary>
        private static string Reason(Exception e)
        {
            var text = (e is UnauthorizedAccessException && e.InnerException != null ? e.InnerException : e).Message;
            int path = text.IndexOf(" : '", StringComparison.Ordinal);
            if (path > 0) text = text[..path];
            text = text.TrimEnd('.');
            if (text.Length > 0) text = char.ToLowerInvariant(text[0]) + text[1..];
            // EPERM on opening for write is what an immutable (chattr +i) or append-only file gives.
            if (text == "operation not permitted") text += " (immutable or append-only)";
            return text;
        }
    }
}
