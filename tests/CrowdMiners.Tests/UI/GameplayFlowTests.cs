/*
 * Tests the path between the gameplay, menu, victory and defeat screens, along with the events,
 * pause state, time scale and saved progress that change on the way. GameplayScene registers a
 * real gameplay screen with counting events and puts probes in place of the other screens, except
 * where a test supplies a real victory screen. Screens are opened through the manager, then driven
 * by the methods their buttons call. Many effects arrive on a later frame, so where a test steps
 * the runtime is part of what it checks.
 */
using CodeBase.Levels;
using CustomTools.Data;
using CustomTools.Managers;
using CustomTools.UI;
using Lode.UI;

namespace CrowdMiners.Tests.UI;

public class GameplayFlowTests : ScreenTest
{
    private CountingEvent _start = null!, _end = null!;

    /// <summary>
    /// Without a victory setup that screen is only a probe, which is enough to see whether it
    /// opened. The closing time sets the victory delay.
    /// </summary>
    private ScreenManager GameplayScene(float closeTime = 2f, LevelsSettings? levels = null, Action<VictoryScreen>? victory = null)
    {
        _start = Event("start");
        _end = Event("end");
        var map = Probes(ScreenKey.MainMenu, ScreenKey.Defeat);
        map[ScreenKey.Gameplay] = Template<GameplayScreen>("Gameplay", s =>
        {
            EditorValues.Set(s, "_gameEventStartGameplay", _start);
            EditorValues.Set(s, "_gameEventEndGameplay", _end);
            EditorValues.Set(s, "_timeToCloseScreen", closeTime);
        });
        map[ScreenKey.Victory] = victory == null ? Template<ProbeScreen>("Victory") : Template("Victory", victory);
        var manager = Scene(map, levels);
        // One frame runs before the menu is hidden, so the menu goes through its own start first.
        Runtime.Step();
        // As when play starts from the menu.
        manager.HideScreen(ScreenKey.MainMenu);
        return manager;
    }

    /// <summary>
    /// Look the screen up again after each show, because a closed screen is destroyed and the next
    /// one is a new object.
    /// </summary>
    private static GameplayScreen Gameplay(ScreenManager m) => (GameplayScreen)m.GetScreen(ScreenKey.Gameplay);

    [Fact]
    public void ShowingRaisesStartAtOnceAndDestroyingRaisesEndAtTheEndOfTheFrame()
    {
        var m = GameplayScene();
        m.ShowScreen(ScreenKey.Gameplay);
        // The pair is (start, end): start is raised inside ShowScreen, before any frame has run.
        Assert.Equal((1, 0), (_start.Raised, _end.Raised));
        Gameplay(m).OpenDefeat();
        Runtime.Step();
        Assert.True(m.IsScreenDisplaying(ScreenKey.Defeat));
        Assert.Equal((1, 1), (_start.Raised, _end.Raised));
    }

    [Fact]
    public void TheMenuButtonPausesTheRunWithoutEndingItAndTheNextGameplayScreenResumesIt()
    {
        var m = GameplayScene();
        m.ShowScreen(ScreenKey.Gameplay);
        var first = Gameplay(m);
        first.OpenMainMenu();
        Runtime.Step();
        Assert.True(m.IsScreenDisplaying(ScreenKey.MainMenu));
        // A destroyed object converts to false, so this checks that the screen is really gone and
        // not just hidden.
        Assert.False(first);
        Assert.True(PauseManager.Instance.IsRunPaused);
        Assert.Equal(0f, Time.timeScale);
        // The gameplay screen was destroyed, yet end was not raised: leaving for the menu keeps
        // the run open.
        Assert.Equal((1, 0), (_start.Raised, _end.Raised));

        m.ShowScreen(ScreenKey.Gameplay);
        m.HideScreen(ScreenKey.MainMenu);
        Assert.False(PauseManager.Instance.IsRunPaused);
        Assert.False(PauseManager.Instance.IsPause);
        Assert.Equal(1f, Time.timeScale);
        // Start stays at 1, so the second gameplay screen continues the run and does not begin a
        // new one.
        Assert.Equal((1, 0), (_start.Raised, _end.Raised));
    }

    [Fact]
    public void ASlowedRunComesBackSlowedAndAReloadNeverLeavesTimeStanding()
    {
        var m = GameplayScene();
        m.ShowScreen(ScreenKey.Gameplay);
        // Sets the scale to 0.1. The pause must remember this value, since restoring a plain 1
        // would lose the slowdown.
        ScaleTimeManager.Instance.SetRationTimeScale();
        Gameplay(m).OpenMainMenu();
        m.ShowScreen(ScreenKey.Gameplay);
        m.HideScreen(ScreenKey.MainMenu);
        Assert.Equal(0.1f, Time.timeScale, 1e-6f);

        Gameplay(m).OpenMainMenu();
        Runtime.Step();
        Assert.Equal(0f, Time.timeScale);
        // Reloads while the menu holds time at 0; the new scene must come back at 0.1 and not
        // inherit the stop.
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
        Runtime.Step();
        Assert.Equal(0.1f, Time.timeScale, 1e-6f);
    }

