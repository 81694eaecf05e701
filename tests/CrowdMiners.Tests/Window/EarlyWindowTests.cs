/*
 * Compares the first frame of two runs of the real game: one started without a size, which has to
 * take it from the remembered placement, and one given the same size on the command line.
 * FirstFrame starts the game for a single frame, under xvfb-run if there is no display, and
 * decodes the screenshot it leaves. Both pictures must have the requested size and match pixel for
 * pixel within a small tolerance.
 */
using System.IO;
using Lode.Raylib;

namespace CrowdMiners.Tests.Window;

/// <summary>
/// Without --size the window opens at the default size while the command line is still being read,
/// and takes the size the last run left before its first frame.
/// </summary>
public class EarlyWindowTests
{
    private const int Width = 360, Height = 640;

    [WindowFact]
    public void AWindowOpenedAheadDrawsItsFirstFrameAsOneOpenedAtTheRememberedSize()
    {
        // FirstFrame relies on this check: with no display it takes the path of xvfb-run as found.
        if (!WindowRun.HasDisplay && WindowRun.FindOnPath("xvfb-run") == null)
            Assert.Fail("CI=true but there is no display: run the tests inside xvfb-run -a -s \"-screen 0 1280x1024x24\"");

        var exe = WindowRun.BuildExecutable();
        var tmp = Path.Combine(Path.GetTempPath(), "cm-early-" + Guid.NewGuid().ToString("N"));
        try
        {
            var remembered = Path.Combine(tmp, "remembered");
            Directory.CreateDirectory(remembered);
            // Save hands problems to the callback, which fails the test at once; otherwise the run
            // would open at the default size and the cause would be hidden.
            WindowMemory.Save(remembered, new WindowPlacement(0, 0, Width, Height), report => Assert.Fail(report));
            var ahead = FirstFrame(exe, Path.Combine(tmp, "ahead.png"), "--data-dir", remembered);
            // This run gets its own data directory, so the remembered placement cannot influence
            // it.
            var asked = FirstFrame(exe, Path.Combine(tmp, "asked.png"), "--data-dir", Path.Combine(tmp, "asked"), "--size", $"{Width}x{Height}");

            // The sizes are checked first because the loop below uses one index for both pixel
            // arrays.
            Assert.Equal((Width, Height), (ahead.w, ahead.h));
            Assert.Equal((Width, Height), (asked.w, asked.h));
            int differing = 0;
            for (int i = 0; i < ahead.rgba.Length; i += 4)
                for (int c = 0; c < 3; c++)
                    if (Math.Abs(ahead.rgba[i + c] - asked.rgba[i + c]) > 2) { differing++; break; }
            Assert.True(differing == 0, $"{differing} of {Width * Height} pixels differ between the window opened ahead and the one opened at {Width}x{Height}");
        }
        finally
        {
            if (Directory.Exists(tmp)) Directory.Delete(tmp, true);
        }
    }

    private static (int w, int h, byte[] rgba) FirstFrame(string exe, string shot, params string[] extra)
    {
        // Frames of exactly 1/60 s: the first one shows the same moment of play however long the start took.
        var args = new List<string> { "--fixed-step", "--frames", "1", "--screenshot", shot };
        args.AddRange(extra);
        string file = exe;
        if (!WindowRun.HasDisplay)
        {
            // The game's path goes in after the options of xvfb-run and before its own arguments,
            // since xvfb-run becomes the program that is started.
            args.InsertRange(0, new[] { "-a", "-s", "-screen 0 1280x1024x24", exe });
            file = WindowRun.FindOnPath("xvfb-run")!;
        }
        var (code, output) = WindowRun.Run(file, args, TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"crowd-miners {string.Join(' ', extra)} exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), $"No screenshot was written:\n{output}");
        return Png.Decode(shot);
    }
}
