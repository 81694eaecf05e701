/*
 * Checks how the drawing quality is settled on simulated machines whose speed is a fixed frame
 * time handed to a headless runtime. Tests that need a certain speed replace the runtime first,
 * then write preferences, then call Boot, because the start-up reads what is stored. They then
 * step a counted number of frames to just before and just after a decision and compare
 * QualitySettings.level, the stored value or both. The frame counts come from the constants of
 * QualityChooser, so the tests follow when those change.
 */
using CodeBase.Content;
using CustomTools.Data;
using CustomTools.Managers;
using CustomTools.UI;
using Lode.UI;

namespace CrowdMiners.Tests.UI;

/// <summary>The drawing quality: measured at the first start and watched in play, kept in the player data, changed in Settings.</summary>
public class QualityTests : GameTest
{
    /// <summary>
    /// Frames from the start until the first measurement is complete. Tests stop a few frames to
    /// either side of it rather than exactly on it.
    /// </summary>
    private const int Measuring = QualityChooser.WarmUpFrames + QualityChooser.MeasuredFrames;

    /// <summary>
    /// Content is registered before the scene loads, since the scene is built from it. Runtime and
    /// preferences must be in their final state by now.
    /// </summary>
    private void Boot()
    {
        GameContent.Register();
        SceneManager.LoadNow(GameScene.BuildIndex);
    }

    /// <summary>
    /// Gives null when nothing is stored, so a test can tell an undecided quality from a kept
    /// "high" or "low".
    /// </summary>
    private string? Kept() => Preferences.HasKey(PlayerDataManager.QualityKey) ? Preferences.GetString(PlayerDataManager.QualityKey) : null;

    [Theory]
    [InlineData(1.0 / 60.0, QualityLevel.High)]
    [InlineData(1.0 / 30.0, QualityLevel.Low)]
    public void The_first_start_draws_high_while_it_measures_then_takes_what_the_machine_holds(double frameTime, QualityLevel level)
    {
        // The frame time is fixed when a runtime is constructed, so the one at hand is disposed of
        // and replaced before anything boots.
        Runtime.Dispose();
        Runtime = new HeadlessRuntime(persistentDataPath: DataDir, seed: 1, frameTime: frameTime, logToFile: false);
        Boot();
        // Two frames short of the decision the level must still be high, even at 30 fps. The next
        // four steps end two frames past it, where 1/60 s stays high and 1/30 s drops to low.
        Runtime.Step(Measuring - 2);
        Assert.Equal(QualityLevel.High, QualitySettings.level);

        Runtime.Step(4);

        Assert.Equal(level, QualitySettings.level);
        // Headless nothing was drawn: the choice is not kept for a start with a window.
        Assert.Null(Kept());
    }

    [Fact]
    public void The_first_start_measures_only_once_the_templates_left_for_later_are_built()
    {
        Runtime.Dispose();
        Runtime = new HeadlessRuntime(persistentDataPath: DataDir, seed: 1, frameTime: 1.0 / 30.0, logToFile: false);
        Boot();
        var later = GameContent.BuildLater();
        int steps = 0;
        // One template step follows each frame, so no frame passes between two build steps without
        // building work still pending.
        while (!later.Done)
        {
            Runtime.Step();
            later.Step();
            steps++;
        }
        // With fewer steps than a full measurement the high level below would prove nothing, as
        // even an undelayed measurement would not have finished.
        Assert.True(steps >= Measuring, $"only {steps} templates were left for later");
        // All those frames carried the building: the slow machine has not been judged yet.
        Assert.Equal(QualityLevel.High, QualitySettings.level);

        // Counting starts afresh once the building is done: a whole measurement plus two frames of
        // slack now brings the low level.
        Runtime.Step(Measuring + 2);

        Assert.Equal(QualityLevel.Low, QualitySettings.level);
    }

    [Theory]
    [InlineData("low", QualityLevel.Low)]
    [InlineData("high", QualityLevel.High)]
    public void A_kept_quality_is_taken_at_once_without_measuring(string kept, QualityLevel level)
    {
        Runtime.Dispose();
        // Slow enough that a measurement would say low.
        Runtime = new HeadlessRuntime(persistentDataPath: DataDir, seed: 1, frameTime: 1.0 / 20.0, logToFile: false);
        Preferences.SetString(PlayerDataManager.QualityKey, kept);
        Boot();
        Assert.Equal(level, QualitySettings.level);
        // Runs past the point where a measurement would have decided, so a late override of the
        // kept value would show.
        Runtime.Step(Measuring + 5);
        Assert.Equal(level, QualitySettings.level);
    }

    [Fact]
    public void A_quality_asked_for_at_launch_is_used_and_kept_instead_of_measuring()
    {
        // The stored value is the opposite of the requested one, so both asserts at the end can
        // only pass if the request wins and is written back.
        Preferences.SetString(PlayerDataManager.QualityKey, "high");
        QualityChooser.Requested = QualityLevel.Low;
        try
        {
            Boot();
            Runtime.Step(Measuring + 5);
        }
        finally
        {
            // Requested is static and would carry over into other tests, so it is cleared even
            // when an assert or the boot throws.
            QualityChooser.Requested = null;
        }
        Assert.Equal(QualityLevel.Low, QualitySettings.level);
        Assert.Equal("low", Kept());
    }

