/*
 * Feeds keys, stick and pointer into the headless platform and checks how far the crowd slides or
 * which screen is showing. Steering tests begin with Play, which boots, leaves the menu and lets
 * the run set off; menu tests call only Boot, so the game is still paused. Input takes effect only
 * when the runtime steps, so every key or pointer change is followed by frames before anything is
 * read. Steering by keys shows up in InputManager as a moving primary position, which lets one
 * test replay it as a mouse drag.
 */
using CodeBase.Crowd;
using CodeBase.Input;
using CodeBase.UI;
using CrowdMiners.Tests.Play;
using CustomTools.Managers;
using CustomTools.UI;

namespace CrowdMiners.Tests.Input;

/// <summary>Keys and the gamepad steer through the drag steering; Esc pauses play and backs out of side screens.</summary>
public class DesktopControlsTests : PlayTest
{
    /// <summary>
    /// Looked up on each read instead of being cached, because Restart replaces the run and its
    /// crowd in the middle of a test.
    /// </summary>
    private float CrowdX => Crowd.GetComponent<Rigidbody>()!.position.X;

    private void Play()
    {
        Boot();
        Click(ScreenKey.MainMenu, "PlayButton");
        Assert.True(Screens.IsScreenDisplaying(ScreenKey.Gameplay));
        // The crowd sets off a moment after the scene loads.
        Runtime.Step(30);
    }

    /// <summary>
    /// Gives the press and the release a frame each, so both are seen and two taps in a row count
    /// as two presses.
    /// </summary>
    private void Tap(Key key)
    {
        Runtime.Platform.KeyDown(key);
        Runtime.Step();
        Runtime.Platform.KeyUp(key);
        Runtime.Step();
    }

