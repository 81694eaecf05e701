using System.IO;
using CodeBase.Content;
using CodeBase.Crowd;
using CodeBase.Levels;
using CodeBase.UI;
using CustomTools.Managers;
using CustomTools.UI;
using Lode.UI;
using Microsoft.Data.Sqlite;

namespace CrowdMiners.Tests.Play;

/// <summary>The game as a player meets it: menu, play, the run, victory or defeat, the next scene.</summary>
public class WholeGameTests : GameTest
{
    private static ScreenManager Screens => ScreenManager.Instance;

    private void Boot()
    {
        GameContent.Register();
        SceneManager.LoadNow(GameScene.BuildIndex);
        Runtime.Step(3);
    }

    private void Click(CustomTools.UI.Screen screen, string name)
    {
        var target = screen.GetComponentsInChildren<RectTransform>().Single(r => r.gameObject.name == name);
        var at = target.GetScreenRect().center;
        Runtime.Platform.PointerDown(at);
        Runtime.Step();
        Runtime.Platform.PointerUp();
        Runtime.Step();
    }

    private (CrowdMovement crowd, CrowdGenerator generator) Crowd()
        => (Object.FindObjectsOfType<CrowdMovement>().Single(), Object.FindObjectsOfType<CrowdGenerator>().Single());

    private static int StoredInt(string file, string key)
    {
        using var db = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return Convert.ToInt32(cmd.ExecuteScalar());
    }

    [Fact]
    public void FromAFreshStoreTheFirstLevelIsWonAndTheNextOneLoads()
    {
        Boot();
        var menu = Screens.GetScreen(ScreenKey.MainMenu);
        Assert.Equal("Level 1", menu.GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "LevelCaption").text);
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, menu.GetComponentInChildren<PassedLevelsProgress>()!.LevelItems.Select(m => m.LevelNumber));
        Assert.True(PauseManager.Instance.IsPause);

        Click(menu, "PlayButton");
        Assert.True(Screens.IsScreenDisplaying(ScreenKey.Gameplay));
        Assert.False(PauseManager.Instance.IsPause);

        var (crowd, generator) = Crowd();
        var pilot = new Autopilot(Runtime, crowd);
        for (int f = 0; f < 60 * 120 && !crowd.IsFinished; f++) pilot.Step();
        pilot.Release();
        Assert.True(crowd.IsFinished, $"the crowd did not finish ({generator.UnitsCount} units)");
        Assert.True(Runtime.StepUntil(() => Screens.IsScreenDisplaying(ScreenKey.Victory), 60 * 30), "no victory screen");
        Runtime.StepSeconds(1f);

        int reward = DynamicDataManager.Instance.CoinsCountForLevelVictory;
        Assert.True(reward > 0, "the first level pays for the ore dug");
        var victory = Screens.GetScreen(ScreenKey.Victory);
        Assert.Equal("+" + reward, victory.GetComponentsInChildren<Text>().Single(t => t.text.StartsWith('+')).text);

        Click(victory, "NextLevel");
        Runtime.Step(2);
        var file = Path.Combine(DataDir, Preferences.FileName);
        Assert.Equal(2, StoredInt(file, "TotalPassedLevels"));
        Assert.Equal(2, StoredInt(file, "TutorialLevelNumber"));
        Assert.Equal(reward, StoredInt(file, "CoinsCount"));
        Assert.Equal(LevelsManager.Instance.LevelsSettings.GetTutorialLevelOnId(1)!.name, LevelsManager.Instance.LoadedLevel!.name);
        Assert.True(Screens.IsScreenDisplaying(ScreenKey.MainMenu));
    }

    [Fact]
    public void ALostLevelShowsDefeatOnTheNextFrameAndReplaysWithTheProgressUnchanged()
    {
        // The obstacle tutorial, played by running into the obstacles.
        Preferences.SetInt("TutorialLevelNumber", 3);
        Boot();
        string level = LevelsManager.Instance.LoadedLevel!.name;
        Click(Screens.GetScreen(ScreenKey.MainMenu), "PlayButton");
        var (crowd, generator) = Crowd();
        var pilot = new Autopilot(Runtime, crowd) { Reckless = true };
        int frame = 0;
        for (; frame < 60 * 120 && generator.UnitsCount > 0; frame++) pilot.Step();
        pilot.Release();
        Assert.Equal(0, generator.UnitsCount);
        Assert.True(crowd.IsFinished, "the empty crowd body should stop with the defeat");
        // The defeat event came in the frame the last unit died; the screen follows one frame later.
        Assert.False(Screens.IsScreenDisplaying(ScreenKey.Defeat));
        Runtime.Step();
        Assert.True(Screens.IsScreenDisplaying(ScreenKey.Defeat));

        Runtime.StepSeconds(1f);
        Click(Screens.GetScreen(ScreenKey.Defeat), "Reload");
        Runtime.Step(2);
        Assert.Equal(level, LevelsManager.Instance.LoadedLevel!.name);
        Assert.Equal(3, Preferences.GetInt("TutorialLevelNumber"));
        Assert.Equal(1, Preferences.GetInt("TotalPassedLevels", 1));
        Assert.Equal(0, Preferences.GetInt("CoinsCount"));
    }
}
