using CustomTools.UI;
using Lode.UI;
using Microsoft.Data.Sqlite;

namespace CrowdMiners.Tests.Play;

/// <summary>What a player's finger does on the screens, and a look into the store file the game wrote.</summary>
public static class Hands
{
    /// <summary>Taps the centre of the element named <paramref name="name"/> on <paramref name="screen"/> (below <paramref name="under"/>, if given).</summary>
    public static void Click(HeadlessRuntime runtime, CustomTools.UI.Screen screen, string name, Component? under = null)
    {
        var root = under != null ? under.gameObject : screen.gameObject;
        var target = root.GetComponentsInChildren<RectTransform>().Single(r => r.gameObject.name == name);
        var at = target.GetScreenRect().center;
        runtime.Platform.PointerDown(at);
        runtime.Step();
        runtime.Platform.PointerUp();
        runtime.Step();
    }

    public static int StoredInt(string file, string key)
    {
        using var db = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return Convert.ToInt32(cmd.ExecuteScalar());
    }
}
