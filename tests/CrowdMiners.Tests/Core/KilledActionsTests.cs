using System.Diagnostics;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using CrowdMiners.Tests.Window;
using Lode.Testing;
using Xunit.Abstractions;

namespace CrowdMiners.Tests.Core;

/// <summary>
/// The probe program plays won levels, upgrades, gun purchases and the level tool's resets back to
/// back on the game's own scene and store, and is killed (SIGKILL) at random moments. Every file it
/// leaves must pass SQLite's integrity check and hold exactly what some prefix of the same actions,
/// played without a kill, left: no action is ever found in part.
/// </summary>
public class KilledActionsTests(ITestOutputHelper output)
{
    private const int Actions = 600;
    private const int Kills = 48;
    private const int Lanes = 8;
    // The kill comes after a random action up to this one, a random few milliseconds later.
    private const int LatestKillAction = 100;
    private const int LatestKillMs = 5;

    private static string Probe => Path.Combine(WindowRun.RepoRoot(), "tests", "CrowdMiners.Probe", "bin", WindowRun.Configuration, "net10.0", "crowd-miners-probe");

    [Fact]
    public void ActionsKilledAtRandomMomentsAreInTheFileWholeOrNotAtAll()
    {
        var root = Path.Combine(Path.GetTempPath(), "cm-kills-" + Guid.NewGuid().ToString("N"));
        try
        {
            // What the file holds after each action of an unkilled run, the empty store first.
            var (code, text) = WindowRun.Run(Probe, new[] { "actions", Path.Combine(root, "reference"), Actions.ToString(), "--dump" }, TimeSpan.FromMinutes(2));
            Assert.True(code == 0, $"the reference run failed ({code}):\n{text}");
            var states = new Dictionary<string, int> { [""] = -1 };
            foreach (var line in text.Split('\n'))
            {
                if (!line.StartsWith("after ", StringComparison.Ordinal)) continue;
                int colon = line.IndexOf(": ", StringComparison.Ordinal);
                states.TryAdd(line[(colon + 2)..], int.Parse(line[6..colon]));
            }
            Assert.True(states.Count > Actions / 2, $"the reference run gave only {states.Count} distinct states:\n{text}");

            var results = new List<(int lane, int kill, int after, bool killedMidRun, string integrity, int? state, string rows)>();
            Parallel.For(0, Lanes, lane =>
            {
                var random = new System.Random(lane * 7919 + 13);
                for (int kill = 0; kill < Kills / Lanes; kill++)
                {
                    var dir = Path.Combine(root, $"lane{lane}-kill{kill}");
                    int after = random.Next(LatestKillAction + 1), delay = random.Next(LatestKillMs + 1);
                    bool killedMidRun = RunAndKill(dir, after, delay);
                    var (integrity, rows) = StoreDump.Read(Path.Combine(dir, Preferences.FileName));
                    lock (results) results.Add((lane, kill, after, killedMidRun, integrity, states.TryGetValue(rows, out int s) ? s : null, rows));
                }
            });

            var midRun = results.Where(r => r.killedMidRun).ToList();
            var torn = results.Where(r => r.state == null).ToList();
            var unsound = results.Where(r => r.integrity != "ok").ToList();
            var reached = results.Where(r => r.state != null).Select(r => r.state!.Value).ToList();
            output.WriteLine($"{results.Count} kills ({midRun.Count} during the actions), {torn.Count} with an action in part, {unsound.Count} failing the integrity check; actions whole in the file: {reached.Min() + 1} to {reached.Max() + 1} of {Actions}");

            Assert.True(unsound.Count == 0, "integrity check failed: " + string.Join("; ", unsound.Select(r => $"lane {r.lane} kill {r.kill}: {r.integrity}")));
            Assert.True(torn.Count == 0, $"{torn.Count} of {results.Count} files hold an action in part, e.g. (killed after action {torn.FirstOrDefault().after}): {torn.FirstOrDefault().rows}");
            Assert.True(midRun.Count >= Kills * 3 / 4, $"only {midRun.Count} of {results.Count} kills came while the actions ran");
            // Kills spread over the run (a slow machine gets through fewer actions before them).
            Assert.True(reached.Distinct().Count() >= Kills / 8 && reached.Max() >= 10, $"the kills found only {reached.Distinct().Count()} different points of the run, the latest after action {reached.Max()}");
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    /// <summary>Starts the probe on a fresh store, kills it <paramref name="delayMs"/> after it says action <paramref name="after"/> is done; true if it was still playing.</summary>
    private static bool RunAndKill(string dir, int after, int delayMs)
    {
        var psi = new ProcessStartInfo(Probe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "actions", dir, Actions.ToString() }) psi.ArgumentList.Add(a);
        // No analytics server listens here.
        psi.Environment["CROWD_MINERS_ANALYTICS_URL"] = "http://127.0.0.1:9/";
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var reached = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == $"acted {after}" || e.Data == null) reached.Set();
        };
        p.BeginOutputReadLine();
        if (!reached.Wait(TimeSpan.FromSeconds(60)))
        {
            p.Kill();
            throw new TimeoutException($"the probe on {dir} did not get to action {after}");
        }
        Thread.Sleep(delayMs);
        // Process.Kill sends SIGKILL: no handler, no flush, no finally runs.
        p.Kill();
        p.WaitForExit();
        const int KilledBySigkill = 128 + 9;
        if (p.ExitCode != 0 && p.ExitCode != KilledBySigkill) throw new InvalidOperationException($"the probe on {dir} failed by itself with {p.ExitCode}");
        return p.ExitCode == KilledBySigkill;
    }
}
