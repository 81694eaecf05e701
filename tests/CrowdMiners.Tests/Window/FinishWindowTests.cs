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
            // Every frame is 1/60 s (--fixed-step): unsteered, the first level's chests pay about
            // frame 860 and the victory screen covers them some 40 frames later. The physics moves
            // that by tens of frames between processes, so the finish is looked at again and again.
            var frames = Enumerable.Range(0, 12).Select(i => 820 + 15 * i).ToArray();
            var script = Path.Combine(tmp, "finish.script");
            File.WriteAllLines(script, new[] { $"at 30 down {play.X:0} {play.Y:0}", "at 34 up" }
                .Concat(frames.Select(f => $"at {f} screenshot {Path.Combine(tmp, $"chests{f}.png")}")));
            GameWindowTests.RunGame(exe, TimeSpan.FromMinutes(4), "--fixed-step", "--seed", "1", "--frames", $"{frames[^1] + 2}", "--script", script,
                "--data-dir", Path.Combine(tmp, "data"), "--size", $"{Width}x{Height}");

            var seen = new List<string>();
            foreach (var f in frames)
            {
                var picture = Picture.Load(Path.Combine(tmp, $"chests{f}.png"));
                // The coin plates (near black) stand over the chests in the upper half, one in each third.
                var dark = new[] { (0f, 1 / 3f), (1 / 3f, 2 / 3f), (2 / 3f, 1f) }.Select(t => picture.CountDark(0.15f, 0.1f, 0.5f, t.Item1, t.Item2)).ToArray();
                int bronze = picture.Count(Hsv.Of(0xCD, 0x7F, 0x32), 6, 0.6f, 0.5f, 0.15f, 0.5f, 0f, 1 / 3f);
                int gold = picture.Count(Hsv.Of(0xFF, 0xC6, 0x29), 8, 0.6f, 0.7f, 0.15f, 0.5f, 2 / 3f, 1f);
                if (dark.All(d => d > 2500) && bronze > 300 && gold > 300) return;
                seen.Add($"frame {f}: dark pixels over bronze/silver/gold {string.Join("/", dark)}, bronze chest {bronze}, gold chest {gold}");
            }
            Assert.Fail("no frame of the finish shows the three chests side by side with their coin plates over them\n" + string.Join("\n", seen));
        }
        finally
        {
            Directory.Delete(tmp, true);
        }
    }
}