    /// <summary>
    /// Number of slow play frames that brings the step down: the frames of one window times the
    /// slow windows needed.
    /// </summary>
    private const int SlowPlay = QualityChooser.PlayWindowFrames * QualityChooser.SlowPlayWindows;

    // A machine that drew the first start's menu fast enough, and draws play at 30 fps.
    private void SlowMachineWithHighKept(bool measured)
    {
        Runtime.Dispose();
        Runtime = new HeadlessRuntime(persistentDataPath: DataDir, seed: 1, frameTime: 1.0 / 30.0, logToFile: false);
        Preferences.SetString(PlayerDataManager.QualityKey, "high");
        // The flag marks the stored "high" as a measured result. Without it the same value counts
        // as the player's own choice and is left alone.
        if (measured) Preferences.SetInt(PlayerDataManager.QualityMeasuredKey, 1);
        Boot();
    }

    /// <summary>
    /// Opens gameplay from the menu and returns only once the pause has ended, so frames stepped
    /// afterwards are frames of play.
    /// </summary>
    private void StartRun()
    {
        Runtime.Step(5);
        Object.FindObjectsOfType<MainMenuScreen>().Single().OpenGameplay();
        Assert.True(Runtime.StepUntil(() => !PauseManager.Instance.IsPause, 60), "the run did not start");
    }

    [Fact]
    public void A_measured_high_steps_down_to_low_when_play_runs_slow_but_a_standing_menu_is_not_judged()
    {
        SlowMachineWithHighKept(measured: true);
        using var log = Log.Capture();
        // More frames than a step down needs, at 30 fps, but all spent in the menu. The level must
        // hold.
        Runtime.Step(SlowPlay + 10);
        Assert.Equal(QualityLevel.High, QualitySettings.level);

        StartRun();
        // Ten frames short of the limit nothing may change yet; the 15 after it end five past the
        // limit. That the menu frames did not count is shown here too.
        Runtime.Step(SlowPlay - 10);
        Assert.Equal(QualityLevel.High, QualitySettings.level);
        Runtime.Step(15);

        Assert.Equal(QualityLevel.Low, QualitySettings.level);
        Assert.Contains("Drawing quality low: 30 fps at high quality in play", log.Infos);
        // Fixed frame times say nothing of the machine: the store keeps what it had.
        Assert.Equal("high", Kept());
    }

    [Fact]
    public void Play_in_a_window_without_focus_is_not_judged_and_the_watch_starts_again_when_it_comes_back()
    {
        SlowMachineWithHighKept(measured: true);
        StartRun();
        // Leaves the watch 20 frames short, then spends a full limit without focus.
        Runtime.Step(SlowPlay - 20);
        Runtime.Platform.SetFocus(false);
        Runtime.Step(SlowPlay);
        Assert.Equal(QualityLevel.High, QualitySettings.level);

        Runtime.Platform.SetFocus(true);
        // Had the frames from before the focus loss still counted, 20 more would have been enough.
        // The level stays high until a whole new limit has passed.
        Runtime.Step(SlowPlay - 10);
        Assert.Equal(QualityLevel.High, QualitySettings.level);
        Runtime.Step(15);
        Assert.Equal(QualityLevel.Low, QualitySettings.level);
    }

    /// <summary>
    /// The first case keeps "high" without the measured flag. The second has the flag, but choosing
    /// in Settings clears it, even though the level chosen is the one already in use.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_quality_the_player_chose_stays_however_slow_play_runs(bool measured, bool choseInSettings)
    {
        SlowMachineWithHighKept(measured);
        StartRun();
        if (choseInSettings) QualityChooser.Choose(QualityLevel.High);
        // Twice the limit, so a step down that is merely late would be caught as well.
        Runtime.Step(SlowPlay * 2);
        Assert.Equal(QualityLevel.High, QualitySettings.level);
        Assert.Equal(0, Preferences.GetInt(PlayerDataManager.QualityMeasuredKey, 0));
    }

    [Fact]
    public void The_settings_row_flips_the_quality_at_once_and_keeps_it()
    {
        // A kept value gives the row a known starting state and spares the boot a measurement.
        Preferences.SetString(PlayerDataManager.QualityKey, "high");
        Boot();
        Runtime.Step(3);
        var open = ScreenManager.Instance.GetScreen(ScreenKey.MainMenu).GetComponentsInChildren<RectTransform>().Single(r => r.gameObject.Path.EndsWith("Settings", StringComparison.Ordinal));
        // Press and release fall in separate frames, so the input system sees both as it would
        // from a real pointer.
        Runtime.Platform.PointerDown(open.GetScreenRect().center);
        Runtime.Step();
        Runtime.Platform.PointerUp();
        Runtime.Step();
        var toggle = ScreenManager.Instance.GetScreen(ScreenKey.Settings).GetComponentsInChildren<SettingToggle>().Single(t => t.Setting == GameSetting.Quality);
        var state = toggle.GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "State");
        Assert.Equal("High", state.text);

        // Toggle is called directly. One call has to change three things together: the level in
        // use, the stored value and the label of the row.
        toggle.Toggle();

        Assert.Equal(QualityLevel.Low, QualitySettings.level);
        Assert.Equal("low", Kept());
        Assert.Equal("Low", state.text);
        toggle.Toggle();
        Assert.Equal(QualityLevel.High, QualitySettings.level);
        Assert.Equal("High", state.text);
    }
}
