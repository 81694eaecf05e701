/*
 * Times how long two programs take from process start to their first frame and prints the ratio.
 * Main launches the bare window and the game in turn through Measure, which reads a child's
 * standard output and takes the milliseconds from the line FirstFrame matches. The bare window is
 * this same executable started with --bare, so Main acts both as the parent and as that child. The
 * figures gather in two lists, which Stats turns into the report once the runs are over.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text.RegularExpressions;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bench
{
    /// <summary>
    /// From process start to the first drawn frame: the game's menu beside a bare Raylib-cs window
    /// opened the same way (same flags and size, one cleared frame), each started afresh as its own
    /// process, alternating, so the machine's load falls on both.
    /// </summary>
    public static partial class Program
    {
        private const int DefaultRuns = 3;
        private const int Width = 540, Height = 960;
        /// <summary>
        /// Judged on the ratio of medians and printed in the report; missing it does not change the
        /// exit code.
        /// </summary>
        private const double RatioGoal = 2.0;

        /// <summary>
        /// Both children must print this wording with whole digits before " ms": "drawn 412 ms"
        /// matches, "drawn 412.5 ms" does not and makes Measure throw.
        /// </summary>
        [GeneratedRegex(@"First frame drawn (\d+) ms")]
        private static partial Regex FirstFrame();

        public static int Main(string[] args)
        {
            if (args.Length == 1 && args[0] == "--bare") return Bare();
            int runs = DefaultRuns;
            // "--runs 0" and "--runs x" fail this test and fall through to the usage error with
            // exit code 2; no arguments at all keep the default of 3.
            if (args.Length == 2 && args[0] == "--runs" && int.TryParse(args[1], out int n) && n > 0) runs = n;
            else if (args.Length != 0)
            {
                Console.Error.WriteLine("Usage: StartupBench [--runs N]");
                return 2;
            }
            // The game as its Release build leaves it (precompiled), and this program for the bare window.
            string game = Path.Combine(RepositoryRoot(), "src", "CrowdMiners.Desktop", "bin", "Release", "net10.0", "crowd-miners");
            string bare = Path.Combine(AppContext.BaseDirectory, "StartupBench");
            foreach (var exe in new[] { game, bare })
                if (!File.Exists(exe)) { Console.Error.WriteLine($"StartupBench: {exe} is missing (build the bench in Release first)"); return 2; }

            var gameMs = new List<double>();
            var bareMs = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                Console.WriteLine($"StartupBench: run {i + 1}/{runs}, the bare window then the game...");
                bareMs.Add(Measure(bare, "--bare"));
                // A new GUID per run gives the game a data directory that no earlier run has
                // written to.
                var data = Path.Combine(Path.GetTempPath(), "bench-startup-" + Guid.NewGuid().ToString("N"));
                // The finally clears the directory even when Measure throws. A directory the game
                // did not create raises DirectoryNotFoundException, which is an IOException and so
                // is ignored.
                try { gameMs.Add(Measure(game, "--frames", "1", "--data-dir", data)); }
                finally { try { Directory.Delete(data, true); } catch (IOException) { } }
            }

            // A ratio of medians, not a median of per-run ratios: bare 100, 110, 300 and game 200,
            // 220, 230 give 220 / 110 = 2.0, so the one slow bare run does not move it.
            double ratioMedian = Stats.Median(gameMs) / Stats.Median(bareMs), ratioMean = Stats.Mean(gameMs) / Stats.Mean(bareMs);
            Console.WriteLine();
            Console.WriteLine("==== StartupBench: process start to the first drawn frame, the game's menu beside a bare Raylib-cs window ====");
            Console.WriteLine($"machine                : {Stats.Machine()}");
            Console.WriteLine($"display                : DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}, {Width}x{Height}, the same window flags; the game starts from a fresh store each run");
            Console.WriteLine($"game                   : {game} (the Release build, precompiled)");
            Console.WriteLine($"bare Raylib-cs window  : min {Stats.F(Stats.Percentile(bareMs, 0), 0)} ms, median {Stats.F(Stats.Median(bareMs), 0)}, max {Stats.F(Stats.Percentile(bareMs, 100), 0)} ({string.Join(", ", bareMs.ConvertAll(x => Stats.F(x, 0)))})");
            Console.WriteLine($"game, first menu frame : min {Stats.F(Stats.Percentile(gameMs, 0), 0)} ms, median {Stats.F(Stats.Median(gameMs), 0)}, max {Stats.F(Stats.Percentile(gameMs, 100), 0)} ({string.Join(", ", gameMs.ConvertAll(x => Stats.F(x, 0)))})");
            Console.WriteLine($"ratio game / bare      : {Stats.F(ratioMedian, 2)}x by medians (goal <= {RatioGoal}x: {(ratioMedian <= RatioGoal ? "met" : "NOT met")}), {Stats.F(ratioMean, 2)}x by means");
            Console.WriteLine("==============================================================================================");
            return 0;
        }

        private static string RepositoryRoot()
        {
            // Climbs from the executable's directory to the nearest one holding the solution, so
            // the bench can be started from any working directory.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "CrowdMiners.slnx"))) return dir.FullName;
            throw new InvalidOperationException($"No CrowdMiners.slnx above {AppContext.BaseDirectory}");
        }

        private static double Measure(string exe, params string[] args)
        {
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{exe} did not start");
            // Standard error is drained in the background while standard output is read to its
            // end. Reading them one after the other could hang: a child blocked on a full error
            // pipe would not close its output.
            var errors = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var m = FirstFrame().Match(output);
            if (!m.Success) throw new InvalidOperationException($"{Path.GetFileName(exe)} printed no first-frame line (exit {p.ExitCode}):\n{output}\n{errors.Result}");
            return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        }

        /// <summary>The baseline: the window the game opens, nothing else, one cleared frame.</summary>
        private static int Bare()
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
            RL.InitWindow(Width, Height, "bare");
            RL.BeginDrawing();
            RL.ClearBackground(Color.SkyBlue);
            RL.EndDrawing();
            using var self = Process.GetCurrentProcess();
            // Taken after EndDrawing and before CloseWindow, so teardown is not counted. StartTime
            // is local time, hence DateTime.Now, and "F0" prints the whole digits that FirstFrame
            // expects.
            Console.WriteLine($"First frame drawn {(DateTime.Now - self.StartTime).TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture)} ms after the process started");
            RL.CloseWindow();
            return 0;
        }
    }
}
