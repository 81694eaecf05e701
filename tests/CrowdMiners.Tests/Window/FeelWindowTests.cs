using System.IO;
using CustomTools.UI;

namespace CrowdMiners.Tests.Window;

/// <summary>
/// What a first player sees in the real window, two scripted runs at 1/60 s a frame: on the first
/// tutorial the dragging hand, dim upgrades with no coins, the selected gun in the miners' hands, the
/// crowd sliding sideways on the D key and Esc standing the run still behind the main menu; on the
/// gates tutorial the floating value of a taken gate.
/// </summary>
public class FeelWindowTests : IDisposable
{
    private const int Width = 540, Height = 960;
    private static readonly Hsv Gold = Hsv.Of(1f, 0.78f, 0.20f);
    private static readonly Hsv CrystalGlow = Hsv.Of(0xC8, 0x8C, 0xFF);
    private static readonly Hsv Helmet = Hsv.Of(0xF5, 0xD3, 0x3A);
    private static readonly Hsv LeftRail = Hsv.Of(0x4A, 0x7B, 0xD9);
    private static readonly Hsv PlayGreen = Hsv.Of(0.28f, 0.78f, 0.34f);
    private static readonly Hsv GoodEffect = Hsv.Of(0x8C, 0xFF, 0x6B);

    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "cm-feel-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_tmp)) Directory.Delete(_tmp, true);
    }

    private string Shot(string name) => Path.Combine(_tmp, name + ".png");

    /// <summary>A store in <paramref name="dataDir"/> holding the given integers, as the game would have left it.</summary>
    private static void Store(string dataDir, params (string key, int value)[] values)
    {
        using var rt = new HeadlessRuntime(persistentDataPath: dataDir, logToFile: false);
        foreach (var (key, value) in values) Preferences.SetInt(key, value);
        Preferences.Flush();
    }

    private void Play(string name, int frames, string dataDir, params string[] lines)
    {
        var exe = WindowRun.BuildExecutable();
        var script = Path.Combine(_tmp, name + ".script");
        File.WriteAllLines(script, lines);
        GameWindowTests.RunGame(exe, TimeSpan.FromMinutes(3), "--frames", frames.ToString(), "--fixed-step", "--seed", "1", "--script", script,
            "--data-dir", dataDir, "--size", $"{Width}x{Height}");
    }

    [WindowFact]
    public void TheFirstTutorialShowsTheHandDimUpgradesTheSelectedGunKeySteeringAndEscPausing()
    {
        if (!WindowRun.HasDisplay && WindowRun.FindOnPath("xvfb-run") == null)
            Assert.Fail("CI=true but there is no display: run the tests inside xvfb-run -a -s \"-screen 0 1280x1024x24\"");
        var play = GameWindowTests.PointOf(ScreenKey.MainMenu, "PlayButton");
        var data = Path.Combine(_tmp, "first");
        // A fresh player who owns the crystal pick and carries it; no coins for the upgrades.
        Store(data, ("Crystal Pick", 1), ("Crystal Pickselected", 1), ("Pickaxeselected", 0));
        Play("first", 242, data,
            $"at 40 screenshot {Shot("menu")}",
            $"at 50 down {play.X:0} {play.Y:0}",
            "at 53 up",
            $"at 80 screenshot {Shot("hint")}",
            "at 90 press D",
            "at 120 release D",
            $"at 150 screenshot {Shot("steered")}",
            "at 160 press Escape",
            "at 162 release Escape",
            $"at 180 screenshot {Shot("paused")}",
            $"at 240 screenshot {Shot("paused-later")}");

        var menu = Picture.Load(Shot("menu"));
        // The buy buttons of both upgrades sit at the bottom: gold, but dim.
        int bright = menu.Count(Gold, 6, 0.6f, 0.85f, yFrom: 0.88f, yTo: 0.98f);
        int dim = menu.Count(Gold, 6, 0.6f, 0.4f, yFrom: 0.88f, yTo: 0.98f, maxValue: 0.7f);
        Assert.True(dim > 3000 && bright < dim / 20, $"the unaffordable upgrade buttons are not dim: {dim} dim and {bright} bright gold pixels");
        int glow = menu.Count(CrystalGlow, 12, 0.3f, 0.7f, yFrom: 0.5f, yTo: 0.7f);
        Assert.True(glow > 10, $"no crystal pick in the miners' hands ({glow} pixels of its glow)");

        var hint = Picture.Load(Shot("hint"));
        var steered = Picture.Load(Shot("steered"));
        int hintWhite = hint.CountWhite(0.1f, 0.93f, 0.66f, 0.9f), afterWhite = steered.CountWhite(0.1f, 0.93f, 0.66f, 0.9f);
        Assert.True(hintWhite > afterWhite + 1500, $"no hand and caption on the first tutorial: {hintWhite} white pixels with the hint, {afterWhite} after the first steer");

        // The camera follows the crowd sideways, so the track's left rail (above the crowd, whose
        // miners wear blue too) moves left on the screen.
        float railBefore = hint.MeanX(LeftRail, 10, 0.4f, 0.5f, 0.3f, 0.45f, 0f, 0.5f), railAfter = steered.MeanX(LeftRail, 10, 0.4f, 0.5f, 0.3f, 0.45f, 0f, 0.5f);
        float crowdBefore = hint.MeanX(Helmet, 8, 0.6f, 0.6f, 0.45f, 0.75f), crowdAfter = steered.MeanX(Helmet, 8, 0.6f, 0.6f, 0.45f, 0.75f);
        Assert.True((crowdAfter - railAfter) - (crowdBefore - railBefore) > 25,
            $"D did not move the crowd right of the left rail: crowd at {crowdBefore}, rail at {railBefore} before; {crowdAfter}, {railAfter} after");

        var paused = Picture.Load(Shot("paused"));
        var later = Picture.Load(Shot("paused-later"));
        Assert.True(paused.Count(PlayGreen, 8, 0.4f, 0.5f, yFrom: 0.65f, yTo: 0.8f) > 5000, "Esc did not bring up the main menu with PLAY");
        float a = paused.MeanX(Helmet, 8, 0.6f, 0.6f, 0.45f, 0.75f), b = later.MeanX(Helmet, 8, 0.6f, 0.6f, 0.45f, 0.75f);
        int na = paused.Count(Helmet, 8, 0.6f, 0.6f, 0.45f, 0.75f), nb = later.Count(Helmet, 8, 0.6f, 0.6f, 0.45f, 0.75f);
        Assert.True(MathF.Abs(a - b) < 1f && Math.Abs(na - nb) <= na / 50, $"the run moved behind the menu: helmets {na} at x {a}, a second later {nb} at x {b}");
    }

    [WindowFact]
    public void ATakenGateFloatsItsValueOverTheCrowd()
    {
        if (!WindowRun.HasDisplay && WindowRun.FindOnPath("xvfb-run") == null)
            Assert.Fail("CI=true but there is no display: run the tests inside xvfb-run -a -s \"-screen 0 1280x1024x24\"");
        var play = GameWindowTests.PointOf(ScreenKey.MainMenu, "PlayButton");
        var data = Path.Combine(_tmp, "gates");
        Store(data, ("TutorialLevelNumber", 2), ("TotalPassedLevels", 2));
        var lines = new List<string> { $"at 40 down {play.X:0} {play.Y:0}", "at 43 up", $"at 150 screenshot {Shot("before")}" };
        for (int f = 190; f <= 330; f += 20) lines.Add($"at {f} screenshot {Shot("gate" + f)}");
        Play("gates", 332, data, lines.ToArray());

        int before = Picture.Load(Shot("before")).Count(GoodEffect, 6, 0.45f, 0.85f, 0.25f, 0.65f);
        var counts = Enumerable.Range(0, 8).Select(i => Picture.Load(Shot("gate" + (190 + i * 20))).Count(GoodEffect, 6, 0.45f, 0.85f, 0.25f, 0.65f)).ToList();
        Assert.True(counts.Max() > before + 300, $"no floating gate value over the crowd: {before} pixels of its green before the gates, then {string.Join(", ", counts)}");
    }
}
