/*
 * Checks that the gameplay screen's menu button freezes a run and that pressing play lets it end
 * as an unpaused run does. Two of the tests play the same level twice, straight through and with a
 * pause, and compare text snapshots taken at the victory screen. Play drives such a run: it boots,
 * steers to a chosen moment, pauses there or lets a matching few frames pass, then steers on to
 * the finish. The comparison needs Restart between the two runs. The remaining test pauses between
 * the reward being set and the victory screen opening.
 */
using System.Globalization;
using System.Text;
using CodeBase.Bonuses;
using CodeBase.Camera;
using CodeBase.Resources;
using CodeBase.Trolley;
using CustomTools.Data;
using CustomTools.Managers;
using CustomTools.UI;

namespace CrowdMiners.Tests.Play;

/// <summary>The menu button of a run in progress: a true pause, and play goes on exactly where it stood.</summary>
public class RunPauseTests : PlayTest
{
    /// <summary>
    /// At sixty frames a second this is 2.5 seconds of standing still.
    /// </summary>
    private const int PausedFrames = 150;

    /// <summary>Everything of the run that moves or counts, written exactly.</summary>
    private static string RunState()
    {
        var s = new StringBuilder();
        // The round-trip format loses no digits, so two snapshots are equal only when the numbers
        // are, and the invariant culture keeps decimal points distinct from the commas between
        // coordinates.
        void Add(string what, double value) => s.Append(what).Append('=').Append(value.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        void V(string what, Vector3 v) => s.Append(what).Append('=').Append(v.X.ToString("R", CultureInfo.InvariantCulture)).Append(',')
            .Append(v.Y.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(v.Z.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        Add("time", Time.timeAsDouble);
        var crowd = Crowd;
        V("crowd", crowd.transform.position);
        Add("digging", crowd.CountOfMiningUnits);
        // Units are written without names, in list order, so a changed order shows up as a
        // difference just as a moved unit does.
        foreach (var unit in Generator.Units)
        {
            V("unit", unit.transform.position);
            var getter = unit.GetComponent<CodeBase.Crowd.OreGetter>()!;
            Add("health", getter.Health);
        }
        foreach (var ore in Object.FindObjectsOfType<Ore>()) Add("ore", ore.CurrentStrength);
        // Parts in flight are the only ore parts without a parent.
        foreach (var part in Object.FindObjectsOfType<OrePart>().Where(p => p.transform.parent == null)) V("flying", part.transform.position);
        var spawner = TrolleyManager.Instance.OreSpawner!;
        V("trolley", spawner.transform.position);
        Add("stacked", spawner.SpawnedOre.Count);
        foreach (var type in Enum.GetValues<OreType>()) Add(type.ToString(), TrolleyManager.Instance.GetCountOfCollectedOreParts(type));
        V("camera", Object.FindObjectsOfType<CameraFollow>().Single().transform.position);
        Add("reward", DynamicDataManager.Instance.CoinsCountForLevelVictory);
        return s.ToString();
    }

    /// <summary>
    /// Holds while a live gate is less than 1.2 units ahead of the crowd: with the crowd at z 10, a
    /// gate at 11 counts, but one at 10 or 11.5 does not.
    /// </summary>
    private static bool OnGates()
    {
        float z = Crowd.transform.position.Z;
        return Object.FindObjectsOfType<Gates>().Any(g => g.IsLive && g.transform.position.Z - z is > 0f and < 1.2f);
    }

    /// <summary>
    /// Both halves must hold in the same frame, so the pause catches a digging count and a loose
    /// part together.
    /// </summary>
    private static bool DiggingWithAPartInFlight()
        => Crowd.CountOfMiningUnits > 0 && Object.FindObjectsOfType<OrePart>().Any(p => p.transform.parent == null);

    /// <summary>
    /// Plays the first usual level from the menu to the victory screen. With <paramref name="pause"/>
    /// the menu button is pressed once <paramref name="when"/> holds and play is pressed after a
    /// while; without, the same frames pass with the pointer up. Returns the state at the victory.
    /// </summary>
    private (string atVictory, string? pausedAt) Play(Func<bool> when, bool pause, Action? whilePaused = null)
    {
        // Stored before Boot, so the number is already there when the scene loads.
        Preferences.SetInt("TutorialLevelNumber", 99);
        Boot();
        Click(ScreenKey.MainMenu, "PlayButton");
        var pilot = new Autopilot(Runtime, Crowd);
        // Steer asks the condition again one frame after letting go of the pointer, so the moment
        // has to outlast that frame.
        Assert.True(Steer(pilot, when), "the run never reached the moment to pause at");
        string? pausedAt = null;
        if (pause)
        {
            Click(ScreenKey.Gameplay, "MainMenu");
            Assert.True(PauseManager.Instance.IsRunPaused);
            Assert.True(Screens.IsScreenDisplaying(ScreenKey.MainMenu));
            pausedAt = RunState();
            Runtime.Step(PausedFrames);
            // Runs between the two snapshots, so whatever the callback does must leave the run's
            // state untouched as well.
            whilePaused?.Invoke();
            Assert.Equal(pausedAt, RunState());
            Click(ScreenKey.MainMenu, "PlayButton");
            Assert.False(PauseManager.Instance.IsPause);
        }
        else
        {
            // The two frames of the menu press and the one after the play press run game time.
            Runtime.Step(3);
        }
        // Steer also gives up when no units are left, so a crowd lost on the way fails here.
        Assert.True(Steer(pilot, () => Crowd.IsFinished), "the crowd did not finish");
        Assert.True(Runtime.StepUntil(() => Screens.IsScreenDisplaying(ScreenKey.Victory), 60 * 30), "no victory screen");
        // Game time is part of the snapshot, so runs match only if the victory screen opens at the
        // same game time in both.
        return (RunState(), pausedAt);
    }

    public static TheoryData<string> Moments() => new() { "on gates", "digging with a part in flight" };

    /// <summary>
    /// Any name but "on gates" falls through to digging, so a new entry in Moments needs its own
    /// case here.
    /// </summary>
    private static Func<bool> Moment(string name) => name == "on gates" ? OnGates : DiggingWithAPartInFlight;

    [Theory, MemberData(nameof(Moments))]
    public void NothingOfAPausedRunMovesAndPlayGoesOnAsIfThePauseHadNotBeen(string moment)
    {
        var (straight, _) = Play(Moment(moment), pause: false);
        Restart();
        // Capture starts after the restart, so only the paused run's log is checked for errors.
        using var log = Log.Capture();
        var (paused, pausedAt) = Play(Moment(moment), pause: true);
        Assert.Equal(straight, paused);
        Assert.Contains("stacked=", pausedAt);
        Assert.Empty(GameErrors(log));
    }

    [Fact]
    public void SideScreensOfAPausedRunKeepItStillAndTheirOwnAnimationsPlay()
    {
        // Written by the callback, which only the paused run receives, and read after both runs
        // are over.
        float bobbedBy = 0f;
        void VisitEverySideScreen()
        {
            foreach (var (button, key) in new[] { ("GunSkinShop", ScreenKey.GunSkinShop), ("JetPackSkin", ScreenKey.JetPackSkin), ("DailyRewards", ScreenKey.DailyRewards), ("Settings", ScreenKey.Settings) })
            {
                Click(ScreenKey.MainMenu, button);
                if (key == ScreenKey.GunSkinShop)
                {
                    var gun = Screens.GetScreen(key).GetComponentInChildren<CodeBase.UI.SelectedGun>()!.transform;
                    float y = gun.position.Y;
                    Runtime.Step(20);
                    // Only the net change of height over the 20 frames counts, not the path
                    // between.
                    bobbedBy = MathF.Abs(gun.position.Y - y);
                }
                Click(key, "Back");
                // Going back to the menu must leave the pause on; it is the play press in Play
                // that ends it.
                Assert.True(PauseManager.Instance.IsPause);
            }
        }
        var (straight, _) = Play(DiggingWithAPartInFlight, pause: false);
        Restart();
        var (paused, _) = Play(DiggingWithAPartInFlight, pause: true, VisitEverySideScreen);
        Assert.Equal(straight, paused);
        Assert.True(bobbedBy > 1f, $"the selected gun stood still in a paused run's shop (moved {bobbedBy})");
    }

    [Fact]
    public void AVictoryAboutToOpenWaitsWithThePausedRun()
    {
        Preferences.SetInt("TutorialLevelNumber", 99);
        Boot();
        Click(ScreenKey.MainMenu, "PlayButton");
        var pilot = new Autopilot(Runtime, Crowd);
        Assert.True(Steer(pilot, () => Crowd.IsFinished));
        // Fetched while it is still showing, because the last assertion needs this same instance
        // after the victory screen has opened.
        var gameplay = (GameplayScreen)Screens.GetScreen(ScreenKey.Gameplay);
        // The throw-out ends: the victory screen is due half the gameplay screen's closing time later.
        Assert.True(Runtime.StepUntil(() => DynamicDataManager.Instance.CoinsCountForLevelVictory > 0, 60 * 30));
        int reward = DynamicDataManager.Instance.CoinsCountForLevelVictory;
        double thrownAt = Time.timeAsDouble;
        Click(ScreenKey.Gameplay, "MainMenu");
        Runtime.Step(PausedFrames);
        Assert.False(Screens.IsScreenDisplaying(ScreenKey.Victory));
        Click(ScreenKey.MainMenu, "PlayButton");
        Assert.True(Runtime.StepUntil(() => Screens.IsScreenDisplaying(ScreenKey.Victory), 60 * 5));
        // Measured in game time, which stands still during the pause, so the paused frames do not
        // count. The upper margin of 0.05 seconds is three frames at sixty a second.
        Assert.InRange(Time.timeAsDouble - thrownAt, CodeBase.Content.GameplayTemplate.TimeToClose * 0.5 - 1e-4, CodeBase.Content.GameplayTemplate.TimeToClose * 0.5 + 0.05);
        Assert.Equal(reward, ((VictoryScreen)Screens.GetScreen(ScreenKey.Victory)).CoinsCountForLevelVictory);
        // The screen converts to bool as engine objects do, giving false once it is destroyed.
        Assert.False(gameplay);
    }
}
