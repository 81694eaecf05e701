using System.IO;
using System.Text.RegularExpressions;

namespace CrowdMiners.Tests.Window;

/// <summary>
/// A fact that needs a display and xdotool to type into it. Outside CI it is skipped, saying why, when
/// either is missing; in CI (CI=true) it always runs and fails without them.
/// </summary>
public sealed class TypingFactAttribute : FactAttribute
{
    public TypingFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") return;
        if (!WindowRun.HasDisplay && WindowRun.FindOnPath("xvfb-run") == null)
            Skip = "No display can be had (DISPLAY and WAYLAND_DISPLAY are unset and xvfb-run is not installed): the window test needs one";
        else if (WindowRun.FindOnPath("xdotool") == null)
            Skip = "xdotool is not installed (apt-get install xdotool): the test types into the window with it";
    }
}

public class KeyTapTests
{
    /// <summary>
    /// A key pressed and let go between two reads of the input, as a quick tap is on a machine that
    /// draws few frames, is down at neither read; it must still reach the game as one press.
    /// </summary>
    [TypingFact]
    public void AKeyTappedBetweenTwoReadsIsHeldForOneRead()
    {
        if (!WindowRun.HasDisplay && WindowRun.FindOnPath("xvfb-run") == null)
            Assert.Fail("CI=true but there is no display: run the tests inside xvfb-run -a -s \"-screen 0 1280x1024x24\"");
        Assert.True(WindowRun.FindOnPath("xdotool") != null, "CI=true but xdotool is not installed: .ci/run installs it");

        var probe = Path.Combine(WindowRun.RepoRoot(), "tests", "CrowdMiners.Probe", "bin", WindowRun.Configuration, "net10.0", "crowd-miners-probe");
        var tmp = Path.Combine(Path.GetTempPath(), "cm-keys-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tmp);
        try
        {
            // The probe reads the keys four times a second; each tap (press, then release at once) falls
            // between two reads. The pointer is put over the window, where a bare X server sends the keys.
            var script = "\"$0\" keys >\"$1/out\" 2>&1 & pid=$!; i=0; "
                + "until grep -q ready \"$1/out\"; do i=$((i+1)); [ $i -gt 200 ] && break; sleep 0.05; done; "
                + "xdotool mousemove 270 480; sleep 0.6; xdotool key space; sleep 0.6; xdotool key Return; wait $pid; cat \"$1/out\"";
            var args = new List<string> { "-c", script, probe, tmp };
            string file = "/bin/sh";
            if (!WindowRun.HasDisplay)
            {
                args.InsertRange(0, new[] { "-a", "-s", "-screen 0 1280x1024x24", file });
                file = WindowRun.FindOnPath("xvfb-run")!;
            }
            var (code, output) = WindowRun.Run(file, args, TimeSpan.FromMinutes(1));
            Assert.True(code == 0, $"the probe ended with {code}:\n{output}");
            Assert.Contains("ready", output);

            var reads = Regex.Matches(output, @"^read (\d+): ?(.*)$", RegexOptions.Multiline)
                .Select(m => (read: int.Parse(m.Groups[1].Value), keys: m.Groups[2].Value.Trim()))
                .ToList();
            var expected = new List<(int, string)>();
            foreach (var key in new[] { "Space", "Enter" })
            {
                int down = reads.FindIndex(r => r.keys == key);
                Assert.True(down >= 0, $"the tap of {key} was never seen; the probe printed:\n{output}");
                expected.Add((reads[down].read, key));
                expected.Add((reads[down].read + 1, ""));
            }
            // Each tap held for exactly one read, and nothing else held.
            Assert.Equal(expected, reads);
        }
        finally
        {
            Directory.Delete(tmp, true);
        }
    }
}
