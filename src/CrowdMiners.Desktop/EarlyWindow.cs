using System;
using System.Runtime.ExceptionServices;
using Lode.Raylib;

namespace CrowdMiners.Desktop
{
    /// <summary>
    /// The window opened while the command line is still being read, on the thread that draws: opening
    /// it is most of the wait before the first frame, and reading the command line need not come first.
    /// Only when no option can ask for another window or for none (--headless, --size, help, version) or
    /// stop the start before any window opens (--script). It opens at the size the last run left in the
    /// data folder the command line names (or the default one), so a returning player sees no resize;
    /// should the folder be named some other way, that size is applied after, before the first frame. What went
    /// wrong opening it is kept and thrown where opening the window would have thrown it, so that
    /// what is reported, and the exit code, are the same as for a window opened after.
    /// </summary>
    internal sealed class EarlyWindow
    {
        private readonly ExceptionDispatchInfo? _notMade;
        private readonly RaylibPlatform? _window;
        private ExceptionDispatchInfo? _notOpened;
        private volatile bool _taken;

        private EarlyWindow(RaylibPlatform? window, ExceptionDispatchInfo? notMade)
        {
            _window = window;
            _notMade = notMade;
        }

        /// <summary>Whether the command line leaves the window as the default one opens it.</summary>
        public static bool Fits(string[] args)
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                return false;
            foreach (var arg in args)
            {
                // A script is checked before any window opens.
                if (arg.StartsWith("--headless", StringComparison.Ordinal) || arg.StartsWith("--size", StringComparison.Ordinal) || arg.StartsWith("--script", StringComparison.Ordinal)
                    || arg.StartsWith("--help", StringComparison.Ordinal) || arg.StartsWith("--version", StringComparison.Ordinal)
                    || arg is "-h" or "-?" or "/?" or "/h" || arg.StartsWith('['))
                    return false;
            }
            return true;
        }

        /// <summary>
        /// The window at the size remembered in the data folder (<paramref name="defaultDataDir"/> unless
        /// --data-dir names one), else the default size, not open yet (or what kept it from being made);
        /// null when the command line may want another.
        /// </summary>
        public static EarlyWindow? Make(string[] args, string fontFolder, string defaultDataDir)
        {
            if (!Fits(args)) return null;
            // A broken file is reported when the start reads it again.
            var remembered = WindowMemory.Load(DataDir(args) ?? defaultDataDir, static _ => { });
            try
            {
                return new EarlyWindow(RaylibPlatform.Unopened(fontFolder, remembered?.Width ?? RaylibPlatform.DefaultWidth,
                    remembered?.Height ?? RaylibPlatform.DefaultHeight), null);
            }
            catch (Exception e) when (e is NoDisplayException or DllNotFoundException)
            {
                return new EarlyWindow(null, ExceptionDispatchInfo.Capture(e));
            }
        }

        /// <summary>The folder --data-dir names (as "--data-dir DIR", "--data-dir=DIR" or "--data-dir:DIR"), or null.</summary>
        internal static string? DataDir(string[] args)
        {
            const string Name = "--data-dir";
            string? found = null;
            for (int i = 0; i < args.Length; i++)
            {
                var arg = args[i];
                if (arg == Name) found = i + 1 < args.Length ? args[i + 1] : null;
                else if (arg.Length > Name.Length && arg.StartsWith(Name, StringComparison.Ordinal) && arg[Name.Length] is '=' or ':')
                    found = arg[(Name.Length + 1)..];
            }
            return string.IsNullOrWhiteSpace(found) ? null : found;
        }

        /// <summary>Opens the window with its clock stopped, on the thread that draws; a failure is kept for <see cref="ThrowIfNotOpened"/>.</summary>
        public void Open()
        {
            if (_window == null) return;
            try { _window.Open(startClock: false); }
            catch (Exception e) when (e is WindowException or DllNotFoundException)
            {
                _notOpened = ExceptionDispatchInfo.Capture(e);
            }
        }

        /// <summary>The window, now the caller's (it may still be opening); throws what making it threw.</summary>
        public RaylibPlatform Take()
        {
            _notMade?.Throw();
            _taken = true;
            return _window!;
        }

        /// <summary>Throws what opening the window threw, where the caller would have opened it.</summary>
        public void ThrowIfNotOpened() => _notOpened?.Throw();

        /// <summary>Closes a window nobody took (the command line asked for something else, or stopped the start).</summary>
        public void Discard()
        {
            if (!_taken) _window?.Dispose();
        }
    }
}
