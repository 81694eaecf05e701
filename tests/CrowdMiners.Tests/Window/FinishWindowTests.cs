using System.IO;
using CustomTools.UI;

namespace CrowdMiners.Tests.Window;

/// <summary>The finish of the first level on a portrait phone screen, drawn by the real executable.</summary>
public class FinishWindowTests
{
    private const int Width = 540, Height = 960;

    [WindowFact]
    public void InPortraitAllThreeChestsShowTheirCoinsSideBySide()
    {
        if (!WindowRun.HasDisplay && WindowRun.FindOnPath("xvfb-run") == null)
            Assert.Fail("CI=true but there is no display: run the tests inside xvfb-run -a -s \"-screen 0 1280x1024x24\"");
        var play = GameWindowTests.PointOf(ScreenKey.MainMenu, "PlayButton");
        var exe = WindowRun.BuildExecutable();
        var tmp = Path.Combine(Path.GetTempPath(), "cm-finish-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tmp);
        try
        {
            // Every frame is 1/60 s (--fixed-step): unsteered, the first level's chests pay near
            // frame 890 and the victory screen covers them from about 975.
            var shot = Path.Combine(tmp, "chests.png");
            var script = Path.Combine(tmp, "finish.script");
            File.WriteAllLines(script, new[] { $"at 30 down {play.X:0} {play.Y:0}", "at 34 up", $"at 925 screenshot {shot}" });
            GameWindowTests.RunGame(exe, TimeSpan.FromMinutes(4), "--fixed-step", "--seed", "1", "--frames", "927", "--script", script,
                "--data-dir", Path.Combine(tmp, "data"), "--size", $"{Width}x{Height}");

            var picture = Picture.Load(shot);
            // The coin plates (near black) stand over the chests in the upper half, one in each third.
            foreach (var (from, to, name) in new[] { (0f, 1 / 3f, "bronze"), (1 / 3f, 2 / 3f, "silver"), (2 / 3f, 1f, "gold") })
            {
                int dark = picture.CountDark(0.15f, 0.1f, 0.5f, from, to);
                Assert.True(dark > 2500, $"no coin plate over the {name} chest ({dark} dark pixels)");
            }
            Assert.True(picture.Count(Hsv.Of(0xCD, 0x7F, 0x32), 6, 0.6f, 0.5f, 0.15f, 0.5f, 0f, 1 / 3f) > 300, "no bronze chest on the left");
            Assert.True(picture.Count(Hsv.Of(0xFF, 0xC6, 0x29), 8, 0.6f, 0.7f, 0.15f, 0.5f, 2 / 3f, 1f) > 300, "no gold chest on the right");
        }
        finally
        {
            Directory.Delete(tmp, true);
        }
    }
}