    [Fact]
    public void VictoryOpensHalfTheClosingTimeLater()
    {
        var m = GameplayScene(closeTime: 2f);
        m.ShowScreen(ScreenKey.Gameplay);
        var gameplay = Gameplay(m);
        double called = Time.timeAsDouble;
        gameplay.OpenVictory();
        // 200 frames at 60 per second is about 3.3 seconds, well beyond the expected wait, so a
        // victory that never opens fails here.
        Assert.True(Runtime.StepUntil(() => m.IsScreenDisplaying(ScreenKey.Victory), 200));
        // Half of 2 seconds is 1. The screen can open only on a frame, so up to 1/60 second more
        // is allowed, plus a little for rounding.
        Assert.InRange(Time.timeAsDouble - called, 1.0 - 1e-4, 1.0 + 1.0 / 60 + 1e-4);
        // The frame that opened victory has ended: the gameplay screen went with it.
        Assert.False(m.IsScreenDisplaying(ScreenKey.Gameplay));
        Assert.False(gameplay);
        Assert.Equal(1, _end.Raised);
    }

    [Fact]
    public void DefeatOpensOnTheNextFrame()
    {
        var m = GameplayScene();
        m.ShowScreen(ScreenKey.Gameplay);
        Gameplay(m).OpenDefeat();
        // The request alone opens nothing; the screens change on the following frame.
        Assert.False(m.IsScreenDisplaying(ScreenKey.Defeat));
        Runtime.Step();
        Assert.True(m.IsScreenDisplaying(ScreenKey.Defeat));
        Assert.False(m.IsScreenDisplaying(ScreenKey.Gameplay));
    }

    [Fact]
    public void DefeatBeforeTheVictoryWaitEndsWinsAndTheVictoryRoutineDiesWithTheScreen()
    {
        var m = GameplayScene(closeTime: 2f);
        m.ShowScreen(ScreenKey.Gameplay);
        Gameplay(m).OpenVictory();
        // Victory is waiting out its 1 second when defeat is requested, and defeat needs only one
        // frame.
        Gameplay(m).OpenDefeat();
        using var log = Log.Capture();
        Runtime.Step();
        Assert.True(m.IsScreenDisplaying(ScreenKey.Defeat));
        // Runs past the moment when victory would have opened, to show that its routine ended with
        // the screen and logged no error.
        Runtime.StepSeconds(2f);
        Assert.False(m.IsScreenDisplaying(ScreenKey.Victory));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The victory screen writes its reward into this text, so it needs one even in a bare test.
    /// </summary>
    private static void VictorySetup(VictoryScreen s)
    {
        var text = new GameObject("coins").AddComponent<Text>();
        text.transform.SetParent(s.transform, false);
        EditorValues.Set(s, "_coinsText", text);
    }

    [Theory]
    [InlineData(3, 3, 5, 4, 5)]
    [InlineData(4, 3, 5, 4, 6)]
    [InlineData(1, 2, 1, 2, 1)]
    public void NextLevelAdvancesOneCounterTheTotalAndPaysTheRewardReadOnShow(int tutorialAt, int tutorials, int usualAt, int expectTutorial, int expectUsual)
    {
        // Saved progress goes in before the scene is built, so that nothing in it can read older
        // values.
        Preferences.SetInt("TutorialLevelNumber", tutorialAt);
        Preferences.SetInt("UsualLevelNumber", usualAt);
        Preferences.SetInt("TotalPassedLevels", 7);
        Preferences.SetInt("CoinsCount", 100);
        var m = GameplayScene(levels: Levels(tutorials, 2), victory: VictorySetup);
        DynamicDataManager.Instance.CoinsCountForLevelVictory = 40;
        m.ShowScreen(ScreenKey.Victory);
        var victory = (VictoryScreen)m.GetScreen(ScreenKey.Victory);
        // Changed after the screen is shown. The payout must still be the 40 on display, giving
        // 100 + 40 = 140 coins.
        DynamicDataManager.Instance.CoinsCountForLevelVictory = 99;
        Assert.Equal("+40", victory.GetComponentInChildren<Text>()!.text);
        victory.LoadNextLevel();
        Runtime.Step();
        Assert.False(victory);

        // Reading after a restart shows that the progress was stored and not only held in memory.
        Restart();
        Assert.Equal((expectTutorial, expectUsual, 8, 140), (
            Preferences.GetInt("TutorialLevelNumber"), Preferences.GetInt("UsualLevelNumber"),
            Preferences.GetInt("TotalPassedLevels"), Preferences.GetInt("CoinsCount")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void VictoryNextAndMenuButtonsBothPayTheRewardAdvanceAndReload(bool viaMenu)
    {
        Preferences.SetInt("CoinsCount", 5);
        var m = GameplayScene(levels: Levels(2, 2), victory: VictorySetup);
        DynamicDataManager.Instance.CoinsCountForLevelVictory = 40;
        m.ShowScreen(ScreenKey.Victory);
        var victory = (VictoryScreen)m.GetScreen(ScreenKey.Victory);
        if (viaMenu) victory.OpenMainMenu();
        else victory.LoadNextLevel();
        Runtime.Step();
        Assert.False(victory);
        var d = PlayerDataManager.Instance;
        // The level counters have nothing stored and begin at 1, so one win gives tutorial 2,
        // usual 1 and total 2, with 5 + 40 coins.
        Assert.Equal((2, 1, 2, 45), (d.TutorialLevelAt, d.UsualLevelAt, d.TotalPassedLevels, d.CoinCount));
    }
}
