using System.Diagnostics;
using System.IO;

namespace CrowdMiners.Tests.Window;

/// <summary>
/// A fact that needs a display. Outside CI it is skipped, saying why, when there is neither a
/// display nor xvfb-run to make one; in CI (CI=true) it always runs, and fails without a display.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") return;
        if (WindowRun.HasDisplay || WindowRun.FindOnPath("xvfb-run") != null) return;
        Skip = "No display can be had (DISPLAY and WAYLAND_DISPLAY are unset and xvfb-run is not installed): the window test needs one";
    }
}

internal static class WindowRun
{
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var file = Path.Combine(dir, name);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    /// <summary>
    /// Why a window test that also needs <paramref name="tools"/> is skipped: null in CI (CI=true), where
    /// it always runs, and when a display can be had and every tool is on the PATH.
    /// </summary>
    public static string? SkipWithout(string[] tools, string install, string use)
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") return null;
        if (!HasDisplay && FindOnPath("xvfb-run") == null)
            return "No display can be had (DISPLAY and WAYLAND_DISPLAY are unset and xvfb-run is not installed): the window test needs one";
        foreach (var tool in tools)
            if (FindOnPath(tool) == null) return $"{tool} is not installed ({install}): {use}";
        return null;
    }

    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CrowdMiners.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"No CrowdMiners.slnx above {AppContext.BaseDirectory}");
    }

    /// <summary>The configuration this test assembly was built in, so the executable matches it.</summary>
    public static string Configuration =>
#if DEBUG
        "Debug";
#else
        "Release";
#endif

    /// <summary>
    /// Runs the program; a run whose X server could not be reached (another server starting on the
    /// same display number at that moment) is tried once more, since it says nothing of the game.
    /// </summary>
    public static (int exitCode, string output) Run(string file, IEnumerable<string> args, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null)
    {
        var list = args.ToList();
        var first = RunOnce(file, list, timeout, environment);
        if (first.exitCode == 0 || !first.output.Contains("Failed to open display", StringComparison.Ordinal)) return first;
        var second = RunOnce(file, list, timeout, environment);
        return (second.exitCode, "first try:\n" + first.output + "\nsecond try:\n" + second.output);
    }

    private static (int exitCode, string output) RunOnce(string file, IEnumerable<string> args, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish within {timeout.TotalSeconds} s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Builds the desktop executable (a no-op when it is up to date) and returns its path.</summary>
    public static string BuildExecutable()
    {
        var root = RepoRoot();
        var project = Path.Combine(root, "src", "CrowdMiners.Desktop", "CrowdMiners.Desktop.csproj");
        var (code, output) = Run("dotnet", new[] { "build", project, "-c", Configuration, "--nologo", "-v", "q" }, TimeSpan.FromMinutes(5));
        Assert.True(code == 0, $"Building the desktop executable failed:\n{output}");
        var exe = Path.Combine(root, "src", "CrowdMiners.Desktop", "bin", Configuration, "net10.0", "crowd-miners");
        Assert.True(File.Exists(exe), $"No executable at {exe}");
        return exe;
    }
}

public class WindowTests
{
    private static readonly (float h, float s, float v) Sky = Hsv(0x8F, 0xD3, 0xF4);
    private static readonly (float h, float s, float v) Slab = Hsv(0xC9, 0xA6, 0x6B);
    private static readonly (float h, float s, float v) Red = Hsv(0xD9, 0x4A, 0x4A);
    private static readonly (float h, float s, float v) Blue = Hsv(0x4A, 0x7B, 0xD9);

