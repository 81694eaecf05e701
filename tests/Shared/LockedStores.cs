/*
 * Makes files and folders unwritable with Linux tools (chattr, mount, setpriv) and skips tests
 * where that cannot be done. StoreLockFactAttribute asks LockedStores.WhyNot about each lock a
 * test names, and WhyNot keeps the answer of Probe, which applies the lock to a scratch folder and
 * tries it out. Immutable and ReadOnlyFolder return handles that undo the lock, while Unprivileged
 * builds a start for Run to carry out. Dispose a handle before deleting what it locks, because the
 * lock blocks deletion too.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Xunit;
using System.Diagnostics;
using System.IO;

namespace Lode.Testing;

/// <summary>Ways a store can be out of reach, made for real even when the tests run as root.</summary>
public enum StoreLock
{
    /// <summary>chattr +i: not even root may write the file.</summary>
    Immutable,
    /// <summary>A read-only bind mount of the store's folder.</summary>
    ReadOnlyFolder,
    /// <summary>A child process dropped to an unprivileged user (setpriv), for mode bits and files of another user.</summary>
    OtherUser,
}

/// <summary>A fact that runs only where this machine can lock a store that way, and says why not otherwise.</summary>
public sealed class StoreLockFactAttribute : FactAttribute
{
    public StoreLockFactAttribute(params StoreLock[] locks)
    {
        // Skip stays null when every lock works, so xUnit runs the test. The first lock that fails
        // supplies the reason and ends the search.
        foreach (var l in locks)
        {
            var missing = LockedStores.WhyNot(l);
            if (missing == null) continue;
            Skip = $"This machine cannot lock a store with {l}: {missing}";
            return;
        }
    }
}

public static class LockedStores
{
    /// <summary>
    /// Serves as both user id and group id for setpriv, and Probe compares it with what the child
    /// reports.
    /// </summary>
    public const int UnprivilegedUid = 65534;

    private static readonly Dictionary<StoreLock, string?> s_whyNot = new();

    /// <summary>Null when <paramref name="l"/> works here, else what stops it.</summary>
    public static string? WhyNot(StoreLock l)
    {
        // Held across the probe, so two threads asking at once do not both run it. Null is a
        // stored answer too, hence TryGetValue instead of a null check.
        lock (s_whyNot)
        {
            if (!s_whyNot.TryGetValue(l, out var why)) s_whyNot[l] = why = Probe(l);
            return why;
        }
    }

    private static string? Probe(StoreLock l)
    {
        if (!OperatingSystem.IsLinux()) return "not Linux";
        var dir = Path.Combine(Path.GetTempPath(), "store-lock-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            switch (l)
            {
                case StoreLock.Immutable:
                {
                    var file = Path.Combine(dir, "f");
                    File.WriteAllText(file, "x");
                    // The handle is disposed before the finally block deletes the folder, even on
                    // the return inside; a file still immutable would make that delete fail.
                    using (Immutable(file))
                    {
                        try
                        {
                            File.AppendAllText(file, "y");
                            return "a file marked immutable could still be written";
                        }
                        catch (UnauthorizedAccessException) { }
                    }
                    return null;
                }
                case StoreLock.ReadOnlyFolder:
                    using (ReadOnlyFolder(dir))
                    {
                        // A read-only mount refuses the write with a plain IOException, whereas
                        // the immutable file above gives UnauthorizedAccessException, so the two
                        // cases catch different types.
                        try
                        {
                            File.WriteAllText(Path.Combine(dir, "f"), "x");
                            return "a read-only bind mount could still be written";
                        }
                        catch (IOException) { }
                    }
                    return null;
                default:
                {
                    // Exit code 0 is not enough: the child must also report the expected uid.
                    // Output "65534" with a newline trims to a match and gives null, while "0"
                    // gives "setpriv ran as uid 0".
                    var (code, output) = Run(Unprivileged("/bin/sh", "-c", "id -u"));
                    if (code != 0) return $"setpriv failed: {output.Trim()}";
                    return output.Trim() == UnprivilegedUid.ToString() ? null : $"setpriv ran as uid {output.Trim()}";
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            // A tool that is not installed (Win32Exception) or exits with an error
            // (InvalidOperationException from Must) becomes a skip reason instead of a failed
            // test.
            return e.Message;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Marks the existing files immutable until disposed.</summary>
    public static IDisposable Immutable(params string[] files)
    {
        // The array fixes the list now, so the undo clears the flag on exactly the files that got
        // it, even if others appear meanwhile.
        var existing = files.Where(File.Exists).ToArray();
        Must("chattr", new[] { "+i" }.Concat(existing).ToArray());
        return new Undo(() => Must("chattr", new[] { "-i" }.Concat(existing).ToArray()));
    }

    /// <summary>Mounts <paramref name="dir"/> over itself read-only until disposed.</summary>
    public static IDisposable ReadOnlyFolder(string dir)
    {
        // Binding the folder to itself makes it a mount point of its own, so the remount below can
        // turn it read-only without touching the file system around it.
        Must("mount", "--bind", dir, dir);
        try
        {
            Must("mount", "-o", "remount,ro,bind", dir);
        }
        catch (InvalidOperationException)
        {
            // The bind mount is already in place here and the caller gets no handle, so it has to
            // be removed before the error goes on.
            Must("umount", dir);
            throw;
        }
        return new Undo(() => Must("umount", dir));
    }

    /// <summary>A start of <paramref name="file"/> as the unprivileged user, with a home it may write.</summary>
    public static ProcessStartInfo Unprivileged(string file, params string[] args)
    {
        var psi = new ProcessStartInfo("setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Clearing the groups keeps the child from inheriting access through the caller's. The
        // "--" ends setpriv's own options, so those in args reach the started program.
        foreach (var a in new[] { "--reuid", UnprivilegedUid.ToString(), "--regid", UnprivilegedUid.ToString(), "--clear-groups", "--", file }.Concat(args))
            psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = Path.GetTempPath();
        psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        return psi;
    }

    public static (int code, string output) Run(ProcessStartInfo psi, int timeoutMs = 120_000)
    {
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{psi.FileName} did not start");
        // Both pipes are read while the child runs; if one filled up unread, the child would block
        // on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{psi.FileName} {string.Join(' ', psi.ArgumentList)} did not finish within {timeoutMs / 1000} s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Turns a non-zero exit code, which Run merely returns, into the InvalidOperationException
    /// that ReadOnlyFolder and Probe catch.
    /// </summary>
    private static void Must(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var (code, output) = Run(psi);
        if (code != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed ({code}): {output.Trim()}");
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        private Action? _undo = undo;

        public void Dispose()
        {
            var u = _undo;
            // Cleared before the call, so a second Dispose does nothing, even when the first undo
            // threw.
            _undo = null;
            u?.Invoke();
        }
    }
}
