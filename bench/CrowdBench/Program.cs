/*
 * Runs the crowd benchmark from the command line and prints its report. Main parses the options,
 * starts capturing the log, and then either times single engine operations or goes through
 * warm-up, measured runs and the optional curve over crowd sizes. The runs of a scenario are
 * pooled into one CrowdRunResult for PrintDetail; the curve's runs are kept by round and also
 * pooled by size, since PrintCurve needs both. The report comes after the last run, so only
 * progress lines are written between runs.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using CodeBase.Content;
using CodeBase.Crowd;
using Lode;

namespace Bench
{
    /// <summary>
    /// The crowd on the headless runtime, digging through a field of ore and running a bare track,
    /// timed per 1/60 s frame beside the same bodies stepped in a bare Jitter2 world in the same run,
    /// frame by frame; then the same at several crowd sizes.
    /// </summary>
    public static class Program
    {
        /// <summary>
        /// Default crowd and also the base of the growth figures: PrintCurve looks this size up in
        /// Curve and leaves the growth lines out if it is not there.
        /// </summary>
        private const int FullFormation = Formation.FullCrowd;
        /// <summary>
        /// Limits only what --crowd accepts; the sizes in Curve are not checked against it.
        /// </summary>
        private const int MaxCrowd = Formation.MaxCrowd;
        /// <summary>
        /// Frame cap of one run. A running run is also held to CrowdRun.RunningFrames, so a higher
        /// cap lengthens only digging.
        /// </summary>
        private const int MaxFrames = 3000;
        private const int MeasuredRuns = 3;
        /// <summary>
        /// A minimum, looked at only after a full pass over the scenarios.
        /// </summary>
        private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(2);
        // Each size is run this often, the sizes taken in turn, so that a slow minute of the machine falls on
        // every size alike instead of on one size's only run.
        private const int CurveRuns = 3;
        /// <summary>
        /// Keep the sizes ascending: PrintCurve takes the last one as the big crowd. The position
        /// of a size here is also its index in every round.
        /// </summary>
        private static readonly int[] Curve = { 50, 217, 500, 1000, 2000 };

        // The goals, printed beside the figures they judge.
        private const double RatioGoal = 1.5;
        /// <summary>
        /// Judged on the mean one-step digging frame of the last size in Curve.
        /// </summary>
        private const double BigCrowdFrameGoalMs = 3.0;
        /// <summary>
        /// Upper limit for the mean frame at the last size divided by the mean frame at
        /// FullFormation, judged for digging and running apart.
        /// </summary>
        private const double GrowthGoal = 10.0;

        private const string Usage = "Usage: CrowdBench [--crowd N] [--runs N] [--curve-runs N] [--no-curve] [--no-bare] [--only digging|running] [--ops] [max frames]";

        /// <summary>
        /// Returns 2 for an argument it can't take and 0 otherwise; a missed goal shows only in the
        /// text, not in the exit code.
        /// </summary>
        public static int Main(string[] args)
        {
            int crowd = FullFormation, runs = MeasuredRuns, curveRuns = CurveRuns, frames = MaxFrames;
            bool curve = true, withBare = true, ops = false;
            var scenarios = new[] { Scenario.Digging, Scenario.Running };
            for (int a = 0; a < args.Length; a++)
            {
                switch (args[a])
                {
                    // The guards hold the range check, so "--crowd 0" or a missing value matches
                    // no case and ends in the default branch with the usage text. The extra a++
                    // steps over the value already read.
                    case "--crowd" when a + 1 < args.Length && int.TryParse(args[a + 1], out int n) && n >= 1 && n <= MaxCrowd: crowd = n; a++; break;
                    case "--runs" when a + 1 < args.Length && int.TryParse(args[a + 1], out int r) && r >= 1: runs = r; a++; break;
                    case "--curve-runs" when a + 1 < args.Length && int.TryParse(args[a + 1], out int cr) && cr >= 1: curveRuns = cr; a++; break;
                    case "--no-curve": curve = false; break;
                    // Also drops the curve, which is made of comparisons with the bare world.
                    case "--no-bare": withBare = false; break;
                    case "--ops": ops = true; break;
                    // Leaves one scenario in the array, which also switches the curve off, as that
                    // needs both.
                    case "--only" when a + 1 < args.Length && Enum.TryParse<Scenario>(args[a + 1], ignoreCase: true, out var only): scenarios = new[] { only }; a++; break;
                    default:
                        // A bare positive number is the frame cap, and the last one given wins.
                        // This break leaves the switch, so the error below is skipped.
                        if (int.TryParse(args[a], out int f) && f > 0) { frames = f; break; }
                        Console.Error.WriteLine($"Unknown or out-of-range argument \"{args[a]}\" (--crowd takes 1 to {MaxCrowd}). {Usage}");
                        return 2;
                }
            }
            Log.Echo = false;
            // Opened before the warm-up and held until Main returns, because the error count is
            // read from it at the very end.
            using var log = Log.Capture();
            // The other options are still parsed and checked before this, but have no effect on
            // the operations.
            if (ops) return Operations();

            Console.WriteLine("CrowdBench: warm-up runs...");
            // The tiered JIT recompiles a hot method only after it has been called a while and a short quiet
            // spell has passed; one run of a small crowd running is over before that, and would leave the
            // measured runs on the first, slow code. So the warm-up lasts a while, whatever the runs take.
            var warm = Stopwatch.StartNew();
            // The results are dropped. The clock is read between passes only: if a pass takes 1.5
            // s, two are made and the warm-up lasts 3 s.
            do foreach (var scenario in scenarios) CrowdRun.Run(scenario, crowd, frames, withBare);
            while (warm.Elapsed < WarmUp);
            var detail = new List<CrowdRunResult>();
            foreach (var scenario in scenarios)
            {
                // The first run itself becomes the pool. It starts with Runs at 1 and Append adds
                // one each time, so three runs end at 3.
                CrowdRunResult? all = null;
                for (int i = 0; i < runs; i++)
                {
                    Console.WriteLine($"CrowdBench: {scenario.ToString().ToLowerInvariant()}, {crowd} miners, measured run {i + 1}/{runs}...");
                    var run = CrowdRun.Run(scenario, crowd, frames, withBare);
                    if (all == null) all = run; else all.Append(run);
                }
                // Not null here, since --runs accepts nothing below 1 and the loop has run at
                // least once.
                detail.Add(all!);
            }
            // Stays empty when the curve is skipped, and that is what keeps PrintCurve from being
            // called.
            var curveResults = new List<(CrowdRunResult digging, CrowdRunResult running)>();
            var rounds = new List<List<(CrowdRunResult digging, CrowdRunResult running)>>();
            if (curve && withBare && scenarios.Length == 2)
            {
                // Rounds outside, sizes inside: this is what takes the sizes in turn. By default
                // it makes 3 rounds of 5 sizes in 2 scenarios, 30 runs.
                for (int round = 0; round < curveRuns; round++)
                {
                    var sizes = new List<(CrowdRunResult digging, CrowdRunResult running)>();
                    foreach (int n in Curve)
                    {
                        Console.WriteLine($"CrowdBench: curve, {n} miners, run {round + 1}/{curveRuns} of each...");
                        sizes.Add((CrowdRun.Run(Scenario.Digging, n, frames, withBare), CrowdRun.Run(Scenario.Running, n, frames, withBare)));
                    }
                    // Sizes were added in the order of Curve, so round[i] belongs to Curve[i];
                    // Pooled and PrintCurve rely on that.
                    rounds.Add(sizes);
                }
                curveResults = Pooled(rounds);
            }

            Console.WriteLine();
            Console.WriteLine("==== CrowdBench: the crowd digging and running (headless, one thread), beside bare Jitter2 ====");
            Console.WriteLine($"machine                 : {Stats.Machine()}");
            Console.WriteLine($"scene                   : tutorial level 1, {crowd} miners (formation radius {Formation.Radius(crowd)}); digging: {CrowdRun.FieldBlocks} ore blocks in a field; running: the track with its ore taken away");
            Console.WriteLine("compared frames         : frames with exactly one physics step (digging: a miner digs in them); the bare world steps the same bodies from the same state right after");
            foreach (var r in detail) PrintDetail(r, withBare);
            if (curveResults.Count > 0) PrintCurve(curveResults, rounds);
            Console.WriteLine("==============================================================================================");
            var errors = log.Errors;
            Console.WriteLine($"log errors during the runs: {errors.Count}{(errors.Count > 0 ? " (first: " + FirstLine(errors[0]) + ")" : "")}");
            return 0;
        }

        /// <summary>
        /// A NaN figure fails its comparison, so a ratio without data reads as NOT met.
        /// </summary>
        private static string Goal(bool met) => met ? "met" : "NOT met";

        /// <summary>
        /// Prints one scenario's pooled runs. Some figures cover all frames, some the compared
        /// frames and some the steady ones, and each divides by the count of its own set.
        /// </summary>
        private static void PrintDetail(CrowdRunResult r, bool withBare)
        {
            string name = r.Scenario.ToString().ToLowerInvariant();
            // Taken on the compared frames only, so these means differ from the "all frames" line.
            var (fMean, fMedian, bMean, bMedian, count) = r.OneStep();
            Console.WriteLine();
            Console.WriteLine($"---- {name}, {r.Crowd} miners: {r.Runs} runs, {r.Frames} frames of 1/60 s, fixed step {Stats.F(r.FixedDeltaTime, 4)} s ----");
            Console.WriteLine($"end of a run            : {r.End}; {r.UnitsLeft} miners left, {r.BlocksLeft} blocks unbroken, crowd at z = {Stats.F(r.CrowdZ, 1)}; {r.StaticBoxes} static boxes");
            Console.WriteLine($"all frames              : mean {Stats.F(Stats.Mean(r.FrameMs))} ms, median {Stats.F(Stats.Median(r.FrameMs))}, p90 {Stats.F(Stats.Percentile(r.FrameMs, 90))}, p99 {Stats.F(Stats.Percentile(r.FrameMs, 99))}, max {Stats.F(Stats.Percentile(r.FrameMs, 100))}");
            Console.WriteLine($"frame, one step         : mean {Stats.F(fMean)} ms, median {Stats.F(fMedian)} ms over {count} frames");
            if (withBare)
            {
                Console.WriteLine($"bare Jitter2 step       : mean {Stats.F(bMean)} ms, median {Stats.F(bMedian)} ms (same frames)");
                // The goal is judged on the ratio of means, with equality allowed: 3 ms beside 2
                // ms is 1.5x and met. The ratio of medians is only shown.
                Console.WriteLine($"ratio frame / bare step : {Stats.F(fMean / bMean, 2)}x by means (goal <= {RatioGoal}x: {Goal(fMean / bMean <= RatioGoal)}), {Stats.F(fMedian / bMedian, 2)}x by medians");
            }
            var (steady, zero, steadyMean, steadyMax) = r.SteadyAllocation();
            // The goal looks at the maximum, so a single steady frame that allocates one byte
            // misses it, however low the mean is.
            Console.WriteLine($"allocation              : {Stats.F(r.MeanBytes(), 0)} B per frame on average; steady frames (one step, not the PLAY frame, no block hit first, broken or taken away, nobody died, not the finish, no web request sent or answered): {zero} of {steady} allocate 0 B, mean {Stats.F(steadyMean, 0)} B, max {steadyMax} B (goal 0 B at {FullFormation}: {Goal(steadyMax == 0)}); GCs gen0/1/2: {r.Collections.gen0}/{r.Collections.gen1}/{r.Collections.gen2}");
            Console.WriteLine("where a frame's time and bytes go (mean per frame, all frames; bytes also on steady frames):");
            int phases = FramePhases.Names.Length;
            double total = Stats.Mean(r.FrameMs);
            for (int p = 0; p < phases; p++)
            {
                double sum = 0;
                long bytes = 0, steadyBytes = 0;
                for (int i = 0; i < r.Frames; i++)
                {
                    sum += r.Phase(i, p);
                    bytes += r.PhaseAllocated(i, p);
                    // The same test that SteadyAllocation counts with, so dividing by steady below
                    // gives a true mean over those frames.
                    if (r.IsSteady(i)) steadyBytes += r.PhaseAllocated(i, p);
                }
                double ms = sum / Math.Max(1, r.Frames);
                // Math.Max(1, ...) keeps the divisions defined when there are no frames, or none
                // that are steady.
                Console.WriteLine($"  {FramePhases.Names[p],-34}: {Stats.F(ms)} ms  ({Stats.F(100 * ms / total, 1),5} %), {Stats.F((double)bytes / Math.Max(1, r.Frames), 0),6} B, steady {Stats.F((double)steadyBytes / Math.Max(1, steady), 0),6} B");
            }
            // The same phases on the compared frames only: what the game adds beside the bare step.
            var compared = r.Compared();
            // One unlabelled number per phase, in the order of the table printed just above.
            var line = new System.Text.StringBuilder("  on the compared frames (ms)      :");
            for (int p = 0; p < phases; p++)
            {
                double sum = 0;
                foreach (int i in compared) sum += r.Phase(i, p);
                line.Append($" {Stats.F(sum / Math.Max(1, compared.Count))}");
            }
            Console.WriteLine(line.ToString());
            var order = new List<int>();
            for (int i = 0; i < r.Frames; i++) order.Add(i);
            // Sorts frame indices by time, longest first, so that the phases of a slow frame can
            // still be looked up.
            order.Sort((a, b) => r.FrameMs[b].CompareTo(r.FrameMs[a]));
            // Rounded down but at least one: 1800 frames give 18, 150 give 1.
            int slow = Math.Max(1, r.Frames / 100);
            var slowPhases = new double[phases];
            double slowFrame = 0;
            for (int k = 0; k < slow; k++)
            {
                slowFrame += r.FrameMs[order[k]];
                for (int p = 0; p < phases; p++) slowPhases[p] += r.Phase(order[k], p);
            }
            Console.WriteLine($"the slowest 1% ({slow} frames, {Stats.F(slowFrame / slow)} ms mean):");
            for (int p = 0; p < phases; p++) Console.WriteLine($"  {FramePhases.Names[p],-34}: {Stats.F(slowPhases[p] / slow)} ms");
            Console.WriteLine("frames by what happened in them (first match of: the PLAY press took effect, a block's last strength went, a broken block was taken away, a block's first hit, a miner died, the crowd reached the finish line, a web request was sent or its reply taken):");
            // Kinds come in the order the enum declares them. Each frame holds exactly one kind,
            // so the counts of the lines add up to all frames.
            foreach (var kind in Enum.GetValues<FrameKind>())
            {
                var ms = new List<double>();
                double update = 0, physics = 0;
                long bytes = 0, maxBytes = 0;
                for (int i = 0; i < r.Frames; i++)
                {
                    if (r.Kinds[i] != kind) continue;
                    ms.Add(r.FrameMs[i]);
                    // Phases 3 and 2 are labelled Update and physics in the line below; both
                    // indices depend on the order of FramePhases.Names.
                    update += r.Phase(i, 3);
                    physics += r.Phase(i, 2);
                    bytes += r.Bytes[i];
                    maxBytes = Math.Max(maxBytes, r.Bytes[i]);
                }
                // Kinds that did not occur are left out, and the divisions by ms.Count below never
                // meet a zero.
                if (ms.Count == 0) continue;
                Console.WriteLine($"  {kind,-12}: {ms.Count,5} frames, median {Stats.F(Stats.Median(ms))} ms, mean {Stats.F(Stats.Mean(ms))} ms (Update {Stats.F(update / ms.Count)}, physics {Stats.F(physics / ms.Count)}), max {Stats.F(Stats.Percentile(ms, 100))} ms, {Stats.F((double)bytes / ms.Count, 0)} B per frame (max {maxBytes} B)");
            }
        }

        // Every round's runs of a size put together; the rounds' own figures are read before, as appending changes the first.
        private static List<(CrowdRunResult digging, CrowdRunResult running)> Pooled(List<List<(CrowdRunResult digging, CrowdRunResult running)>> rounds)
        {
            var pooled = new List<(CrowdRunResult digging, CrowdRunResult running)>();
            for (int size = 0; size < Curve.Length; size++)
            {
                // Appending goes into new, empty results, so the rounds are only read here and
                // PrintCurve can still take each round's own ratio from them.
                var d = new CrowdRunResult(Scenario.Digging, Curve[size]);
                var r = new CrowdRunResult(Scenario.Running, Curve[size]);
                foreach (var round in rounds)
                {
                    d.Append(round[size].digging);
                    r.Append(round[size].running);
                }
                // A new result already counts as one run, so after three appends Runs would stand
                // at 4; the number of rounds replaces it.
                d.Runs = r.Runs = rounds.Count;
                pooled.Add((d, r));
            }
            return pooled;
        }

        /// <summary>
        /// Prints a row per crowd size from the pooled results, then how the frame time grows from
        /// FullFormation to the last size. The rounds serve only the spread of that growth.
        /// </summary>
        private static void PrintCurve(List<(CrowdRunResult digging, CrowdRunResult running)> curve, List<List<(CrowdRunResult digging, CrowdRunResult running)>> rounds)
        {
            Console.WriteLine();
            Console.WriteLine($"---- the curve: {rounds.Count} runs of each at each size, the sizes taken in turn; frames with one physics step of all runs, means (medians) in ms ----");
            Console.WriteLine($"{"miners",7} | {"digging frame",17} {"bare",15} {"ratio",6} | {"running frame",17} {"bare",15} {"ratio",6} | {"B/frame",8}");
            (double dig, double run)? at217 = null, bare217 = null;
            (double dig, double run) last = default, bareLast = default;
            foreach (var (d, r) in curve)
            {
                var dd = d.OneStep();
                var rr = r.OneStep();
                // Keeps the base of the growth figures; at217 and bare217 stay null if no row has
                // this size.
                if (d.Crowd == FullFormation)
                {
                    at217 = (dd.frameMean, rr.frameMean);
                    bare217 = (dd.bareMean, rr.bareMean);
                }
                // Overwritten on each row, so after the loop it holds the last and largest size.
                last = (dd.frameMean, rr.frameMean);
                bareLast = (dd.bareMean, rr.bareMean);
                string Cell(double mean, double median) => $"{Stats.F(mean),7} ({Stats.F(median),6})";
                // The bytes column averages the two scenarios' means with equal weight, whatever
                // their frame counts: 100 B and 300 B give 200 B.
                Console.WriteLine($"{d.Crowd,7} | {Cell(dd.frameMean, dd.frameMedian),17} {Cell(dd.bareMean, dd.bareMedian),15} {Stats.F(dd.frameMean / dd.bareMean, 2),5}x | {Cell(rr.frameMean, rr.frameMedian),17} {Cell(rr.bareMean, rr.bareMedian),15} {Stats.F(rr.frameMean / rr.bareMean, 2),5}x | {Stats.F((d.MeanBytes() + r.MeanBytes()) / 2, 0),8}");
            }
            var big = curve[^1];
            Console.WriteLine($"{big.digging.Crowd} digging, frame mean : {Stats.F(last.dig)} ms (goal <= {Stats.F(BigCrowdFrameGoalMs, 1)} ms: {Goal(last.dig <= BigCrowdFrameGoalMs)})");
            // An index into Curve serves for the rounds too, since their sizes were added in the
            // same order.
            int full = Array.IndexOf(Curve, FullFormation);
            if (at217 is { } s && bare217 is { } b && full >= 0)
            {
                // Each round's own ratio too, so the spread behind the pooled figure shows.
                string Spread(Func<(CrowdRunResult digging, CrowdRunResult running), CrowdRunResult> pick)
                {
                    // Each ratio divides two sizes of the same round, which ran close together: 9
                    // ms at the largest size and 1.5 ms at FullFormation give 6x for that round.
                    var ratios = rounds.ConvertAll(round => pick(round[^1]).OneStep().frameMean / pick(round[full]).OneStep().frameMean);
                    return $"runs: min {Stats.F(Stats.Percentile(ratios, 0), 2)}x, median {Stats.F(Stats.Median(ratios), 2)}x, max {Stats.F(Stats.Percentile(ratios, 100), 2)}x";
                }
                // The bare step's own growth beside the game's: past the goal, the game meets it only if its own part grows less.
                string Floor(double bare) => $"the bare world's own {Stats.F(bare, 2)}x{(bare > GrowthGoal ? ", itself beyond the goal" : "")}";
                // The goal is judged on the pooled means; the spread and the bare world's growth
                // are printed beside it and do not change the verdict.
                Console.WriteLine($"{big.digging.Crowd} / {FullFormation} digging      : {Stats.F(last.dig / s.dig, 2)}x by means of all runs (goal <= {GrowthGoal}x: {Goal(last.dig / s.dig <= GrowthGoal)}); {Spread(x => x.digging)}; {Floor(bareLast.dig / b.dig)}");
                Console.WriteLine($"{big.digging.Crowd} / {FullFormation} running      : {Stats.F(last.run / s.run, 2)}x by means of all runs (goal <= {GrowthGoal}x: {Goal(last.run / s.run <= GrowthGoal)}); {Spread(x => x.running)}; {Floor(bareLast.run / b.run)}");
            }
        }

        /// <summary>--ops: what single engine operations cost in the bench's scene (2,500+ renderers).</summary>
        private static int Operations()
        {
            using var rt = new HeadlessRuntime(seed: 7, logToFile: false);
            Preferences.SetInt("TutorialLevelNumber", 1);
            GameContent.Register();
            SceneManager.LoadNow(GameScene.BuildIndex);
            var generator = Object.FindObjectsOfType<CrowdGenerator>()[0];
            // SpawnUnits is given only the difference, as the scene already holds some units after
            // loading.
            generator.SpawnUnits(FullFormation - generator.UnitsCount);
            var field = CrowdRun.BuildField();
            rt.Step(2);
            int renderers = Object.FindObjectsOfType<Renderer>().Length;
            var oldest = Object.FindObjectsOfType<Renderer>()[0];
            var block = field[0].GetComponent<MeshRenderer>()!;
            const int N = 2000;
            // Returns microseconds per call. The first 50 calls are not timed, so first-call costs
            // stay out; 10 ms for the 2000 timed calls comes out as 5 us.
            double Time(Action a)
            {
                for (int i = 0; i < 50; i++) a();
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < N; i++) a();
                return Stats.Ms(Stopwatch.GetTimestamp() - t0) * 1000.0 / N;
            }
            // Each action undoes itself, so every repetition starts from the same state and the
            // figure covers the pair, not one half.
            double oldToggle = Time(() => { oldest.enabled = false; oldest.enabled = true; });
            double blockToggle = Time(() => { block.enabled = false; block.enabled = true; });
            // Taken from the second block, so the renderer toggled above on the first block plays
            // no part in this figure.
            var edges = field[1].transform.GetChild(0).gameObject;
            // Printed with the result, because one SetActive pair here covers a whole group of
            // renderers, not one.
            int edgeRenderers = edges.GetComponentsInChildren<Renderer>().Length;
            double edgesToggle = Time(() => { edges.SetActive(false); edges.SetActive(true); });
            Console.WriteLine($"==== CrowdBench --ops: single operations with {renderers} renderers in the scene ====");
            Console.WriteLine($"disable + enable the oldest renderer : {Stats.F(oldToggle, 2)} us");
            Console.WriteLine($"disable + enable an ore block's      : {Stats.F(blockToggle, 2)} us");
            Console.WriteLine($"deactivate + activate a block's edges ({edgeRenderers} renderers): {Stats.F(edgesToggle, 2)} us");
            return 0;
        }

        /// <summary>
        /// Keeps a multi-line log entry on the report's single line: "a\nb" gives "a", and text
        /// without a line break comes back whole.
        /// </summary>
        private static string FirstLine(string s)
        {
            int n = s.IndexOf('\n');
            return n < 0 ? s : s[..n];
        }
    }
}
