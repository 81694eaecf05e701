/*
 * Runs the built executable with a script file and judges it from outside, by its exit code, its
 * printed output and the sizes of the PNG files it writes. Each test passes its script and extra
 * options to RunWindow, which starts the process directly or under xvfb-run when there is no
 * display. The executable is shared by the tests, while the script, data and screenshots live in a
 * temporary folder belonging to one test.
 */
using System.IO;

namespace CrowdMiners.Tests.Window;

/// <summary>The executable's --script option: the window's pointer played from a file, with screenshots at chosen frames.</summary>
public sealed class ScriptedPointerTests : IDisposable
{
    /// <summary>
    /// Built on first use and then reused by each test here; a build that throws is remembered too,
    /// so later tests get the same exception without building again.
    /// </summary>
    private static readonly Lazy<string> s_exe = new(WindowRun.BuildExecutable);
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this folder is created before a
    /// test and deleted with its contents after it.
    /// </summary>
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "cm-script-" + Guid.NewGuid().ToString("N"));

    public ScriptedPointerTests() => Directory.CreateDirectory(_tmp);

    public void Dispose() => Directory.Delete(_tmp, true);

    private (int code, string output) RunWindow(string script, params string[] extra)
    {
        if (!WindowRun.HasDisplay && WindowRun.FindOnPath("xvfb-run") == null)
            Assert.Fail("CI=true but there is no display: run the tests inside xvfb-run -a -s \"-screen 0 1280x1024x24\"");
        var file = Path.Combine(_tmp, "script.txt");
        File.WriteAllText(file, script);
        var args = new List<string> { "--script", file, "--data-dir", Path.Combine(_tmp, "data") };
        args.AddRange(extra);
        string exe = s_exe.Value;
        if (!WindowRun.HasDisplay)
        {
            // Under xvfb-run the executable becomes an argument: it must follow the wrapper's own
            // options and precede --script, or the options would reach the wrong program.
            args.InsertRange(0, new[] { "-a", "-s", "-screen 0 1280x1024x24", exe });
            exe = WindowRun.FindOnPath("xvfb-run")!;
        }
        return WindowRun.Run(exe, args, TimeSpan.FromMinutes(2));
    }

    [WindowFact]
    public void ClickAtAFixedPointRunsAndEachScreenshotIsTakenAtItsFrame()
    {
        // Nothing in the test creates the "shots" folder, so this path also requires the
        // executable to make a missing folder for a screenshot.
        var pressed = Path.Combine(_tmp, "shots", "pressed.png");
        var after = Path.Combine(_tmp, "after.png");
        var script = $"""
            # press in the middle of the window, drag a little, release
            at 5 down 300 400
            at 8 move 310 390
            at 12 screenshot {pressed}
            at 14 up
            at 20 screenshot {after}
            """;
        var (code, output) = RunWindow(script, "--frames", "25", "--size", "600x800");
        Assert.True(code == 0, $"crowd-miners exited with {code}:\n{output}");
        Assert.Contains($"Screenshot of frame 12 (600x800) written to {pressed}", output);
        Assert.Contains($"Screenshot of frame 20 (600x800) written to {after}", output);
        Assert.Equal((600, 800), Size(pressed));
        Assert.Equal((600, 800), Size(after));
    }

    [WindowFact]
    public void ResizedWindowIsDrawnAndReportedAtItsNewSize()
    {
        var before = Path.Combine(_tmp, "before.png");
        var after = Path.Combine(_tmp, "after.png");
        var script = $"""
            at 3 screenshot {before}
            at 5 resize 800 600
            at 15 screenshot {after}
            """;
        // No --size is given, so the first screenshot also pins the default window of 540x960; the
        // one at frame 15 comes ten frames after the resize.
        var (code, output) = RunWindow(script, "--frames", "20");
        Assert.True(code == 0, $"crowd-miners exited with {code}:\n{output}");
        Assert.Equal((540, 960), Size(before));
        Assert.Equal((800, 600), Size(after));
    }

    private static (int w, int h) Size(string png)
    {
        var (w, h, _) = Png.Decode(png);
        return (w, h);
    }

    [WindowFact]
    public void RunThatEndsBeforeTheScriptDoesFailsNamingTheLineNotPlayed()
    {
        var shot = Path.Combine(_tmp, "late.png");
        var (code, output) = RunWindow($"at 2 down 10 10\nat 4 up\nat 40 screenshot {shot}\n", "--frames", "10");
        Assert.Equal(1, code);
        Assert.Contains("before line 3", output);
        Assert.False(File.Exists(shot));
    }
}
