/*
 * Plays one level repeatedly for two kinds of crowd and reports speed, allocation, compilation and
 * time per phase. Main parses the arguments, calls Run for warm-up and measured plays, then gives
 * the gathered results to Print and returns an exit code. Run sets up its own runtime and scene,
 * lets the menu work finish, then times Engine.Frame until an event flag, the frame cap or a quit
 * stops it. Compiled code and s_layout outlive a run, so order matters: the very first run is kept
 * apart as processFirst, and the track fingerprint is taken in that run. Print reads element 0 of
 * the lists, so each crowd needs at least one measured run.
 */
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
    /// A usual level played headless from the start of gameplay to its end (the thrown-into-chests
    /// event after a victory, or the defeat), as fast as the machine goes: game seconds per wall second. No steering (the crowd runs straight).
    /// It plays with the full formation and with the crowd a fresh store gives; the process's very
    /// first run (code still being compiled) is reported apart from the warm ones.
    /// </summary>
    public static class Program
    {
        private const int DefaultUsualLevel = 3;
        private const int FullCrowd = Formation.FullCrowd;
        private const int WarmUpRuns = 2;
        private const int MeasuredRuns = 5;
        /// <summary>
        /// 18000 frames, which is five minutes of game time at 1/60 s a frame; it stops a level
        /// that reaches neither end.
        /// </summary>
        private const int MaxFrames = 60 * 60 * 5;

        // The goals, printed beside the figures they judge.
        private const double SpeedGoal = 50.0;
        private const double BytesPerFrameGoal = 512.0;

        private enum Crowd { Full, Fresh }

        /// <summary>
        /// PhaseMs holds totals for the whole run, not per frame. Allocated and the "Here" figures
        /// belong to the thread that plays the level, while the GC counts and the "All" figures
        /// cover the process.
        /// </summary>
        private sealed record RunResult(int Frames, double GameSeconds, double WallSeconds, bool Thrown, bool Defeated, int UnitsAtStart, int UnitsAtEnd,
            int Coins, string Level, double[] PhaseMs, long Allocated, int Gen0, int Gen2, int MadeAhead, int MadeInPlay,
            long JitMethodsHere, double JitMsHere, long JitMethodsAll, double JitMsAll)
        {
            /// <summary>
            /// 30 game seconds played in 0.5 wall seconds give 60.
            /// </summary>
            public double Speed => GameSeconds / WallSeconds;
            /// <summary>
            /// The cast keeps the fraction, and Max avoids a division by zero when the loop ran no
            /// frame.
            /// </summary>
            public double BytesPerFrame => (double)Allocated / Math.Max(1, Frames);
            public bool Ended => Thrown || Defeated;
            /// <summary>
            /// Defeat wins if both flags are set; "frame cap" is what remains when neither is.
            /// </summary>
            public string End => Thrown && !Defeated ? "victory" : Defeated ? "defeat" : "frame cap";
            /// <summary>
            /// Holds results of play but no timings, so two runs that played alike give equal
            /// strings whatever their speed. Print compares these strings.
            /// </summary>
            public string Outcome => $"{Frames} frames/{End}/{UnitsAtEnd} miners left/{Coins} coins";
        }

        private const string Usage = "Usage: LevelSim [usualLevelNumber] [--first full|fresh]";

        public static int Main(string[] args)
        {
            int usual = DefaultUsualLevel;
            var first = Crowd.Full;
            for (int a = 0; a < args.Length; a++)
            {
                // Takes two arguments at once, hence the extra a++. "--first fresh 5" sets the
                // crowd here, then 5 goes to the next branch as the level. A trailing "--first"
                // without a value fails both branches and ends in the usage error.
                if (args[a] == "--first" && a + 1 < args.Length && Enum.TryParse(args[a + 1], ignoreCase: true, out Crowd c)) { first = c; a++; }
                else if (int.TryParse(args[a], out int u) && u > 0) usual = u;
                else
                {
                    // Exit code 2 means bad arguments, returned before anything is played; 0 and 1
                    // tell whether the runs reached an end.
                    Console.Error.WriteLine($"Unknown argument \"{args[a]}\". {Usage}");
                    return 2;
                }
            }
            Log.Echo = false;
            // The game's executable readies this code on a worker while its window opens, before any level.
            CodeWarmup.Prepare([typeof(GameContent).Assembly, .. CodeWarmup.EngineAssemblies]);
            // Stays open until Main returns, because Print reads its errors after all runs are
            // over.
            using var log = Log.Capture();
            // Whichever crowd comes first also supplies the first run of the process, so --first
            // chooses which one is measured with cold code.
            var order = first == Crowd.Full ? new[] { Crowd.Full, Crowd.Fresh } : new[] { Crowd.Fresh, Crowd.Full };
            var results = new List<(Crowd crowd, RunResult? processFirst, List<RunResult> warm)>();
            bool ok = true;
            foreach (var crowd in order)
            {
                RunResult? processFirst = null;
                for (int i = 0; i < WarmUpRuns; i++)
                {
                    Console.WriteLine($"LevelSim: {Name(crowd)}, warm-up run {i + 1}/{WarmUpRuns} of usual level {usual}...");
                    var r = Run(usual, crowd);
                    // A crowd joins results only after its measured runs, so the count is zero
                    // just for the first crowd; with i == 0 this keeps a single run per process.
                    // Results of the other warm-up runs are dropped.
                    if (results.Count == 0 && i == 0) processFirst = r;
                }
                var warm = new List<RunResult>();
                for (int i = 0; i < MeasuredRuns; i++)
                {
                    Console.WriteLine($"LevelSim: {Name(crowd)}, measured run {i + 1}/{MeasuredRuns}...");
                    warm.Add(Run(usual, crowd));
                }
                // Looks at the measured runs and the process's first one. Missing a speed or
                // allocation goal is printed but leaves the exit code alone.
                ok &= warm.TrueForAll(r => r.Ended) && (processFirst == null || processFirst.Ended);
                results.Add((crowd, processFirst, warm));
            }
            Print(results, log.Errors);
            return ok ? 0 : 1;
        }

        private static string Name(Crowd crowd) => crowd == Crowd.Full ? $"full crowd of {FullCrowd}" : "crowd of a fresh store";

        private static RunResult Run(int usualLevel, Crowd crowd)
        {
            // The same seed for each run is what lets Print expect equal outcomes. The runtime is
            // disposed on return, after the result has been built from it.
            using var rt = new HeadlessRuntime(seed: 11, logToFile: false);
            // Past the three tutorials: the store points at a usual level.
            Preferences.SetInt("TutorialLevelNumber", 4);
            Preferences.SetInt("UsualLevelNumber", usualLevel);
            GameContent.Register();
            SceneManager.LoadNow(GameScene.BuildIndex);
            // Listeners and probes go in once the scene is loaded and before play is raised, so
            // they are in place when the timed loop begins.
            var flags = EventFlags.Install();
            var phases = FramePhases.Install();
            var generator = Object.FindObjectsOfType<CrowdGenerator>()[0];
            if (crowd == Crowd.Full)
            {
                // Brings the crowd to exactly FullCrowd or throws; a fresh crowd is left at the
                // size the scene gave it.
                Formation.Fill(generator, FullCrowd);
            }
            // The start pass runs before the player could press start. The menu pauses on its own first
            // frame; while it shows, the game's executable builds what the first frame did not need, one
            // template between each two frames (some 45 frames, under a second), and so does this.
            var later = GameContent.BuildLater();
            // Makes at least three passes, then goes on until the deferred building is done: work
            // finished after one step still gets 3 passes, work needing 45 gets 45. Ending sooner
            // would push that building out of the menu and into the figures.
            for (int f = 0; f < 3 || !later.Done; f++)
            {
                rt.Step(1);
                later.Step();
            }
            // Tests the reference for null first, then the object's own conversion to bool; "?" is
            // used if either fails.
            string level = CodeBase.Levels.LevelsManager.Instance.LoadedLevel is { } l && l ? l.name : "?";

            // Taken before play is raised, and by the first run alone; later runs keep that value.
            s_layout ??= Layout();
            int unitsAtStart = generator.UnitsCount;
            int madeAtStart = generator.UnitsMade;
            // Raised before the clocks and counters are read, so work done directly in its
            // handlers is not part of the measured figures.
            GameEvents.Get(GameEvents.PlayButtonDown).Raise();
            double gameStart = Time.timeAsDouble;
            // Collects raw stopwatch ticks during the loop and is turned into milliseconds in
            // place after it. Created before the allocation counter is read, so it does not count
            // as the level's.
            var phaseMs = new double[FramePhases.Names.Length];
            int frames = 0;
            long allocated0 = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
            // Methods compiled while the level plays: on this thread they stop the frame; on all
            // threads they include the tiered JIT's recompiles in the background.
            long jitHere0 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), jitAll0 = System.Runtime.JitInfo.GetCompiledMethodCount();
            var jitTimeHere0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            var jitTimeAll0 = System.Runtime.JitInfo.GetCompilationTime();
            // Read last before the loop, as t1 is read first after it, to keep the counter queries
            // out of the wall time.
            long t0 = Stopwatch.GetTimestamp();
            // The level ends with the load thrown into the chests, or with the last miner lost.
            while (!flags.Thrown && !flags.Defeated && frames < MaxFrames && !Application.isQuitting)
            {
                phases.BeginFrame();
                Engine.Frame();
                phases.EndFrame();
                // BeginFrame clears Ticks, so each frame has to be added up before the next one
                // starts.
                for (int p = 0; p < phaseMs.Length; p++) phaseMs[p] += phases.Ticks[p];
                frames++;
            }
            long t1 = Stopwatch.GetTimestamp();
            long jitHere = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitHere0;
            long jitAll = System.Runtime.JitInfo.GetCompiledMethodCount() - jitAll0;
            double jitMsHere = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTimeHere0).TotalMilliseconds;
            double jitMsAll = (System.Runtime.JitInfo.GetCompilationTime() - jitTimeAll0).TotalMilliseconds;
            for (int p = 0; p < phaseMs.Length; p++) phaseMs[p] = Stats.Ms((long)phaseMs[p]);
            // Miners made ahead are those made before play less those in the crowd: 250 made with
            // 217 in the crowd give 33.
            return new RunResult(frames, Time.timeAsDouble - gameStart, (t1 - t0) / (double)Stopwatch.Frequency,
                flags.Thrown, flags.Defeated, unitsAtStart, generator.UnitsCount, DynamicDataManager.Instance.CoinsCountForLevelVictory, level, phaseMs,
                GC.GetAllocatedBytesForCurrentThread() - allocated0, GC.CollectionCount(0) - gen0, GC.CollectionCount(2) - gen2,
                madeAtStart - unitsAtStart, generator.UnitsMade - madeAtStart, jitHere, jitMsHere, jitAll, jitMsAll);
        }

        private static string? s_layout;

        /// <summary>A fingerprint of the loaded track: colliders, their places and the gate labels, so runs of different processes can be compared.</summary>
        private static string Layout()
        {
            double sum = 0;
            int n = 0;
            foreach (var c in Object.FindObjectsOfType<Collider>())
            {
                // Skips colliders that belong to miners, since the crowd differs between the two
                // kinds of run while the track should not.
                if (c.GetComponentInParent<UnitController>() != null) continue;
                var p = c.transform.position;
                // Unequal weights make swapped coordinates show: (1, 2, 0) adds 4.7 but (2, 1, 0)
                // adds 4.3.
                sum += p.X * 1.3 + p.Y * 1.7 + p.Z * 1.1;
                n++;
            }
            var labels = new List<string>();
            foreach (var t in Object.FindObjectsOfType<TextLabel>()) labels.Add(t.text);
            // Ordinal sorting makes the text independent of the order in which objects are found
            // and of the machine's culture.
            labels.Sort(StringComparer.Ordinal);
            return $"{n} colliders, place sum {Stats.F(sum, 3)}, labels [{string.Join(" ", labels)}]";
        }

        private static string Goal(bool met) => met ? "met" : "NOT met";

        private static void Print(List<(Crowd crowd, RunResult? processFirst, List<RunResult> warm)> results, IReadOnlyList<string> errors)
        {
            var r0 = results[0].warm[0];
            Console.WriteLine();
            Console.WriteLine("==== LevelSim: a usual level headless, gameplay start to its end (thrown into chests, or defeat) ====");
            Console.WriteLine($"machine               : {Stats.Machine()}");
            Console.WriteLine($"level                 : {r0.Level} (TutorialLevelNumber 4, UsualLevelNumber as given), no steering");
            Console.WriteLine($"track at start        : {s_layout}");
            foreach (var (crowd, processFirst, warm) in results)
            {
                var w = warm[0];
                var speeds = warm.ConvertAll(r => r.Speed);
                var wall = warm.ConvertAll(r => r.WallSeconds);
                // Averages the per-frame rates of the runs, each run weighing the same: 400 B and
                // 600 B give 500 B.
                double bytes = 0;
                foreach (var r in warm) bytes += r.BytesPerFrame;
                bytes /= warm.Count;
                bool full = crowd == Crowd.Full;
                // The slowest measured run decides, so one at 49.9x misses the goal even if the
                // others reach 80x. Goals are shown for the full crowd only.
                string goal = full ? $" (goal >= {SpeedGoal}x: {Goal(Min(speeds) >= SpeedGoal)})" : "";
                Console.WriteLine();
                Console.WriteLine($"---- {Name(crowd)}: {w.UnitsAtStart} miners at the start ----");
                Console.WriteLine($"frames                : {w.Frames} of 1/60 s, {Stats.F(w.GameSeconds, 2)} s of game time (each run: {string.Join(", ", warm.ConvertAll(r => $"{r.Frames} frames/{r.End}/{r.UnitsAtEnd} miners left"))})");
                Console.WriteLine($"wall time             : median {Stats.F(Stats.Median(wall), 3)} s of {warm.Count} warm runs ({string.Join(", ", wall.ConvertAll(x => Stats.F(x, 3)))})");
                Console.WriteLine($"game time / wall time : warm runs min {Stats.F(Min(speeds), 1)}x, median {Stats.F(Stats.Median(speeds), 1)}x, max {Stats.F(Stats.Percentile(speeds, 100), 1)}x{goal}");
                if (processFirst != null)
                {
                    string firstGoal = full ? $" (goal >= {SpeedGoal}x: {Goal(processFirst.Speed >= SpeedGoal)})" : "";
                    Console.WriteLine($"first run of process  : {Stats.F(processFirst.Speed, 1)}x, {Stats.F(processFirst.WallSeconds, 3)} s wall, {processFirst.Frames} frames (code still being compiled by the tiered JIT){firstGoal}");
                    Console.WriteLine($"  methods compiled    : {Jit(processFirst)} in the first run; {Jit(w)} in the first warm run");
                    // Fixed frames and one seed: every run of a level must end alike, the process's first included.
                    bool same = warm.TrueForAll(r => r.Outcome == processFirst.Outcome);
                    Console.WriteLine(same
                        ? $"  ends as warm runs   : yes, every run {processFirst.Outcome}"
                        : $"  ends as warm runs   : NO, first run {processFirst.Outcome}; warm runs {string.Join(", ", warm.ConvertAll(r => r.Outcome))}");
                }
                else Console.WriteLine("first run of process  : not this crowd (see the other block, or --first)");
                // Divides the median time by the first warm run's frame count, which relies on the
                // warm runs having equal counts. 0.45 s over 1800 frames is 0.25 ms.
                Console.WriteLine($"mean frame            : {Stats.F(Stats.Median(wall) * 1000.0 / w.Frames)} ms");
                Console.WriteLine($"level end             : {w.End} (thrown into chests: {w.Thrown}, defeat: {w.Defeated}, miners at the end: {w.UnitsAtEnd}, coins: {w.Coins})");
                string bytesGoal = full ? $" (goal < {BytesPerFrameGoal} B: {Goal(bytes < BytesPerFrameGoal)})" : "";
                Console.WriteLine($"allocation            : {Stats.F(bytes, 0)} B per frame over the whole level, mean of the warm runs{bytesGoal}; GCs gen0 {w.Gen0}, gen2 {w.Gen2} in the first warm run");
                Console.WriteLine($"miners made           : {w.MadeAhead} ahead while the menu showed, {w.MadeInPlay} during play (first warm run; the gates' other new miners were fallen ones back in play)");
                Console.WriteLine(processFirst != null
                    ? "where a frame's time goes (mean per frame, first warm run | first run of process):"
                    : "where a frame's time goes (mean per frame, first warm run):");
                // The sum of all phases is the base for the percentages, so the shares add up to
                // 100 apart from rounding.
                double total = 0;
                foreach (var ms in w.PhaseMs) total += ms;
                for (int i = 0; i < w.PhaseMs.Length; i++)
                {
                    double ms = w.PhaseMs[i] / Math.Max(1, w.Frames);
                    // Divided by that run's own frame count, not by the warm run's.
                    string firstMs = processFirst != null ? $" | {Stats.F(processFirst.PhaseMs[i] / Math.Max(1, processFirst.Frames))} ms" : "";
                    Console.WriteLine($"  {FramePhases.Names[i],-34}: {Stats.F(ms)} ms  ({Stats.F(100 * w.PhaseMs[i] / total, 1)} %){firstMs}");
                }
            }
            Console.WriteLine("==========================================================================================");
            // Shows just the first line of the first error, as an entry may span several lines;
            // errors do not change the exit code.
            Console.WriteLine($"log errors during the runs: {errors.Count}{(errors.Count > 0 ? " (first: " + errors[0].Split('\n')[0] + ")" : "")}");
        }

        private static string Jit(RunResult r)
            => $"{r.JitMethodsHere} on the game's thread ({Stats.F(r.JitMsHere, 1)} ms), {r.JitMethodsAll} on all threads ({Stats.F(r.JitMsAll, 1)} ms)";

        /// <summary>
        /// The 0th percentile is the smallest value, just as Print uses the 100th for the largest.
        /// </summary>
        private static double Min(List<double> values) => Stats.Percentile(values, 0);
    }
}
