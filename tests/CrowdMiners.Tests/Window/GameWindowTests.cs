using System.IO;
using CodeBase.Content;
using CustomTools.UI;
using Lode.UI;
using Microsoft.Data.Sqlite;

namespace CrowdMiners.Tests.Window;

/// <summary>
/// The real executable in a window, played by a scripted pointer: the menu, a press on PLAY, the run
/// through the first level's ore field, the finish, the victory screen and the next level's menu.
/// </summary>
public class GameWindowTests
{
    private const int Width = 540, Height = 960;

    // Where a screen's element sits in a 540x960 window, read from the real templates.
    internal static Vector2 PointOf(ScreenKey key, string element)
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        rt.Platform.ScreenWidth = Width;
        rt.Platform.ScreenHeight = Height;
        GameContent.Register();
        ScreenManager manager = null!;
        rt.LoadScene(_ => manager = ScreenTemplates.AddTo());
        rt.Step(2);
        if (key != ScreenKey.MainMenu)
        {
            manager.ShowScreen(key);
            manager.HideScreen(ScreenKey.MainMenu);
        }
        rt.StepSeconds(1f);
        var rect = manager.GetScreen(key).GetComponentsInChildren<RectTransform>().Single(r => r.gameObject.name == element).GetScreenRect();
        return rect.center;
    }

    // Runs the executable in the display there is, or in one of its own, and expects it to succeed.
    internal static void RunGame(string exe, TimeSpan timeout, params string[] arguments)
    {
        var args = arguments.ToList();
        string file = exe;
        if (!WindowRun.HasDisplay)
        {
            args.InsertRange(0, new[] { "-a", "-s", "-screen 0 1280x1024x24", exe });
            file = WindowRun.FindOnPath("xvfb-run")!;
        }
        var (code, output) = WindowRun.Run(file, args, timeout);
        Assert.True(code == 0, $"crowd-miners exited with {code}:\n{output}");
    }

    [WindowFact]
    public void TwoFixedStepRunsWithOneSeedDrawTheSameFrame()
    {
        if (!WindowRun.HasDisplay && WindowRun.FindOnPath("xvfb-run") == null)
            Assert.Fail("CI=true but there is no display: run the tests inside xvfb-run -a -s \"-screen 0 1280x1024x24\"");
        var play = PointOf(ScreenKey.MainMenu, "PlayButton");
        var exe = WindowRun.BuildExecutable();
        var tmp = Path.Combine(Path.GetTempPath(), "cm-fixed-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tmp);
        try
        {
            // The crowd runs and is steered for two seconds of game time: on the machine's clock the
            // frames of two runs differ in length, and so does where the crowd stands at frame 130.
            string[] Script(string shot) => new[]
            {
                $"at 10 down {play.X:0} {play.Y:0}",
                "at 12 up",
                $"at 30 down {Width / 2} {Height * 4 / 5}",
                $"at 60 move {Width / 2 + 60} {Height * 4 / 5}",
                "at 100 up",
                $"at 130 screenshot {shot}",
            };
            var shots = new[] { "first", "second" }.Select(name =>
            {
                var shot = Path.Combine(tmp, name + ".png");
                var script = Path.Combine(tmp, name + ".script");
                File.WriteAllLines(script, Script(shot));
                RunGame(exe, TimeSpan.FromMinutes(2), "--fixed-step", "--seed", "5", "--frames", "135", "--script", script,
                    "--data-dir", Path.Combine(tmp, "data-" + name), "--size", $"{Width}x{Height}");
                return shot;
            }).ToList();

            var (w, h, first) = Png.Decode(shots[0]);
            var (_, _, second) = Png.Decode(shots[1]);
            int differing = 0;
            for (int i = 0; i < first.Length; i += 4)
                if (first[i] != second[i] || first[i + 1] != second[i + 1] || first[i + 2] != second[i + 2]) differing++;
            Assert.True(differing == 0, $"{differing} of {w * h} pixels differ between two runs of the same frames");
            Assert.True(Picture.Load(shots[0]).Count(Hsv.Of(0xF5, 0xD3, 0x3A), 8, 0.6f, 0.6f, yFrom: 0.3f, yTo: 0.8f) > 50, "no miners' helmets in the run");
        }
        finally
        {
            Directory.Delete(tmp, true);
        }
    }

    [WindowFact]
    public void TheFirstLevelPlaysThroughTheWindowFromMenuToTheNextLevel()
    {
        if (!WindowRun.HasDisplay && WindowRun.FindOnPath("xvfb-run") == null)
            Assert.Fail("CI=true but there is no display: run the tests inside xvfb-run -a -s \"-screen 0 1280x1024x24\"");
        var play = PointOf(ScreenKey.MainMenu, "PlayButton");
        var next = PointOf(ScreenKey.Victory, "NextLevel");
        var exe = WindowRun.BuildExecutable();
        var tmp = Path.Combine(Path.GetTempPath(), "cm-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tmp);
        try
        {
            string Shot(string name) => Path.Combine(tmp, name + ".png");
            // Every frame is 1/60 s of game time (--fixed-step), however slowly the machine draws: the
            // first level finishes near frame 910 and shows victory near 1230.
            var script = Path.Combine(tmp, "play.script");
            File.WriteAllLines(script, new[]
            {
                $"at 20 screenshot {Shot("menu")}",
                $"at 30 down {play.X:0} {play.Y:0}",
                "at 34 up",
                // A drag steers the crowd a little to the right and back while it runs.
                $"at 60 down {Width / 2} {Height * 4 / 5}",
                $"at 90 move {Width / 2 + 40} {Height * 4 / 5}",
                $"at 140 move {Width / 2} {Height * 4 / 5}",
                $"at 150 screenshot {Shot("run")}",
                "at 160 up",
                $"at 420 screenshot {Shot("ore")}",
                $"at 1020 screenshot {Shot("finish")}",
                $"at 1400 screenshot {Shot("victory")}",
                $"at 1410 down {next.X:0} {next.Y:0}",
                "at 1414 up",
                $"at 1480 screenshot {Shot("next")}",
            });
            RunGame(exe, TimeSpan.FromMinutes(4), "--fixed-step", "--frames", "1490", "--script", script, "--data-dir", Path.Combine(tmp, "data"), "--size", $"{Width}x{Height}");

            var playGreen = Hsv.Of(0.28f, 0.78f, 0.34f);
            Assert.True(Picture.Load(Shot("menu")).Count(playGreen, 8, 0.4f, 0.5f, yFrom: 0.5f, yTo: 0.75f) > 5000, "the menu shows no PLAY button");
            var run = Picture.Load(Shot("run"));
            Assert.True(run.Count(Hsv.Of(0xF5, 0xD3, 0x3A), 8, 0.6f, 0.6f, yFrom: 0.4f, yTo: 0.8f) > 50, "no miners' helmets in the run");
            Assert.True(run.Count(Hsv.Of(0x7A, 0x4E, 0x2D), 8, 0.4f, 0.3f, yFrom: 0.8f, yTo: 1f) > 1000, "no trolley behind the crowd");
            Assert.True(Picture.Load(Shot("ore")).Count(Hsv.Of(0xCD, 0x7F, 0x32), 6, 0.6f, 0.6f, yFrom: 0.8f, yTo: 1f) > 100, "no ore parts in the trolley while digging");
            Assert.True(Picture.Load(Shot("finish")).Count(Hsv.Of(0xFF, 0xC6, 0x29), 8, 0.6f, 0.7f, yFrom: 0.1f, yTo: 0.9f) > 300, "no gold chest at the finish");
            Assert.True(Picture.Load(Shot("victory")).Count(playGreen, 8, 0.4f, 0.5f, yFrom: 0.55f, yTo: 0.85f) > 3000, "the victory screen shows no NEXT button");
            Assert.True(Picture.Load(Shot("next")).Count(playGreen, 8, 0.4f, 0.5f, yFrom: 0.5f, yTo: 0.75f) > 5000, "the next level's menu shows no PLAY button");

            using var db = new SqliteConnection($"Data Source={Path.Combine(tmp, "data", "prefs.db")};Mode=ReadOnly;Pooling=False");
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT value FROM prefs WHERE key = 'TotalPassedLevels'";
            Assert.Equal(2L, Convert.ToInt64(cmd.ExecuteScalar()));
        }
        finally
        {
            Directory.Delete(tmp, true);
        }
    }
}

/// <summary>A colour as hue (degrees), saturation and value.</summary>
internal readonly record struct Hsv(float H, float S, float V)
{
    public static Hsv Of(float r, float g, float b)
    {
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b)), d = max - min;
        float h = d == 0 ? 0 : max == r ? 60 * (((g - b) / d) % 6) : max == g ? 60 * ((b - r) / d + 2) : 60 * ((r - g) / d + 4);
        return new Hsv(h < 0 ? h + 360 : h, max == 0 ? 0 : d / max, max);
    }

    public static Hsv Of(int r, int g, int b) => Of(r / 255f, g / 255f, b / 255f);
}

