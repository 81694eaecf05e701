using System;
using System.Collections.Generic;
using System.IO;

namespace Lode
{
    public enum LogLevel { Info, Error }

    /// <summary>A log line as a capture sink sees it.</summary>
    public readonly record struct LogLine(LogLevel Level, string Text);

    /// <summary>
    /// Plain log lines to standard output (info) or standard error (errors) and to
    /// <c>player.log</c> in the user data folder. Tests read them through <see cref="Capture"/>.
    /// Safe to call from any thread.
    /// </summary>
    public static class Log
    {
        private static readonly object s_lock = new();
        private static readonly List<LogCapture> s_captures = new();
        private static StreamWriter? s_file;

        /// <summary>Whether lines are echoed to the console (on by default).</summary>
        public static bool Echo { get; set; } = true;

        public static void Info(string line) => Write(LogLevel.Info, line);

        public static void Error(string line) => Write(LogLevel.Error, line);

        private static void Write(LogLevel level, string line)
        {
            lock (s_lock)
            {
                if (Echo)
                {
                    if (level == LogLevel.Error) Console.Error.WriteLine(line);
                    else Console.Out.WriteLine(line);
                }
                s_file?.WriteLine(level == LogLevel.Error ? "ERROR " + line : line);
                foreach (var c in s_captures) c.Add(new LogLine(level, line));
            }
        }

        /// <summary>Collects every line written until the capture is disposed.</summary>
        public static LogCapture Capture()
        {
            var c = new LogCapture();
            lock (s_lock) s_captures.Add(c);
            return c;
        }

        internal static void Release(LogCapture c)
        {
            lock (s_lock) s_captures.Remove(c);
        }

        internal static void OpenFile(string? path)
        {
            lock (s_lock)
            {
                s_file?.Dispose();
                s_file = null;
                if (path == null) return;
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                s_file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = false };
            }
        }

        /// <summary>Hands buffered lines to the file (no disk sync; the frame does not wait).</summary>
        internal static void Flush()
        {
            lock (s_lock) s_file?.Flush();
        }
    }

    public sealed class LogCapture : IDisposable
    {
        private readonly List<LogLine> _lines = new();
        private readonly object _lock = new();

        internal void Add(LogLine line)
        {
            lock (_lock) _lines.Add(line);
        }

        public IReadOnlyList<LogLine> Lines
        {
            get { lock (_lock) return _lines.ToArray(); }
        }

        public IReadOnlyList<string> Infos => Select(LogLevel.Info);

        public IReadOnlyList<string> Errors => Select(LogLevel.Error);

        private List<string> Select(LogLevel level)
        {
            var result = new List<string>();
            foreach (var l in Lines) if (l.Level == level) result.Add(l.Text);
            return result;
        }

        public void Clear()
        {
            lock (_lock) _lines.Clear();
        }

        public void Dispose() => Log.Release(this);
    }
}
