/*
 * Starts the built executable with various options and checks its exit code, its output and the
 * files it leaves. Tests go through Run, which hands the arguments to the shared build and allows
 * it one minute. Folders and scripts get a unique name under the temp path and are deleted even
 * when an assertion fails.
 */
using System.IO;
using CrowdMiners.Tests.Window;

namespace CrowdMiners.Tests.Executable;

/// <summary>The executable's command line, run headless (no display needed).</summary>
public class CommandLineTests
{
    /// <summary>
    /// Built when a test first needs it, then reused by the other tests of this class.
    /// </summary>
    private static readonly Lazy<string> s_exe = new(WindowRun.BuildExecutable);

    private static (int code, string output) Run(params string[] args) => WindowRun.Run(s_exe.Value, args, TimeSpan.FromMinutes(1));

    [Fact]
    public void HeadlessRunEndsCleanlyAndLeavesTheStoreAndTheLog()
    {
        // The folder is only named here, not created, so the program has to make it.
        var dir = Path.Combine(Path.GetTempPath(), "cm-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output) = Run("--headless", "--frames", "60", "--data-dir", dir, "--seed", "7");
            Assert.True(code == 0, output);
            Assert.True(File.Exists(Path.Combine(dir, "prefs.db")));
            Assert.True(File.Exists(Path.Combine(dir, "player.log")));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--size 540", "--size")]
    [InlineData("--size 0x960", "--size")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames many", "many")]
    [InlineData("--analytics-url ftp://example.com/x", "--analytics-url")]
    [InlineData("--analytics-url /relative", "--analytics-url")]
    [InlineData("--headless --screenshot shot.png", "--screenshot")]
    [InlineData("--headless --script run.txt", "--script")]
    public void BadOptionsAreRefusedWithTheErrorAndTheUsage(string args, string named)
    {
        // Split at single spaces, so no value in the rows above may contain one.
        var (code, output) = Run(args.Split(' '));
        Assert.NotEqual(0, code);
        Assert.Contains(named, output);
        Assert.Contains("Usage:", output);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void AnEmptyDataFolderIsRefusedWithOneLine(string dataDir)
    {
        // Passed as a separate argument, since an empty or blank value would not survive splitting
        // a line.
        var (code, output) = Run("--headless", "--frames", "2", "--data-dir", dataDir);
        Assert.Equal(2, code);
        // The whole output is compared, so no usage text may follow here.
        Assert.Equal("crowd-miners: --data-dir must name a folder, got an empty value", output.Trim());
    }

    [Fact]
    public void MalformedScriptStopsTheRunBeforeTheWindowOpensNamingFileAndLine()
    {
        var file = Path.Combine(Path.GetTempPath(), "cm-script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, "at 2 down 100 100\nat 4 tap 100 100\n");
        try
        {
            var (code, output) = Run("--script", file, "--frames", "10");
            Assert.Equal(2, code);
            Assert.Contains($"{file} line 2: unknown action \"tap\"", output);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
