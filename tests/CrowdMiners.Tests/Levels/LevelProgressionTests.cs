/*
 * Checks which level LevelsManager loads from the saved tutorial and usual numbers, and what it
 * does when the lists run out. Scene registers a builder as scene 0 and loads it; Win advances the
 * numbers and reloads, which runs the same builder again. Numbers saved through Preferences must
 * be set before Scene, because the level is chosen during the load. Each test has its own data
 * folder, so without such a setting both numbers start at 1.
 */
using CodeBase.Levels;
using CustomTools.Data;

namespace CrowdMiners.Tests.Levels;

public class LevelProgressionTests : GameTest
{
    private LevelsSettings Settings(int tutorials, int usual) => TestLevels.Settings(tutorials, usual);

    private void Scene(LevelsSettings settings, Level? needed = null)
    {
        // Registered under a number instead of loaded once, so that ReloadScene can build the
        // scene anew after a win.
        SceneManager.Register(0, _ =>
        {
            var holder = new GameObject("Level holder");
            var m = new GameObject("Levels").AddComponent<LevelsManager>();
            EditorValues.Set(m, "_levelHolder", holder.transform);
            EditorValues.Set(m, "_levelsSettings", settings);
            if (needed != null) EditorValues.Set(m, "_neededLevel", needed);
        });
        SceneManager.LoadNow(0);
    }

    /// <summary>
    /// Goes through Instance on every read, since each reload creates a new manager.
    /// </summary>
    private static string Loaded => LevelsManager.Instance.LoadedLevel!.name;

    // What the victory screen does before it reloads.
    private static void Win(int tutorials)
    {
        var d = PlayerDataManager.Instance;
        // The count passed in must match the settings. With 2 tutorials the tutorial number goes
        // 1, 2, 3 and stays there; from then on only the usual number grows.
        if (d.TutorialLevelAt > tutorials) d.UsualLevelAt += 1;
        else d.TutorialLevelAt += 1;
        d.TotalPassedLevels += 1;
        LevelsManager.Instance.ReloadScene();
    }

    [Fact]
    public void TwoTutorialsThenThreeUsualLevelsInACycle()
    {
        Scene(Settings(2, 3));
        var played = new List<string> { Loaded };
        var pairs = new List<(int, int)> { (PlayerDataManager.Instance.TutorialLevelAt, PlayerDataManager.Instance.UsualLevelAt) };
        for (int win = 0; win < 8; win++)
        {
            Win(2);
            // Lets the reload happen before the loaded level and the numbers are read.
            Runtime.Step();
            played.Add(Loaded);
            pairs.Add((PlayerDataManager.Instance.TutorialLevelAt, PlayerDataManager.Instance.UsualLevelAt));
        }
        Assert.Equal(new[] { (1, 1), (2, 1), (3, 1), (3, 2), (3, 3), (3, 4), (3, 5), (3, 6), (3, 7) }, pairs);
        Assert.Equal(new[]
        {
            "tutorial 0", "tutorial 1", "usual 0", "usual 1", "usual 2", "usual 0", "usual 1", "usual 2", "usual 0",
        }, played);
        // The total starts at 1 as well, so eight wins make 9.
        Assert.Equal(9, Preferences.GetInt("TotalPassedLevels"));
    }

    /// <summary>
    /// Numbers count from 1, so the index is (number - 1) modulo the list's length: with three
    /// levels, 4 gives 3 % 3 = 0 and 6 gives 5 % 3 = 2. With no tutorials, the usual list is used
    /// from the start.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "usual 2")]
    [InlineData(4, 3, "usual 0")]
    [InlineData(6, 3, "usual 2")]
    [InlineData(1, 3, "usual 0")]
    public void UsualNumbersCycleThroughTheList(int usualAt, int usualCount, string expected)
    {
        Preferences.SetInt("UsualLevelNumber", usualAt);
        Scene(Settings(0, usualCount));
        Assert.Equal(expected, Loaded);
    }

    [Fact]
    public void EveryLoadLogsTheTutorialThenTheUsualNumber()
    {
        Preferences.SetInt("TutorialLevelNumber", 3);
        Preferences.SetInt("UsualLevelNumber", 8);
        using var log = Log.Capture();
        Scene(Settings(2, 3));
        // The saved number 8 is logged as it is, not as its place in the list of three.
        Assert.Equal(new[] { "3", "8" }, log.Infos);
    }

    /// <summary>
    /// The needed level overrides the choice but not the progress: the win still moves the tutorial
    /// number from 1 to 2.
    /// </summary>
    [Fact]
    public void NeededLevelLoadsEveryTimeAndLogsNothing()
    {
        var settings = Settings(2, 3);
        var needed = TestLevels.Template("special");
        using var log = Log.Capture();
        Scene(settings, needed);
        Assert.Equal("special", Loaded);
        Win(2);
        Runtime.Step();
        Assert.Equal("special", Loaded);
        Assert.Equal(2, PlayerDataManager.Instance.TutorialLevelAt);
        Assert.Empty(log.Infos);
    }

    [Fact]
    public void LevelCopyIsPlacedUnderTheHolder()
    {
        Scene(Settings(1, 1));
        Assert.Equal("Level holder", LevelsManager.Instance.LoadedLevel!.transform.parent!.gameObject.name);
    }

    [Fact]
    public void EmptyUsualListAfterTheTutorialsReplaysTheLastTutorialWithAnError()
    {
        // Number 3 is past the two tutorials and there is no usual level to go on to, so the
        // manager falls back to the last tutorial, index 1.
        Preferences.SetInt("TutorialLevelNumber", 3);
        using var log = Log.Capture();
        Scene(Settings(2, 0));
        Assert.Equal("tutorial 1", Loaded);
        Assert.Single(log.Errors, e => e.Contains("TestLevels") && e.Contains("no usual level"));
    }

    [Fact]
    public void NoLevelAtAllStopsTheGameWithAMessageAndAFailingExitCode()
    {
        using var log = Log.Capture();
        Scene(Settings(0, 0));
        // With nothing to fall back on, the load returns without throwing and asks the application
        // to quit with code 1; the one error names the settings asset.
        Assert.True(Application.isQuitting);
        Assert.Equal(1, Application.exitCode);
        Assert.Single(log.Errors, e => e.Contains("TestLevels") && e.Contains("no level at all"));
    }
}
