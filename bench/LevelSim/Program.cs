using System;
using System.Collections.Generic;
using System.Diagnostics;
using CodeBase.Content;
using CodeBase.Crowd;
using CustomTools.Managers;
using Lode;

namespace Bench
{
    /// <summary>
    /// A usual level played headless from the start of gameplay to the thrown-into-chests event, as
    /// fast as the machine goes: game seconds per wall second. No steering (the crowd runs straight).
    /// </summary>
    public static class Program
    {
        private const int DefaultUsualLevel = 3;
        private const int WarmUpRuns = 2;
        private const int MeasuredRuns = 5;
        private const int MaxFrames = 60 * 60 * 5;

        private sealed record RunResult(int Frames, double GameSeconds, double WallSeconds, bool Thrown, bool Defeated, int UnitsAtEnd, int Coins, string Level, double[] PhaseMs, long Allocated, int Gen0, int Gen2);

        public static int Main(string[] args)
        {
            int usual = args.Length > 0 && int.TryParse(args[0], out int u) && u > 0 ? u : DefaultUsualLevel;
            Log.Echo = false;
            using var log = Log.Capture();
            RunResult? cold = null;
            for (int i = 0; i < WarmUpRuns; i++)
            {
                Console.WriteLine($"LevelSim: warm-up run {i + 1}/{WarmUpRuns} of usual level {usual}...");
                var r = Run(usual);
                cold ??= r;
            }
            var runs = new List<RunResult>();
            for (int i = 0; i < MeasuredRuns; i++)
            {
                Console.WriteLine($"LevelSim: measured run {i + 1}/{MeasuredRuns}...");
                runs.Add(Run(usual));
            }
            Print(runs, cold!, log.Errors);
            return runs.TrueForAll(r => r.Thrown) ? 0 : 1;
        }

        private static RunResult Run(int usualLevel)
        {
            using var rt = new HeadlessRuntime(seed: 11, logToFile: false);
            // Past the three tutorials: the store points at a usual level.
            Preferences.SetInt("TutorialLevelNumber", 4);
            Preferences.SetInt("UsualLevelNumber", usualLevel);
            GameContent.Register();
            SceneManager.LoadNow(GameScene.BuildIndex);
            var flags = EventFlags.Install();
            var phases = FramePhases.Install();
            // The start pass runs before the player could press start.
            rt.Step(3); // the menu pauses on its own first frame; play starts after it
            var generator = Object.FindObjectsOfType<CrowdGenerator>()[0];
            string level = CodeBase.Levels.LevelsManager.Instance.LoadedLevel is { } l && l ? l.name : "?";

            s_layout ??= Layout();
            GameEvents.Get(GameEvents.PlayButtonDown).Raise();
            double gameStart = Time.timeAsDouble;
            var phaseMs = new double[FramePhases.Names.Length];
            int frames = 0;
            long allocated0 = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
            long t0 = Stopwatch.GetTimestamp();
            while (!flags.Thrown && frames < MaxFrames && !Application.isQuitting)
            {
                phases.BeginFrame();
                Engine.Frame();
                phases.EndFrame();
                for (int p = 0; p < phaseMs.Length; p++) phaseMs[p] += phases.Ticks[p];
                frames++;
            }
            long t1 = Stopwatch.GetTimestamp();
            for (int p = 0; p < phaseMs.Length; p++) phaseMs[p] = Stats.Ms((long)phaseMs[p]);
            return new RunResult(frames, Time.timeAsDouble - gameStart, (t1 - t0) / (double)Stopwatch.Frequency,
                flags.Thrown, flags.Defeated, generator.UnitsCount, DynamicDataManager.Instance.CoinsCountForLevelVictory, level, phaseMs,
                GC.GetAllocatedBytesForCurrentThread() - allocated0, GC.CollectionCount(0) - gen0, GC.CollectionCount(2) - gen2);
        }

        private static string? s_layout;

