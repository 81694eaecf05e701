using System.IO;
using CodeBase.Content;
using CodeBase.Crowd;
using CustomTools.UI;
using Lode.UI;
using Microsoft.Data.Sqlite;

namespace CrowdMiners.Tests.Play;

/// <summary>The whole game driven as a player does: through the screens' own buttons and the pointer.</summary>
public abstract class PlayTest : GameTest
{
    protected static ScreenManager Screens => ScreenManager.Instance;

    protected void Boot()
    {
        GameContent.Register();
        SceneManager.LoadNow(GameScene.BuildIndex);
        Runtime.Step(3);
    }

    /// <summary>Presses and releases the pointer on the element named <paramref name="name"/> of the screen shown for <paramref name="key"/>.</summary>
    protected void Click(ScreenKey key, string name)
    {
        Assert.True(Screens.IsScreenDisplaying(key), $"no {key} screen to press {name} on");
        var target = Screens.GetScreen(key).GetComponentsInChildren<RectTransform>().Single(r => r.gameObject.name == name);
        var at = target.GetScreenRect().center;
        Runtime.Platform.PointerDown(at);
        Runtime.Step();
        Runtime.Platform.PointerUp();
        Runtime.Step();
    }

    protected static CrowdMovement Crowd => Object.FindObjectsOfType<CrowdMovement>().Single();

    protected static CrowdGenerator Generator => Object.FindObjectsOfType<CrowdGenerator>().Single();

    /// <summary>Steers with the autopilot until <paramref name="stop"/> holds or the run is over, then lets go; false if it never held.</summary>
    protected bool Steer(Autopilot pilot, Func<bool> stop, int maxFrames = 60 * 120)
    {
        var crowd = Crowd;
        var generator = Generator;
        for (int f = 0; f < maxFrames && !stop(); f++)
        {
            if (crowd.IsFinished || generator.UnitsCount == 0) break;
            pilot.Step();
        }
        pilot.Release();
        // A frame with the pointer up, so the next press is a press of its own.
        Runtime.Step();
        return stop();
    }

    /// <summary>The value of <paramref name="key"/> in the store's file, once every write so far has reached it.</summary>
    protected int StoredInt(string key)
    {
        Preferences.Flush();
        using var db = new SqliteConnection($"Data Source={Path.Combine(DataDir, Preferences.FileName)};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return Convert.ToInt32(cmd.ExecuteScalar());
    }
}