    /// <summary>Crowd x after each of <paramref name="frames"/> frames.</summary>
    private List<float> Track(int frames)
    {
        var xs = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step();
            xs.Add(CrowdX);
        }
        return xs;
    }

    [Theory]
    [InlineData(Key.D, +1)]
    [InlineData(Key.Right, +1)]
    [InlineData(Key.A, -1)]
    [InlineData(Key.Left, -1)]
    public void HoldingAKeySlidesTheCrowdThatWaySmoothlyAndLettingGoStopsIt(Key key, int side)
    {
        Play();
        float x0 = CrowdX;
        Runtime.Platform.KeyDown(key);
        // Fifteen frames are a quarter of a second at full hold; the 40 frames tracked after
        // release leave room for the slide to die out.
        var held = Track(15);
        Runtime.Platform.KeyUp(key);
        var after = Track(40);

        float moved = (held[^1] - x0) * side;
        Assert.True(moved > 0.25f, $"the crowd moved {moved} the wrong way or too little in a quarter of a second");
        // Turns positions into per-frame steps, signed so that the wanted side is positive, and
        // drops the frames before the crowd first moves. For a left key, x of 0, 0, -0.02, -0.06
        // gives 0, 0.02, 0.04, and the leading 0 is skipped; otherwise it would pass as an
        // ease-in.
        var steps = held.Zip(held.Skip(1), (a, b) => (b - a) * side).SkipWhile(s => s == 0f).ToList();
        Assert.All(steps, s => Assert.True(s >= 0f && s < 0.15f, $"a frame moved the crowd {s}: not a slide"));
        // It eases in: the first steps are shorter than the steps at full speed.
        Assert.True(steps[0] < steps[^1] * 0.8f, $"no ease-in: first step {steps[0]}, last {steps[^1]}");
        // It eases out, then stands.
        Assert.True((after[5] - held[^1]) * side > 0f, "the slide stopped dead when the key came up");
        // Compares the last two of the 40 frames to four decimals: by then the crowd must be
        // still, not merely slow.
        Assert.Equal(after[^2], after[^1], 4);
        Assert.False(Object.FindObjectsOfType<InputManager>().Single().IsKeySteering);
    }

    [Fact]
    public void KeysMoveTheCrowdAsFarAsAMouseDragOfTheSameLength()
    {
        Play();
        var input = Object.FindObjectsOfType<InputManager>().Single();
        float x0 = CrowdX;
        Runtime.Platform.KeyDown(Key.D);
        Runtime.Step();
        // Read one frame after the key goes down, when key steering has begun and the primary
        // position belongs to it.
        var start = input.GetPrimaryPosition();
        Runtime.Step(15);
        Runtime.Platform.KeyUp(Key.D);
        var end = start;
        // Steering goes on for a while after the key is up. The position is read before each step,
        // so the end is the last one reported while steering was still on.
        while (input.IsKeySteering)
        {
            end = input.GetPrimaryPosition();
            Runtime.Step();
        }
        Runtime.Step(20);
        float byKeys = CrowdX - x0;

        // The drag is measured in a fresh run, so both ways start from the same state. The input
        // variable belongs to the old run and must not be used from here on.
        Restart();
        Play();
        x0 = CrowdX;
        var from = new Vector2(270, 700);
        Runtime.Platform.PointerDown(from);
        Runtime.Step();
        for (int i = 1; i <= 10; i++)
        {
            // Replays only the displacement from start to end, in ten equal moves, from a
            // different place on the screen. The result must therefore depend on the drag's length
            // and direction and not on where it begins.
            Runtime.Platform.PointerMove(from + (end - start) * (i / 10f));
            Runtime.Step();
        }
        Runtime.Step(10);
        Runtime.Platform.PointerUp();
        Runtime.Step(20);
        float byMouse = CrowdX - x0;
        Assert.True(byKeys > 0.5f, $"the keys moved the crowd {byKeys}");
        Assert.Equal(byMouse, byKeys, 2);
    }

    /// <summary>
    /// The dead zone must end somewhere between 0.1 and 0.6; the cases do not pin its exact edge.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(-0.6f, true)]
    [InlineData(0.1f, false)]
    public void TheGamepadsLeftStickSteersPastItsDeadZone(float stickX, bool moves)
    {
        Play();
        float x0 = CrowdX;
        Runtime.Platform.SetGamepad(new Vector2(stickX, 0f));
        Runtime.Step(20);
        float moved = CrowdX - x0;
        if (moves) Assert.True(moved * MathF.Sign(stickX) > 0.2f, $"stick {stickX} moved the crowd {moved}");
        else Assert.Equal(0f, moved, 4);
    }

    [Fact]
    public void KeysDoNotSteerWhileTheMenuPausesTheGame()
    {
        Boot();
        float x0 = CrowdX;
        Runtime.Platform.KeyDown(Key.D);
        Runtime.Step(20);
        Assert.Equal(x0, CrowdX, 4);
        // Checked besides the position, because a key held behind the menu must not even begin
        // steering.
        Assert.False(Object.FindObjectsOfType<InputManager>().Single().IsKeySteering);
    }

    [Fact]
    public void EscDuringPlayOpensTheMainMenuAsAPause()
    {
        Play();
        Assert.False(PauseManager.Instance.IsPause);
        Tap(Key.Escape);
        Assert.True(Screens.IsScreenDisplaying(ScreenKey.MainMenu));
        Assert.False(Screens.IsScreenDisplaying(ScreenKey.Gameplay));
        Assert.True(PauseManager.Instance.IsPause);
        // The run stands behind the menu, as after the Menu button.
        var z = Crowd.transform.position.Z;
        // The check after PLAY shows that 30 frames carry a running crowd more than 0.5 forward,
        // so an unchanged Z here does mean a pause.
        Runtime.Step(30);
        Assert.Equal(z, Crowd.transform.position.Z, 4);
        // A second Esc on the menu changes nothing; PLAY goes on with the same run.
        Tap(Key.Escape);
        Assert.True(Screens.IsScreenDisplaying(ScreenKey.MainMenu));
        Click(ScreenKey.MainMenu, "PlayButton");
        Runtime.Step(30);
        Assert.True(Crowd.transform.position.Z > z + 0.5f, "the run did not go on after PLAY");
    }

    /// <summary>
    /// Besides the menu being back, the side screen itself has to be gone and not just covered.
    /// </summary>
    [Theory]
    [InlineData("GunSkinShop", ScreenKey.GunSkinShop)]
    [InlineData("Settings", ScreenKey.Settings)]
    [InlineData("DailyRewards", ScreenKey.DailyRewards)]
    [InlineData("JetPackSkin", ScreenKey.JetPackSkin)]
    public void EscOnASideScreenGoesBackToTheMainMenu(string button, ScreenKey side)
    {
        Boot();
        Click(ScreenKey.MainMenu, button);
        Assert.True(Screens.IsScreenDisplaying(side));
        Tap(Key.Escape);
        Assert.True(Screens.IsScreenDisplaying(ScreenKey.MainMenu));
        Assert.False(Screens.IsScreenDisplaying(side));
    }

    [Fact]
    public void EscClosesTheGunRevealBeforeTheShop()
    {
        Boot();
        // The coins are in place before the shop opens, so that RandomUnlock has something to
        // spend.
        Preferences.SetInt("CoinsCount", 1000);
        Click(ScreenKey.MainMenu, "GunSkinShop");
        var shop = Screens.GetScreen(ScreenKey.GunSkinShop);
        Click(ScreenKey.GunSkinShop, "RandomUnlock");
        Assert.True(shop.GetComponent<GunReveal>()!.IsShowing);
        // Each Esc closes one layer: the first only the reveal, with the shop still showing, and
        // the second the shop.
        Tap(Key.Escape);
        Assert.False(shop.GetComponent<GunReveal>()!.IsShowing);
        Assert.True(Screens.IsScreenDisplaying(ScreenKey.GunSkinShop));
        Tap(Key.Escape);
        Assert.True(Screens.IsScreenDisplaying(ScreenKey.MainMenu));
    }
}
