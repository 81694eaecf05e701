using System.Diagnostics;
using System.IO;
using System.Text.RegularExpressions;
using CrowdMiners.Tests.Window;

namespace CrowdMiners.Tests.Executable;

/// <summary>
/// The real executable on a build whose level or asset files are broken: it stops with one line
/// that names the file (and the field), a non-zero exit, and nothing else on its error stream.
/// </summary>
public class BrokenDataFileTests
{
    private static readonly Lazy<string> s_exe = new(WindowRun.BuildExecutable);

    private const string Upgrades = "assets/CrowdUpgradeSettings.json";
    private const string LevelList = "assets/LevelsSettings.json";
    private const string Track = "levels/Track01.json";
    private const string FirstLevel = "levels/TutorialOre.json";

    /// <summary>A case: the file, how it is broken (a whole new text, or a pattern and its replacement), and what the line must name.</summary>
    public static TheoryData<string, string, string, string?, string?> Cases() => new()
    {
        // name, file, new text or pattern, replacement (null: the text replaces the file), field named
        { "level syntax error", Track, "^(.{200}).*$", "$1", null },
        { "level missing field", Track, "\"root\":", "\"rooot\":", "root" },
        { "level wrong type", Track, "\"_platformLength\": 10", "\"_platformLength\": \"ten\"", "_platformLength" },
        { "level huge number", Track, "\"position\": \\[0, 0, 7\\]", "\"position\": [0, 0, 7e39]", "position" },
        { "level unknown template", Track, "\"template\":\"Platform/Start\"", "\"template\":\"Platform/Nowhere\"", "_startPlatformPrefab" },
        { "level empty file", FirstLevel, "", null, null },
        { "asset syntax error", LevelList, "{ \"_levelsTutorials\": [", null, null },
        { "asset missing effect table", Upgrades, "\"_addedEffectsFromForceUpgrade\": \\[[^\\]]*\\],", "", "_addedEffectsFromForceUpgrade" },
        { "asset wrong type", Upgrades, "\"_pricesForCountUpgrade\": \\[[^\\]]*\\]", "\"_pricesForCountUpgrade\": \"cheap\"", "_pricesForCountUpgrade" },
        { "asset huge number", Upgrades, "\"_addedEffectsFromForceUpgrade\": \\[[^,]*,", "\"_addedEffectsFromForceUpgrade\": [1e39,", "_addedEffectsFromForceUpgrade[0]" },
        { "asset unknown template", LevelList, "\"Level/Track01\"", "\"Level/Nowhere\"", "_usualLevels[0]" },
        { "asset empty file", Upgrades, "", null, null },
        { "asset empty price table", Upgrades, "\"_pricesForForceUpgrade\": \\[[^\\]]*\\]", "\"_pricesForForceUpgrade\": []", "_pricesForForceUpgrade" },
        { "no level at all", LevelList, "{ \"_levelsTutorials\": [], \"_usualLevels\": [] }", null, "_usualLevels" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void ABrokenFileStopsTheGameWithOneLineNamingTheFileAndField(string name, string file, string textOrPattern, string? replacement, string? field)
    {
        var build = Path.Combine(Path.GetTempPath(), "cm-broken-" + Guid.NewGuid().ToString("N"));
        try
        {
            var exe = CopyBuild(build);
            var path = Path.Combine(build, "data", file);
            var before = File.ReadAllText(path);
            var after = replacement == null ? textOrPattern : Regex.Replace(before, textOrPattern, replacement, RegexOptions.Singleline);
            Assert.NotEqual(before, after);
            File.WriteAllText(path, after);

            var (code, stdout, stderr) = Run(exe, "--headless", "--frames", "30", "--data-dir", Path.Combine(build, "user"));

            Assert.True(code != 0, $"{name}: exit 0\n{stdout}{stderr}");
            var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var line = Assert.Single(lines);
            Assert.StartsWith("crowd-miners could not start: " + path + ": ", line);
            // A level names the object too: field "Level/Track01 LevelGenerator._platformLength".
            if (field != null) Assert.Matches("field \"([^\"]*[ .])?" + Regex.Escape(field) + "\"", line);
            Assert.DoesNotMatch(new Regex(@"^\s+at |Exception", RegexOptions.Multiline), stdout + stderr);
        }
        finally
        {
            if (Directory.Exists(build)) Directory.Delete(build, true);
        }
    }

    // The build's files linked, not copied; only its data folder is a copy of its own to break.
    private static string CopyBuild(string to)
    {
        var from = Path.GetDirectoryName(s_exe.Value)!;
        var (code, _, err) = Run("cp", "-al", from, to);
        Assert.True(code == 0, err);
        Directory.Delete(Path.Combine(to, "data"), true);
        (code, _, err) = Run("cp", "-r", Path.Combine(from, "data"), Path.Combine(to, "data"));
        Assert.True(code == 0, err);
        return Path.Combine(to, Path.GetFileName(s_exe.Value));
    }

    private static (int code, string stdout, string stderr) Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish within a minute");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
