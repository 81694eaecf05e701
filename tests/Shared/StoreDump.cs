using System;
using System.Collections.Generic;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Lode.Testing;

/// <summary>What a player data file holds, read with plain SQL, as one line that two runs can compare.</summary>
public static class StoreDump
{
    /// <summary>The file's integrity check ("ok" when sound) and its rows, sorted by key, as "key=kind:value" joined by "; ".</summary>
    public static (string integrity, string rows) Read(string file)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString();
        using var db = new SqliteConnection(cs);
        db.Open();
        string integrity;
        using (var check = db.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check";
            integrity = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
        }
        var rows = new List<string>();
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT key, kind, value FROM prefs ORDER BY key";
            using var r = cmd.ExecuteReader();
            while (r.Read())
                rows.Add($"{r.GetString(0)}={r.GetInt64(1)}:{Convert.ToString(r.GetValue(2), CultureInfo.InvariantCulture)}");
        }
        return (integrity, string.Join("; ", rows));
    }
}
