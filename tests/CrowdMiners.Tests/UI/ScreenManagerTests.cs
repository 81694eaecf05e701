/*
 * Checks the rules by which the screen manager shows, finds and hides screens, using probe
 * templates that count their OnShow calls. Scene only sets the manager up; the main menu appears
 * with the first step, so the tests step once before they use it. Misuse in a direct call throws
 * to the caller, while a failure during start-up happens inside a frame and is read from the log.
 */
using CustomTools.UI;

namespace CrowdMiners.Tests.UI;

public class ScreenManagerTests : ScreenTest
{
    [Fact]
    public void StartUpShowsTheMainMenuAloneAndRunsItsOnShowOnce()
    {
        var manager = Scene(Probes(ScreenKey.MainMenu, ScreenKey.Gameplay));
        Runtime.Step();
        var live = Object.FindObjectsOfType<ProbeScreen>();
        Assert.Single(live);
        Assert.True(manager.IsScreenDisplaying(ScreenKey.MainMenu));
        Assert.False(manager.IsScreenDisplaying(ScreenKey.Gameplay));
        // Exactly one: zero would mean OnShow was skipped, two that it ran again.
        Assert.Equal(1, live[0].Shown);
        Assert.Same(manager, ScreenManager.Instance);
        Assert.Equal("Canvas", live[0].transform.parent!.gameObject.name);
    }

    [Fact]
    public void StartUpWithoutAMainMenuTemplateFails()
    {
        Scene(Probes(ScreenKey.Gameplay));
        // The capture has to begin before the step, as the error is logged during that frame.
        using var log = Log.Capture();
        Runtime.Step();
        Assert.Contains(log.Errors, e => e.Contains("InvalidOperationException") && e.Contains("There is no screen MainMenu in prefabs"));
    }

    [Theory]
    [InlineData("show twice", "There is screen Gameplay already")]
    [InlineData("hide unshown", "Screen Victory is not hiding!")]
    [InlineData("get unshown", "Screen Defeat is not showing!")]
    [InlineData("show missing", "There is no screen Settings in prefabs")]
    public void MisuseFailsWithItsMessageAndChangesNothing(string misuse, string message)
    {
        // Settings is left out on purpose: "show missing" takes the default arm of the switch and
        // asks for it.
        var manager = Scene(Probes(ScreenKey.MainMenu, ScreenKey.Gameplay, ScreenKey.Victory, ScreenKey.Defeat));
        Runtime.Step();
        manager.ShowScreen(ScreenKey.Gameplay);
        var first = manager.GetScreen(ScreenKey.Gameplay);
        Action call = misuse switch
        {
            "show twice" => () => manager.ShowScreen(ScreenKey.Gameplay),
            "hide unshown" => () => manager.HideScreen(ScreenKey.Victory),
            "get unshown" => () => manager.GetScreen(ScreenKey.Defeat),
            _ => () => manager.ShowScreen(ScreenKey.Settings),
        };
        var e = Assert.Throws<InvalidOperationException>(call);
        Assert.Equal(message, e.Message);
        Assert.Same(first, manager.GetScreen(ScreenKey.Gameplay));
        Assert.True(manager.IsScreenDisplaying(ScreenKey.MainMenu));
        Assert.False(manager.IsScreenDisplaying(ScreenKey.Victory) || manager.IsScreenDisplaying(ScreenKey.Defeat) || manager.IsScreenDisplaying(ScreenKey.Settings));
        Runtime.Step();
        // The menu and the one gameplay screen. The step before lets a wrongly made or wrongly
        // removed copy show up in the count.
        Assert.Equal(2, Object.FindObjectsOfType<ProbeScreen>().Length);
    }

    [Fact]
    public void HideThenShowInOneFrameGivesAFreshCopyAndRemovesTheOldOneAtTheEndOfTheFrame()
    {
        var manager = Scene(Probes(ScreenKey.MainMenu, ScreenKey.Gameplay));
        Runtime.Step();
        manager.ShowScreen(ScreenKey.Gameplay);
        var old = (ProbeScreen)manager.GetScreen(ScreenKey.Gameplay);
        // Marks the old copy. A fresh count of 0 then shows that the new screen did not come from
        // the old one, and that OnShow has not run yet within this frame.
        old.Shown = 42;
        manager.HideScreen(ScreenKey.Gameplay);
        manager.ShowScreen(ScreenKey.Gameplay);
        var fresh = (ProbeScreen)manager.GetScreen(ScreenKey.Gameplay);
        Assert.NotSame(old, fresh);
        Assert.Equal(0, fresh.Shown);
        // The object converts to true while it is alive. Hiding only schedules the removal, so the
        // old copy turns false after the next step although the reference is still held.
        Assert.True(old);
        Runtime.Step();
        Assert.False(old);
        Assert.True(fresh);
        Assert.False(fresh.gameObject.isTemplate);
    }
}