    [WindowFact]
    public void ScreenshotShowsSkyTrackAndTheLimitersOnTheirSides()
    {
        if (!WindowRun.HasDisplay && WindowRun.FindOnPath("xvfb-run") == null)
            Assert.Fail("CI=true but there is no display: run the tests inside xvfb-run -a -s \"-screen 0 1280x1024x24\"");

        using (new HeadlessRuntime(logToFile: false))
        {
            CodeBase.Content.GameContent.Register();
            if (!SceneManager.IsRegistered(0))
                Assert.Fail("The game registers no scene 0 yet: the window would show the empty fallback scene, with no track or limiters to check");
        }

        var exe = WindowRun.BuildExecutable();
        var tmp = Path.Combine(Path.GetTempPath(), "cm-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tmp);
        try
        {
            var shot = Path.Combine(tmp, "shot.png");
            var args = new List<string> { "--fixed-step", "--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(tmp, "data") };
            string file = exe;
            if (!WindowRun.HasDisplay)
            {
                args.InsertRange(0, new[] { "-a", "-s", "-screen 0 1280x1024x24", exe });
                file = WindowRun.FindOnPath("xvfb-run")!;
            }
            var (code, output) = WindowRun.Run(file, args, TimeSpan.FromMinutes(2));
            Assert.True(code == 0, $"crowd-miners exited with {code}:\n{output}");
            Assert.True(File.Exists(shot), $"No screenshot was written:\n{output}");

            var (w, h, rgba) = Png.Decode(shot);
            (float h, float s, float v) At(int x, int y)
            {
                int o = (y * w + x) * 4;
                return Hsv(rgba[o], rgba[o + 1], rgba[o + 2]);
            }

            // Sky: the clear colour, unlit, fills most of the top rows.
            int skyRows = Math.Max(1, h / 12), sky = 0;
            for (int y = 0; y < skyRows; y++)
                for (int x = 0; x < w; x++)
                    if (Near(At(x, y), Sky, hueTolerance: 6, satTolerance: 0.08f, minValue: 0.85f)) sky++;
            Assert.True(sky > skyRows * w / 2, $"sky colour covers {sky} of {skyRows * w} pixels of the top rows");

            // Track: slab-coloured pixels in the lower middle (lighting may darken or brighten them).
            int slab = 0, area = 0;
            for (int y = h / 2; y < h * 19 / 20; y++)
                for (int x = w * 3 / 10; x < w * 7 / 10; x++, area++)
                    if (Near(At(x, y), Slab, hueTolerance: 12, satTolerance: 0.25f, minValue: 0.25f)) slab++;
            Assert.True(slab > area / 50, $"slab colour covers {slab} of {area} pixels in the lower middle");

            // Limiters: world +x must be screen-right.
            var (redLeft, redRight) = CountByHalf(w, h, At, Red, 10);
            var (blueLeft, blueRight) = CountByHalf(w, h, At, Blue, 10);
            Assert.True(redLeft + redRight > 100, $"too few red pixels ({redLeft + redRight})");
            Assert.True(blueLeft + blueRight > 100, $"too few blue pixels ({blueLeft + blueRight})");
            Assert.True(redRight > 3 * redLeft, $"red marker should be right: {redLeft} left, {redRight} right");
            Assert.True(blueLeft > 3 * blueRight, $"blue marker should be left: {blueLeft} left, {blueRight} right");
        }
        finally
        {
            Directory.Delete(tmp, true);
        }
    }

    private static (int left, int right) CountByHalf(int w, int h, Func<int, int, (float, float, float)> at, (float h, float s, float v) target, float hueTolerance)
    {
        int left = 0, right = 0;
        // The outer thirds of the lower half: the rails near the camera. Gates further up may be red,
        // and the miners in the middle wear blue.
        for (int y = h / 2; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (x >= w / 3 && x < w * 2 / 3) continue;
                var c = at(x, y);
                if (c.Item2 < 0.45f || c.Item3 < 0.2f || HueDistance(c.Item1, target.h) > hueTolerance) continue;
                if (x < w / 2) left++; else right++;
            }
        return (left, right);
    }

    private static bool Near((float h, float s, float v) c, (float h, float s, float v) target, float hueTolerance, float satTolerance, float minValue)
        => c.v >= minValue && MathF.Abs(c.s - target.s) <= satTolerance && HueDistance(c.h, target.h) <= hueTolerance;

    private static float HueDistance(float a, float b)
    {
        float d = MathF.Abs(a - b) % 360f;
        return d > 180f ? 360f - d : d;
    }

    /// <summary>Hue in degrees, saturation and value in [0, 1].</summary>
    private static (float h, float s, float v) Hsv(int r8, int g8, int b8)
    {
        float r = r8 / 255f, g = g8 / 255f, b = b8 / 255f;
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b)), d = max - min;
        float hue = d == 0 ? 0 : max == r ? 60f * ((g - b) / d % 6f) : max == g ? 60f * ((b - r) / d + 2f) : 60f * ((r - g) / d + 4f);
        if (hue < 0) hue += 360f;
        return (hue, max == 0 ? 0 : d / max, max);
    }
}
