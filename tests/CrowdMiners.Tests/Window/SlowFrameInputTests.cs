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
        if (Environment.GetEnvironmentVariable("CI") == "true") return;
        if (!WindowRun.HasDisplay && WindowRun.FindOnPath("xvfb-run") == null)
            Skip = "No display can be had (DISPLAY and WAYLAND_DISPLAY are unset and xvfb-run is not installed): the window test needs one";
        else if (WindowRun.FindOnPath("xdotool") == null)
            Skip = "xdotool is not installed (apt-get install xdotool): the test clicks and types into the window with it";
    }
}

public class SlowFrameInputTests
{
    /// <summary>
    /// On a window that draws few frames, a click or a key tap often begins and ends between two of
    /// the game's reads of the input. The probe draws a frame in 150 ms and waits 150 ms between frames;
    /// xdotool presses the button while the game waits and lets go while the next frame draws, and taps
    /// a key (press and release at once) while the game waits. Each must reach the game's next read as
    /// held, and be let go at the read after.
    /// </summary>
    [XdotoolFact]
    public void AClickOrATapBetweenTwoReadsIsHeldForOneRead()
    {
        if (!WindowRun.HasDisplay && WindowRun.FindOnPath("xvfb-run") == null)
            Assert.Fail("CI=true but there is no display: run the tests inside xvfb-run -a -s \"-screen 0 1280x1024x24\"");
        Assert.True(WindowRun.FindOnPath("xdotool") != null, "CI=true but xdotool is not installed: .ci/run installs it");

        var probe = Path.Combine(WindowRun.RepoRoot(), "tests", "CrowdMiners.Probe", "bin", WindowRun.Configuration, "net10.0", "crowd-miners-probe");
        // The probe says when each frame's drawing starts and when the game has read the input after it.
        var script = "\"$0\" input 2>&1 | while IFS= read -r line; do echo \"$line\"; case \"$line\" in "
            + "ready*) xdotool mousemove ${line##* at } ;; "
            + "'between 3'|'between 9') xdotool mousedown 1 ;; "
            + "'drawing 4'|'drawing 10') xdotool mouseup 1 ;; "
            + "'between 6') xdotool key space ;; "
            + "'between 12') xdotool key Return ;; "
            + "esac; done";
        var args = new List<string> { "-c", script, probe };
        string file = "/bin/sh";
        if (!WindowRun.HasDisplay)
        {
            args.InsertRange(0, new[] { "-a", "-s", "-screen 0 1280x1024x24", file });
            file = WindowRun.FindOnPath("xvfb-run")!;
        }
        var (code, output) = WindowRun.Run(file, args, TimeSpan.FromMinutes(1));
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
}
