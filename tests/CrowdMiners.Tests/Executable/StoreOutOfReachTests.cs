/*
 * Puts the player's store out of reach in several ways, then runs the game and the level tool
 * against it. Each test prepares a data folder, locks or blocks part of it, and hands it to
 * AssertRefused with the expected cause. Where the store held coins, AssertCoinsKept reopens it
 * afterwards to show that neither program changed it. Locks are applied last, after the store is
 * written and closed, and the immutable one must be lifted before the folder can be deleted.
 */
using System.Diagnostics;
using System.IO;
using CrowdMiners.Tests.Window;
using Lode.Testing;

namespace CrowdMiners.Tests.Executable;

/// <summary>
/// A store the game may not read or write, met by the real executable and the real level tool: one
/// line naming the file and the cause, a non-zero exit before any frame, and the store left as it was.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class StoreOutOfReachTests : IDisposable
{
    private static readonly Lazy<string> s_game = new(WindowRun.BuildExecutable);
    /// <summary>
    /// xUnit creates a new instance for each test case, so each has a folder of its own, while the
    /// static build is shared.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cm-reach-" + Guid.NewGuid().ToString("N"));

    public StoreOutOfReachTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A lock a failed test left behind would keep the folder.
        if (LockedStores.WhyNot(StoreLock.Immutable) == null)
            LockedStores.Run(new ProcessStartInfo("chattr", $"-R -i {_dir}") { RedirectStandardOutput = true, RedirectStandardError = true });
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Points into the build output of the level tool's project, so that project must have been
    /// built in the same configuration as the tests.
    /// </summary>
    private static string Tool => Path.Combine(WindowRun.RepoRoot(), "src", "CrowdMiners.Authoring", "bin", WindowRun.Configuration, "net10.0", "crowd-miners-levels.dll");

    /// <summary>A data folder whose store holds 70 coins, written by the game's own store.</summary>
    private string StoreWithCoins(string name)
    {
        var dir = Path.Combine(_dir, name);
        // Closed at the end of this statement, so the tests change modes and owners on a store
        // that nothing holds open.
        using (var store = new PreferenceStore(Path.Combine(dir, Preferences.FileName))) store.SetInt("CoinsCount", 70);
        return dir;
    }

    [Theory]
    [InlineData("file in place of the folder")]
    [InlineData("folder in place of the store")]
    public void AStoreInTheWayOfItsFileOrFolderStopsBothProgramsWithOneLine(string what)
    {
        string dataDir, cause;
        if (what == "file in place of the folder")
        {
            var file = Path.Combine(_dir, "a-file");
            File.WriteAllText(file, "not a folder");
            // The data folder lies beneath a regular file, so it does not exist and cannot be
            // created.
            dataDir = Path.Combine(file, "data");
            cause = $"{file} is a file, not a folder";
        }
        else
        {
            dataDir = Path.Combine(_dir, "data");
            // A folder takes the very name the store file would have.
            Directory.CreateDirectory(Path.Combine(dataDir, Preferences.FileName));
            cause = $"{Path.Combine(dataDir, Preferences.FileName)} is a folder, not a file";
        }
        // Only the first case has no data folder at all, which the tool reports in its own words.
        AssertRefused(dataDir, cause, asOtherUser: false, toolNeedsTheFolder: what == "file in place of the folder");
    }

    [StoreLockFact(StoreLock.Immutable)]
    public void AnImmutableStoreStopsBothProgramsWithOneLineAndKeepsItsCoins()
    {
        var dataDir = StoreWithCoins("immutable");
        var file = Path.Combine(dataDir, Preferences.FileName);
        // The flag is held just for this block, so it is gone again before the coins are read
        // back.
        using (LockedStores.Immutable(file))
            AssertRefused(dataDir, $"{file}: operation not permitted (immutable", asOtherUser: false);
        AssertCoinsKept(dataDir);
    }

    [StoreLockFact(StoreLock.OtherUser)]
    public void AStoreKeptFromThePlayerStopsBothProgramsWithOneLineAndKeepsItsCoins()
    {
        // Each case names a lock, the file to be blamed and the expected cause. The player is
        // neither user 0 nor in its group, so mode 644 on a file of user 0 leaves only reading and
        // mode 600 leaves nothing. In the last case the store itself is fine and its -shm
        // companion is the one to be named.
        var cases = new (string name, Action<string> lockStore, string culprit, string cause)[]
        {
            ("read-only file", dir => File.SetUnixFileMode(Path.Combine(dir, Preferences.FileName), UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead),
                Preferences.FileName, "permission denied (mode 444)"),
            ("file of another user", dir => Chown(Path.Combine(dir, Preferences.FileName), 0),
                Preferences.FileName, "permission denied (mode 644)"),
            ("unreadable file", dir =>
            {
                var file = Path.Combine(dir, Preferences.FileName);
                File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                Chown(file, 0);
            }, Preferences.FileName, "permission denied (mode 600)"),
            ("-shm of another user", dir =>
            {
                var shm = Path.Combine(dir, Preferences.FileName + "-shm");
                File.WriteAllBytes(shm, Array.Empty<byte>());
                File.SetUnixFileMode(shm, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                Chown(shm, 0);
            }, Preferences.FileName + "-shm", "permission denied (mode 644)"),
        };
        foreach (var (name, lockStore, culprit, cause) in cases)
        {
            // Spaces become dashes because Chown passes the path inside one argument string, where
            // a space would split it in two.
            var dataDir = StoreWithCoins(name.Replace(' ', '-'));
            // The player owns the folder and what the game made in it; the lock takes away one part.
            foreach (var entry in Directory.GetFileSystemEntries(dataDir).Append(dataDir)) Chown(entry, LockedStores.UnprivilegedUid);
            // Fixes the starting mode at 644, so the modes in the expected messages do not depend
            // on the umask. The lock has to follow the change of owner above, which would
            // otherwise undo it.
            File.SetUnixFileMode(Path.Combine(dataDir, Preferences.FileName), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            lockStore(dataDir);
            AssertRefused(dataDir, $"{Path.Combine(dataDir, culprit)}: {cause}", asOtherUser: true);
            AssertCoinsKept(dataDir);
        }
    }

    /// <param name="toolNeedsTheFolder">The tool refuses a data folder that does not exist with its own line first.</param>
    private void AssertRefused(string dataDir, string cause, bool asOtherUser, bool toolNeedsTheFolder = false)
    {
        var store = Path.Combine(dataDir, Preferences.FileName);
        // No --headless and no display: a window that were tried would say there is no display.
        var game = Run(asOtherUser, s_game.Value, "--data-dir", dataDir, "--frames", "2");
        var tool = Run(asOtherUser, "dotnet", Tool, "reset-progress", "--data-dir", dataDir);

        foreach (var (program, prefix, (code, output)) in new[] { ("game", "crowd-miners: ", game), ("level tool", "crowd-miners-levels: ", tool) })
        {
            if (toolNeedsTheFolder && program == "level tool")
            {
                // With no data folder the tool stops before it reaches the store, so its whole
                // output is this line and the store checks below do not apply.
                Assert.True(code != 0 && output.Trim() == $"{prefix}The user data folder {dataDir} does not exist", output);
                continue;
            }
            Assert.True(code != 0, $"{program} exited 0:\n{output}");
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // A stack trace, a usage text or a second message would fail here.
            Assert.True(lines.Length == 1, $"{program} printed {lines.Length} lines:\n{output}");
            Assert.StartsWith(prefix + $"The player data store {store} cannot be used: ", lines[0]);
            Assert.Contains(cause, lines[0]);
        }
        // The game's exit code is fixed at 4, while the tool's only has to differ from zero.
        Assert.Equal(4, game.code);
        // Once each program's own prefix is cut off, both must say exactly the same.
        if (!toolNeedsTheFolder) Assert.Equal(game.output["crowd-miners: ".Length..], tool.output["crowd-miners-levels: ".Length..]);
        // No file with "corrupt" in its name may appear: a store that cannot be reached must not
        // be set aside as a damaged one.
        if (Directory.Exists(dataDir)) Assert.Empty(Directory.GetFiles(dataDir, "*corrupt*"));
    }

    private static void AssertCoinsKept(string dataDir)
    {
        using var store = new PreferenceStore(Path.Combine(dataDir, Preferences.FileName));
        Assert.Equal(70, store.GetInt("CoinsCount"));
    }

    private static (int code, string output) Run(bool asOtherUser, string file, params string[] args)
    {
        var psi = asOtherUser ? LockedStores.Unprivileged(file, args) : new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // LockedStores.Unprivileged has already been given the arguments, so they are added only
        // for the ordinary start.
        if (!asOtherUser) foreach (var a in args) psi.ArgumentList.Add(a);
        // Without these variables a window cannot open even on a desktop machine, so a program
        // that tried would show a different error.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        return LockedStores.Run(psi, 60_000);
    }

    private static void Chown(string path, int uid)
    {
        // Sets user and group to the same number. A failure stops the test here, before a missing
        // lock could look like a program that wrongly accepted the store.
        var (code, output) = LockedStores.Run(new ProcessStartInfo("chown", $"{uid}:{uid} {path}") { RedirectStandardOutput = true, RedirectStandardError = true });
        Assert.True(code == 0, $"chown {uid} {path}: {output}");
    }
}
