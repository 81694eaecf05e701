using CodeBase.Crowd;
using CrowdMiners.Tests.Play;
using CustomTools.UI;

namespace CrowdMiners.Tests.Crowd;

/// <summary>The crest on a miner's helmet shows the digging force the miner was given.</summary>
public class StrengthMarkTests : PlayTest
{
    private static (int tier, bool shown)[] Marks()
        => Generator.Units.Select(u => u.GetComponent<StrengthMark>()!).Select(m => (m.Tier, m.transform.GetComponentsInChildren<MeshRenderer>().Single(r => r.gameObject.name == "Crest").enabled)).Distinct().ToArray();

    /// <summary>Presses the buy button of the upgrade card named <paramref name="card"/>.</summary>
    private void Buy(string card)
    {
        var rect = Screens.GetScreen(ScreenKey.MainMenu).GetComponentsInChildren<Lode.UI.RectTransform>()
            .Single(r => r.gameObject.name == "Buy" && r.transform.parent!.name == card).GetScreenRect();
        Runtime.Platform.PointerDown(rect.center);
        Runtime.Step();
        Runtime.Platform.PointerUp();
        Runtime.Step();
    }

    [Theory]
    [InlineData(1f, -1)]
    [InlineData(1.25f, 0)]
    [InlineData(1.8f, 1)]
    [InlineData(2.5f, 2)]
    [InlineData(4f, 3)]
    public void TheCrestShowsTheTierTheStoredForceReaches(float force, int tier)
    {
        Preferences.SetFloat("StartUnitsForce", force);
        Boot();
        Assert.Equal(new[] { (tier, tier >= 0) }, Marks());
    }

    [Fact]
    public void AForceUpgradeMarksTheMinersMadeAfterIt()
    {
        Preferences.SetInt("CoinsCount", 1000);
        Boot();
        Assert.Equal(new[] { (-1, false) }, Marks());
        Buy("ForceUpgrade");
        // The miners standing there keep the force they were made with; the next ones get the new force.
        Assert.Equal(new[] { (-1, false) }, Marks());
        Buy("UnitCountUpgrade");
        Runtime.Step();
        Assert.Equal(new[] { (-1, false), (0, true) }, Marks().OrderBy(m => m.tier).ToArray());
    }

    private static string[] Floats() => Object.FindObjectsOfType<CodeBase.UI.FloatingText>().Select(f => f.Text).ToArray();

    [Fact]
    public void EachUpgradeBoughtFloatsWhatItGaveOverTheCrowdEvenWithTheRunPaused()
    {
        Preferences.SetInt("CoinsCount", 1000);
        Boot();
        Buy("ForceUpgrade");
        Assert.Equal(new[] { "+0.2 force" }, Floats());
        Runtime.StepSeconds(2f);
        Assert.Empty(Floats());

        // From a run paused with the Menu button, game time stands still; the value still goes.
        Click(ScreenKey.MainMenu, "PlayButton");
        Runtime.Step(30);
        Click(ScreenKey.Gameplay, "MainMenu");
        Assert.Equal(0f, Time.timeScale);
        Buy("UnitCountUpgrade");
        Assert.Equal(new[] { "+1 miner" }, Floats());
        Runtime.Step(120);
        Assert.Empty(Floats());
    }
}