/// <summary>A decoded screenshot that can count pixels near a colour in a band of rows.</summary>
internal sealed class Picture
{
    private readonly int _w, _h;
    private readonly byte[] _rgba;

    private Picture(int w, int h, byte[] rgba) { _w = w; _h = h; _rgba = rgba; }

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot {path}");
        var (w, h, rgba) = Png.Decode(path);
        return new Picture(w, h, rgba);
    }

    /// <summary>Pixels no brighter than <paramref name="maxValue"/> in a window of the picture.</summary>
    public int CountDark(float maxValue, float yFrom, float yTo, float xFrom, float xTo)
    {
        int n = 0;
        for (int y = (int)(yFrom * _h); y < (int)(yTo * _h); y++)
            for (int x = (int)(xFrom * _w); x < (int)(xTo * _w); x++)
            {
                int o = (y * _w + x) * 4;
                if (Hsv.Of(_rgba[o], _rgba[o + 1], _rgba[o + 2]).V <= maxValue) n++;
            }
        return n;
    }

    public int Count(Hsv target, float hueTolerance, float minSaturation, float minValue, float yFrom, float yTo,
        float xFrom = 0f, float xTo = 1f, float maxValue = 1f)
        => Match(target, hueTolerance, minSaturation, minValue, maxValue, yFrom, yTo, xFrom, xTo).count;

    /// <summary>The mean column (pixels from the left) of the pixels near a colour in a band of rows, or NaN when none are.</summary>
    public float MeanX(Hsv target, float hueTolerance, float minSaturation, float minValue, float yFrom, float yTo, float xFrom = 0f, float xTo = 1f)
    {
        var (count, sumX) = Match(target, hueTolerance, minSaturation, minValue, 1f, yFrom, yTo, xFrom, xTo);
        return count == 0 ? float.NaN : (float)(sumX / count);
    }

    /// <summary>Pixels with no colour to speak of (saturation at most <paramref name="maxSaturation"/>) and at least <paramref name="minValue"/> bright.</summary>
    public int CountWhite(float maxSaturation, float minValue, float yFrom, float yTo)
    {
        int n = 0;
        for (int y = (int)(yFrom * _h); y < (int)(yTo * _h); y++)
            for (int x = 0; x < _w; x++)
            {
                int o = (y * _w + x) * 4;
                var c = Hsv.Of(_rgba[o], _rgba[o + 1], _rgba[o + 2]);
                if (c.S <= maxSaturation && c.V >= minValue) n++;
            }
        return n;
    }

    private (int count, double sumX) Match(Hsv target, float hueTolerance, float minSaturation, float minValue, float maxValue, float yFrom, float yTo, float xFrom, float xTo)
    {
        int n = 0;
        double sum = 0;
        for (int y = (int)(yFrom * _h); y < (int)(yTo * _h); y++)
            for (int x = (int)(xFrom * _w); x < (int)(xTo * _w); x++)
            {
                int o = (y * _w + x) * 4;
                var c = Hsv.Of(_rgba[o], _rgba[o + 1], _rgba[o + 2]);
                float dh = MathF.Abs(c.H - target.H);
                if (MathF.Min(dh, 360 - dh) <= hueTolerance && c.S >= minSaturation && c.V >= minValue && c.V <= maxValue)
                {
                    n++;
                    sum += x;
                }
            }
        return (n, sum);
    }
}
