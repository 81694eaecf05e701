/*
 * Brings a level into a named state, presses a list of menu buttons, then wins the next run and
 * compares progress and coins with what was really won. Walks supplies the states and buttons,
 * Reach plays up to the state, and Press performs one button and insists on ending at the main
 * menu. Win adds to _earned and _won, which serve as the expected values for both the live player
 * data and the store.
 */
using CodeBase.Bonuses;
using CodeBase.Levels;
using CustomTools.Data;
using CustomTools.Managers;
using CustomTools.UI;

namespace CrowdMiners.Tests.Play;

/// <summary>
/// Every menu button from every state of a level: whatever the player presses, the next play
/// leads to a run that can be finished, and the stored coins and progress are what was earned.
/// </summary>
public class MenuWalkTests : PlayTest
{
    // Past every tutorial: the usual levels, whose counter says which one is played.
    private const int PastTheTutorials = 99;

    private static readonly (string button, ScreenKey key)[] SideScreens =
    {
        ("GunSkinShop", ScreenKey.GunSkinShop), ("JetPackSkin", ScreenKey.JetPackSkin), ("DailyRewards", ScreenKey.DailyRewards), ("Settings", ScreenKey.Settings),
    };

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below
    /// SideScreens, which would otherwise still be null here.
    /// </summary>
    private static readonly string[] AllSideScreens = SideScreens.Select(s => s.button).ToArray();

    /// <summary>
    /// Side screens open from the main menu, so a walk that starts anywhere else must begin with a
    /// button that leads back there.
    /// </summary>
    public static TheoryData<string, string[]> Walks()
    {
        var data = new TheoryData<string, string[]> { { "main menu", Array.Empty<string>() } };
        foreach (var side in AllSideScreens) data.Add("main menu", new[] { side });
        foreach (var run in new[] { "mid-run on gates", "mid-run digging" })
        {
            data.Add(run, new[] { "Menu" });
            data.Add(run, new[] { "Menu" }.Concat(AllSideScreens).ToArray());
            data.Add(run, new[] { "Retry" });
        }
        data.Add("victory", new[] { "NEXT" });
        data.Add("victory", new[] { "Menu" });
        data.Add("victory", new[] { "Menu" }.Concat(AllSideScreens).ToArray());
        data.Add("defeat", new[] { "TRY AGAIN" });
        data.Add("defeat", new[] { "Menu" });
        data.Add("defeat", new[] { "Menu" }.Concat(AllSideScreens).ToArray());
        return data;
    }

    /// <summary>
    /// Expected totals, changed only by Win. xUnit creates a new instance for each case, so both
    /// start at zero.
    /// </summary>
    private int _earned;
    private int _won;

    /// <summary>
    /// The first match in this order wins, and First throws if none of the four is displayed.
    /// </summary>
    private ScreenKey Shown => new[] { ScreenKey.Gameplay, ScreenKey.Victory, ScreenKey.Defeat, ScreenKey.MainMenu }.First(Screens.IsScreenDisplaying);

    private void Reach(string state)
    {
        if (state == "main menu") return;
        Click(ScreenKey.MainMenu, "PlayButton");
        var pilot = new Autopilot(Runtime, Crowd);
        switch (state)
        {
            case "mid-run on gates":
                // Stops while a live gate is less than 1.2 units ahead, so the menu is opened just
                // before the crowd reaches it.
                Assert.True(Steer(pilot, () => Object.FindObjectsOfType<Gates>().Any(g => g.IsLive && g.transform.position.Z - Crowd.transform.position.Z is > 0f and < 1.2f)));
                break;
            case "mid-run digging":
                Assert.True(Steer(pilot, () => Crowd.CountOfMiningUnits > 0));
                break;
            case "victory":
                Win(pilot);
                break;
            case "defeat":
                // The condition is never true, so this simply plays for up to 60 frames; its
                // result is ignored on purpose. Removing all units afterwards brings defeat
                // without depending on how the autopilot steers.
                Steer(pilot, () => false, maxFrames: 60);
                Generator.DestroyUnits(Generator.UnitsCount);
                Assert.True(Runtime.StepUntil(() => Screens.IsScreenDisplaying(ScreenKey.Defeat), 5));
                break;
        }
    }

