/*
 * Plays whole levels through the headless runtime, from the main menu through the run to the
 * victory or defeat screen and on to the scene loaded after it. A test that needs a certain level
 * writes its number to Preferences before Boot, because the level is chosen while the game loads.
 * An Autopilot then steps the frames and must be released once the run is over. Waits have a frame
 * limit, so a run that stalls fails at an assertion instead of hanging.
 */
using CodeBase.Content;
using CodeBase.Crowd;
using CodeBase.Levels;
using CodeBase.UI;
using CustomTools.Managers;
using CustomTools.UI;
using Lode.UI;

namespace CrowdMiners.Tests.Play;

/// <summary>The game as a player meets it: menu, play, the run, victory or defeat, the next scene.</summary>
public class WholeGameTests : PlayTest
{
    [Fact]
    public void FromAFreshStoreTheFirstLevelIsWonAndTheNextOneLoads()
    {
        Boot();
        var menu = Screens.GetScreen(ScreenKey.MainMenu);
        Assert.Equal("Level 1", menu.GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "LevelCaption").text);
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, menu.GetComponentInChildren<PassedLevelsProgress>()!.LevelItems.Select(m => m.LevelNumber));
        Assert.True(PauseManager.Instance.IsPause);

        Click(ScreenKey.MainMenu, "PlayButton");
        Assert.True(Screens.IsScreenDisplaying(ScreenKey.Gameplay));
        Assert.False(PauseManager.Instance.IsPause);

        var (crowd, generator) = (Crowd, Generator);
        var pilot = new Autopilot(Runtime, crowd);
        // At most 7200 frames are stepped; a crowd stuck on the way then fails the check below,
        // whose message gives the units left.
        for (int f = 0; f < 60 * 120 && !crowd.IsFinished; f++) pilot.Step();
        pilot.Release();
        Assert.True(crowd.IsFinished, $"the crowd did not finish ({generator.UnitsCount} units)");
        Assert.True(Runtime.StepUntil(() => Screens.IsScreenDisplaying(ScreenKey.Victory), 60 * 30), "no victory screen");
        Runtime.StepSeconds(1f);

        // The reward is read before the next level is loaded, and it is compared with the stored
        // coins further down. The store began empty, so the two must be equal.
        int reward = DynamicDataManager.Instance.CoinsCountForLevelVictory;
        Assert.True(reward > 0, "the first level pays for the ore dug");
        var victory = Screens.GetScreen(ScreenKey.Victory);
        Assert.Equal("+" + reward, victory.GetComponentsInChildren<Text>().Single(t => t.text.StartsWith('+')).text);

        Click(ScreenKey.Victory, "NextLevel");
        Runtime.Step(2);
        Assert.Equal(2, StoredInt("TotalPassedLevels"));
        Assert.Equal(2, StoredInt("TutorialLevelNumber"));
        Assert.Equal(reward, StoredInt("CoinsCount"));
        // Ids count from 0 while the stored number counts from 1, so stored number 2 means the
        // tutorial with id 1.
        Assert.Equal(LevelsManager.Instance.LevelsSettings.GetTutorialLevelOnId(1)!.name, LevelsManager.Instance.LoadedLevel!.name);
        Assert.True(Screens.IsScreenDisplaying(ScreenKey.MainMenu));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void TheVictoryStarsShowTheShareOfTheBestCrowdThatReachedTheFinish(bool fullCrowd, int stars)
    {
        // The gate tutorial: its rows can make a crowd several times the start crowd.
        Preferences.SetInt("TutorialLevelNumber", 2);
        Boot();
        Click(ScreenKey.MainMenu, "PlayButton");
        var (crowd, generator) = (Crowd, Generator);
        var score = crowd.GetComponent<CrowdScore>()!;
        // With a start crowd of at least 1 the best crowd is 4 or more, so the single survivor of
        // the first case is at most a quarter of it.
        Assert.True(score.BestCrowd > 3 * score.StartCrowd, $"best crowd {score.BestCrowd} from {score.StartCrowd}");
        float finishZ = Object.FindObjectsOfType<FinishChecker>().Single().transform.position.Z;

        var pilot = new Autopilot(Runtime, crowd);
        // Past the last gate, just before the line: the crowd that finishes is the one the case wants.
        Assert.True(Steer(pilot, () => crowd.transform.position.Z > finishZ - 3f), "the crowd never came near the finish");
        // Only the difference is spawned: with 12 units left and a best crowd of 30, 18 are added.
        // The other case leaves exactly one unit, since an empty crowd would lose the level.
        if (fullCrowd) generator.SpawnUnits(score.BestCrowd - generator.UnitsCount);
        else generator.DestroyUnits(generator.UnitsCount - 1);
        Steer(pilot, () => crowd.IsFinished);
        Assert.True(crowd.IsFinished && generator.UnitsCount > 0, "the level was not won");
        Assert.Equal(fullCrowd ? score.BestCrowd : 1, score.FinishCrowd);
        Assert.True(Runtime.StepUntil(() => Screens.IsScreenDisplaying(ScreenKey.Victory), 60 * 30), "no victory screen");
        Runtime.StepSeconds(1f);

        var shown = Screens.GetScreen(ScreenKey.Victory).GetComponentInChildren<VictoryStars>()!;
        Assert.Equal(stars, shown.LitCount);
        var lit = EditorValues.Get<Texture2D>(shown, "_litStarTexture");
        var textures = shown.GetComponentsInChildren<RawImage>().Select(r => r.texture).ToList();
        Assert.Equal(3, textures.Count);
        // Compares the pattern and not just the number: one star must give lit, unlit, unlit in
        // the order the images are found.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars), textures.Select(t => ReferenceEquals(t, lit)));
    }

    [Fact]
    public void ALostLevelShowsDefeatOnTheNextFrameAndReplaysWithTheProgressUnchanged()
    {
        // The obstacle tutorial, played by running into the obstacles.
        Preferences.SetInt("TutorialLevelNumber", 3);
        Boot();
        string level = LevelsManager.Instance.LoadedLevel!.name;
        Click(ScreenKey.MainMenu, "PlayButton");
        var (crowd, generator) = (Crowd, Generator);
        var pilot = new Autopilot(Runtime, crowd) { Reckless = true };
        int frame = 0;
        // The loop stops in the very frame the count reaches 0. One more step here would already
        // show the defeat screen and break the check that it is still absent.
        for (; frame < 60 * 120 && generator.UnitsCount > 0; frame++) pilot.Step();
        pilot.Release();
        Assert.Equal(0, generator.UnitsCount);
        Assert.True(crowd.IsFinished, "the empty crowd body should stop with the defeat");
        // The defeat event came in the frame the last unit died; the screen follows one frame later.
        Assert.False(Screens.IsScreenDisplaying(ScreenKey.Defeat));
        Runtime.Step();
        Assert.True(Screens.IsScreenDisplaying(ScreenKey.Defeat));

        Runtime.StepSeconds(1f);
        Click(ScreenKey.Defeat, "Reload");
        Runtime.Step(2);
        Assert.Equal(level, LevelsManager.Instance.LoadedLevel!.name);
        Assert.Equal(3, Preferences.GetInt("TutorialLevelNumber"));
        // The fallback of 1 lets the check pass whether the key was never written or still holds
        // 1.
        Assert.Equal(1, Preferences.GetInt("TotalPassedLevels", 1));
        Assert.Equal(0, Preferences.GetInt("CoinsCount"));
    }
}
