using System.IO;
using System.Text.RegularExpressions;

namespace CrowdMiners.Tests.Window;

/// <summary>
/// A fact that needs a display and xdotool to click and type into it. Outside CI it is skipped, saying why, when
/// either is missing; in CI (CI=true) it always runs and fails without them.
/// </summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        Skip = WindowRun.SkipWithout(new[] { "xdotool" }, "apt-get install xdotool", "the test clicks and types into the window with it");
    }
}

public class SlowFrameInputTests
{
    /// <summary>
    /// On a window that draws few frames, a click or a key tap often begins and ends between two of
    /// the game's reads of the input. The probe waits at two points of each frame until xdotool has
    /// acted: it presses the button while the game waits between frames and lets go while the next
    /// frame draws, and taps a key (press and release at once) between frames. Each must reach the
    /// game's next read as held, and be let go at the read after.
    /// </summary>
    [XdotoolFact]
    public void AClickOrATapBetweenTwoReadsIsHeldForOneRead()
    {
        if (!WindowRun.HasDisplay && WindowRun.FindOnPath("xvfb-run") == null)
            Assert.Fail("CI=true but there is no display: run the tests inside xvfb-run -a -s \"-screen 0 1280x1024x24\"");
        Assert.True(WindowRun.FindOnPath("xdotool") != null, "CI=true but xdotool is not installed: .ci/run installs it");

        var probe = Path.Combine(WindowRun.RepoRoot(), "tests", "CrowdMiners.Probe", "bin", WindowRun.Configuration, "net10.0", "crowd-miners-probe");
        var acks = Path.Combine(Path.GetTempPath(), "cm-input-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(acks);
        try
        {
            // Each "drawing N" and "between N" the probe prints is answered with a file of that name once done.
            var script = "\"$0\" input \"$1\" 2>&1 | while IFS= read -r line; do echo \"$line\"; case \"$line\" in "
                + "ready*) xdotool mousemove ${line##* at } ;; "
                + "'between 3'|'between 9') xdotool mousedown 1 ;; "
                + "'drawing 4'|'drawing 10') xdotool mouseup 1 ;; "
                + "'between 6') xdotool key space ;; "
                + "'between 12') xdotool key Return ;; "
                + "esac; case \"$line\" in between*|drawing*) : > \"$1/$line\" ;; esac; done";
            var args = new List<string> { "-c", script, probe, acks };
            string file = "/bin/sh";
            if (!WindowRun.HasDisplay)
            {
                args.InsertRange(0, new[] { "-a", "-s", "-screen 0 1280x1024x24", file });
                file = WindowRun.FindOnPath("xvfb-run")!;
            }
            var (code, output) = WindowRun.Run(file, args, TimeSpan.FromMinutes(2));
            Assert.True(code == 0, $"the probe ended with {code}:\n{output}");
            Assert.Contains("between 16", output);

            var reads = Regex.Matches(output, @"^read \d+: .*$", RegexOptions.Multiline).Select(m => m.Value.TrimEnd()).ToList();
            Assert.Equal(new[]
            {
                "read 4: pointer down", "read 5: pointer up",
                "read 7: keys Space", "read 8: keys",
                "read 10: pointer down", "read 11: pointer up",
                "read 13: keys Enter", "read 14: keys",
            }, reads);
        }
        finally
        {
            Directory.Delete(acks, true);
        }
    }
}