    private void Win(Autopilot pilot)
    {
        Assert.True(Steer(pilot, () => Crowd.IsFinished), $"the crowd did not finish ({Generator.UnitsCount} units)");
        Assert.True(Runtime.StepUntil(() => Screens.IsScreenDisplaying(ScreenKey.Victory), 60 * 30), "no victory screen");
        // Read while the victory screen is still up, before any button leaves the level.
        _earned += ((VictoryScreen)Screens.GetScreen(ScreenKey.Victory)).CoinsCountForLevelVictory;
        _won++;
    }

    private void Press(string button)
    {
        // With no match this is a default tuple, not null, so the test for a side screen is
        // whether its button is null.
        var side = SideScreens.FirstOrDefault(s => s.button == button);
        if (side.button != null)
        {
            Click(ScreenKey.MainMenu, side.button);
            Assert.True(Screens.IsScreenDisplaying(side.key));
            Click(side.key, "Back");
        }
        else
        {
            // Maps the label used in the walks to the screen and the object name to click. "Menu"
            // exists on several screens, so its screen is whichever is shown now.
            var (key, name) = button switch
            {
                "Menu" => (Shown, "MainMenu"),
                "Retry" => (ScreenKey.Gameplay, "Restart"),
                "TRY AGAIN" => (ScreenKey.Defeat, "Reload"),
                "NEXT" => (ScreenKey.Victory, "NextLevel"),
                _ => throw new ArgumentException(button),
            };
            Click(key, name);
        }
        // A reload happens at the end of the press's frame; the new menu comes on the next.
        Runtime.Step();
        Assert.True(Screens.IsScreenDisplaying(ScreenKey.MainMenu), $"after {button} the main menu is not shown");
    }

    private string Level => LevelsManager.Instance.LoadedLevel!.name;

    [Theory, MemberData(nameof(Walks))]
    public void EveryButtonLeadsToARunThatCanBeFinishedAndPaysWhatWasEarned(string state, string[] buttons)
    {
        Preferences.SetInt("TutorialLevelNumber", PastTheTutorials);
        using var log = Log.Capture();
        Boot();
        string first = Level;
        Reach(state);
        foreach (var button in buttons) Press(button);

        var settings = LevelsManager.Instance.LevelsSettings;
        // Ids count from 0 while the stored numbers start at 1. With no win yet the level must
        // still be id 0 and both counters 1; after the victory state they are id 1 and 2. Retry
        // and defeat must change nothing.
        Assert.Equal(settings.GetUsualLevelOnId(_won)!.name, Level);
        Assert.Equal((1 + _won, 1 + _won, _earned), (PlayerDataManager.Instance.TotalPassedLevels, PlayerDataManager.Instance.UsualLevelAt, PlayerDataManager.Instance.CoinCount));

        Click(ScreenKey.MainMenu, "PlayButton");
        Assert.True(Screens.IsScreenDisplaying(ScreenKey.Gameplay));
        // On failure the message lists every PauseManager with its state and whether it is the
        // current Instance, which exposes a leftover from an earlier load.
        Assert.False(PauseManager.Instance.IsPause, string.Join(";", Object.FindObjectsOfType<PauseManager>().Select(p => p.gameObject.name + ":" + p.IsPause + ":" + (p == PauseManager.Instance))));
        Win(new Autopilot(Runtime, Crowd));
        Click(ScreenKey.Victory, "NextLevel");
        Runtime.Step();

        // Reads the stored values rather than the live ones. The tutorial number must still be 99,
        // because winning usual levels may not move it.
        Assert.Equal((1 + _won, PastTheTutorials, 1 + _won, _earned), (StoredInt("TotalPassedLevels"), StoredInt("TutorialLevelNumber"), StoredInt("UsualLevelNumber"), StoredInt("CoinsCount")));
        // The victory state already contains one win, so those walks end with two; the others have
        // only the final run.
        Assert.Equal(state == "victory" ? 2 : 1, _won);
        Assert.True(_earned > 0);
        Assert.NotEqual(first, Level);
        // Checked last, since the capture has been open since before Boot and so covers the whole
        // walk.
        Assert.Empty(GameErrors(log));
    }
}
