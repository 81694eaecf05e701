using System.Diagnostics;
using System.IO;
using Xunit.Abstractions;

namespace CrowdMiners.Tests.Window;

public class WindowStartTests(ITestOutputHelper log)
{
    private const int Starts = 100;

    /// <summary>
    /// Opens the game's window again and again on one X server, from a program that does nothing
    /// else (draw one frame, close), so the server's reset when its last client leaves falls right
    /// next to the next start's connection: there a window used to die with a segmentation fault.
    /// </summary>
    [WindowFact]
    public void TheWindowStartsAHundredTimesInARowOnOneServer()
    {
        if (!WindowRun.HasDisplay && WindowRun.FindOnPath("xvfb-run") == null)
            Assert.Fail("CI=true but there is no display: run the tests inside xvfb-run -a -s \"-screen 0 1280x1024x24\"");

        var probe = Path.Combine(WindowRun.RepoRoot(), "tests", "CrowdMiners.Probe", "bin", WindowRun.Configuration, "net10.0", "crowd-miners-probe");
        var tmp = Path.Combine(Path.GetTempPath(), "cm-starts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tmp);
        try
        {
            // One shell runs every start, so every start meets the same server.
            var loop = $"i=0; while [ $i -lt {Starts} ]; do i=$((i+1)); \"$0\" window >\"$1/out.$i\" 2>&1; echo \"$i $?\"; done";
            var args = new List<string> { "-c", loop, probe, tmp };
            string file = "/bin/sh";
            if (!WindowRun.HasDisplay)
            {
                args.InsertRange(0, new[] { "-a", "-s", "-screen 0 1280x1024x24", file });
                file = WindowRun.FindOnPath("xvfb-run")!;
            }
            var clock = Stopwatch.StartNew();
            var (code, output) = WindowRun.Run(file, args, TimeSpan.FromMinutes(10));
            Assert.True(code == 0, $"the start loop ended with {code}:\n{output}");

            var exits = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => l.Split(' '))
                .Where(p => p.Length == 2 && int.TryParse(p[0], out _) && int.TryParse(p[1], out _))
                .Select(p => (start: int.Parse(p[0]), code: int.Parse(p[1])))
                .ToList();
            Assert.True(exits.Count == Starts, $"{exits.Count} of {Starts} starts reported:\n{output}");
            var failed = exits.Where(e => e.code != 0).ToList();
            log.WriteLine($"{Starts} window starts in {clock.Elapsed.TotalSeconds:F1} s, {failed.Count} failed");
            Assert.True(failed.Count == 0,
                $"{failed.Count} of {Starts} starts failed ({clock.Elapsed.TotalSeconds:F0} s in all): "
                + string.Join("; ", failed.Take(5).Select(f => $"start {f.start} exited {f.code}: {File.ReadAllText(Path.Combine(tmp, "out." + f.start)).Trim()}")));
        }
        finally
        {
            Directory.Delete(tmp, true);
        }
    }
}