        /// <summary>A fingerprint of the loaded track: colliders, their places and the gate labels, so runs of different processes can be compared.</summary>
        private static string Layout()
        {
            double sum = 0;
            int n = 0;
            foreach (var c in Object.FindObjectsOfType<Collider>())
            {
                var p = c.transform.position;
                sum += p.X * 1.3 + p.Y * 1.7 + p.Z * 1.1;
                n++;
            }
            var labels = new List<string>();
            foreach (var t in Object.FindObjectsOfType<TextLabel>()) labels.Add(t.text);
            labels.Sort(StringComparer.Ordinal);
            return $"{n} colliders, place sum {Stats.F(sum, 3)}, labels [{string.Join(" ", labels)}]";
        }

        private static void Print(List<RunResult> runs, RunResult cold, IReadOnlyList<string> errors)
        {
            var ratios = runs.ConvertAll(r => r.GameSeconds / r.WallSeconds);
            var wall = runs.ConvertAll(r => r.WallSeconds * 1000.0);
            var r0 = runs[0];
            double ratio = Stats.Median(ratios);
            Console.WriteLine();
            Console.WriteLine("==== LevelSim: a usual level headless, gameplay start to the thrown-into-chests event ====");
            Console.WriteLine($"machine               : {Stats.Machine()}");
            Console.WriteLine($"level                 : {r0.Level} (TutorialLevelNumber 4, UsualLevelNumber as given), no steering");
            Console.WriteLine($"track at start        : {s_layout}");
            Console.WriteLine($"frames                : {r0.Frames} of 1/60 s (each run: {string.Join(", ", runs.ConvertAll(r => $"{r.Frames} frames/{r.UnitsAtEnd} miners"))}; first run {cold.Frames}/{cold.UnitsAtEnd})");
            Console.WriteLine($"game time             : {Stats.F(r0.GameSeconds, 2)} s");
            Console.WriteLine($"wall time             : {Stats.F(Stats.Median(wall) / 1000.0, 3)} s median of {runs.Count} runs ({string.Join(", ", wall.ConvertAll(w => Stats.F(w / 1000.0, 3)))})");
            Console.WriteLine($"game time / wall time : {Stats.F(ratio, 1)}x   (target >= 50x: {(ratio >= 50 ? "met" : "NOT met")})");
            Console.WriteLine($"mean frame            : {Stats.F(Stats.Median(wall) / r0.Frames)} ms");
            Console.WriteLine($"first run of process  : {Stats.F(cold.GameSeconds / cold.WallSeconds, 1)}x ({Stats.F(cold.WallSeconds, 3)} s wall; code not yet compiled by the tiered JIT)");
            Console.WriteLine($"level won             : {(r0.Thrown && !r0.Defeated ? "yes" : "no")} (thrown into chests: {r0.Thrown}, defeat: {r0.Defeated}, miners at the end: {r0.UnitsAtEnd}, coins: {r0.Coins})");
            Console.WriteLine($"allocation            : {Stats.F(r0.Allocated / 1024.0 / Math.Max(1, r0.Frames), 1)} KiB per frame; GCs gen0 {r0.Gen0}, gen2 {r0.Gen2} in the run");
            Console.WriteLine("where a frame's time goes (mean per frame, first measured run):");
            double total = 0;
            foreach (var ms in r0.PhaseMs) total += ms;
            for (int i = 0; i < r0.PhaseMs.Length; i++)
            {
                double ms = r0.PhaseMs[i] / Math.Max(1, r0.Frames);
                Console.WriteLine($"  {FramePhases.Names[i],-34}: {Stats.F(ms)} ms  ({Stats.F(100 * r0.PhaseMs[i] / total, 1)} %)");
            }
            Console.WriteLine("==========================================================================================");
            Console.WriteLine($"log errors during the runs: {errors.Count}{(errors.Count > 0 ? " (first: " + errors[0].Split('\n')[0] + ")" : "")}");
        }
    }
}
