/*
 * Pools the timings of benchmark runs and prints them as one console report. Add appends a run's
 * per-frame lists, sums its totals and takes over its scene and end figures, so those figures
 * describe the run added last. Print then derives medians, means, ratios, the slowest frames and a
 * breakdown by frame kind. FrameMs, FramePhaseMs and Kinds are read with one shared frame index
 * and must stay equally long and in the same order, while phase slots follow FramePhases.Names.
 */
using System;
using System.Collections.Generic;

namespace Bench
{
    /// <summary>
    /// Print lists the kinds in this declaration order; that is not the order of precedence its
    /// heading names, where a broken block comes before a first hit.
    /// </summary>
    public enum FrameKind { Plain, FirstHit, BlockBroke, MinerDied }

    /// <summary>The timings of the measured runs and the figures they give.</summary>
    public sealed class CrowdScenarioResult
    {
        /// <summary>
        /// One entry per frame, at the same index as FramePhaseMs and Kinds.
        /// </summary>
        public readonly List<double> FrameMs = new();
        public readonly List<double> DiggingFrameMs = new();
        public readonly List<double> BareStepMs = new();
        public readonly List<double> BarePerFrameMs = new();
        /// <summary>
        /// Sums over the frames, not means: Print divides each slot by Frames.
        /// </summary>
        public readonly double[] PhaseMs = new double[FramePhases.Names.Length];
        /// <summary>
        /// One array per frame with a slot per phase; Add copies the references, so a run and its
        /// pool share the arrays.
        /// </summary>
        public readonly List<double[]> FramePhaseMs = new();
        public readonly List<FrameKind> Kinds = new();
        /// <summary>
        /// Frames, FixedSteps and Runs add up over the pooled runs; the others hold the values of
        /// the last run added. Runs starts at 0, so pooling starts from an empty result.
        /// </summary>
        public int Frames, FixedSteps, Units, OreBlocks, StaticBoxes, UnitsLeft, BlocksLeft, Runs, ClearedAtFrame;
        public float FixedDeltaTime, CrowdZ;
        public long AllocatedBytes;
        public (int gen0, int gen1, int gen2) Collections;

        public void Add(CrowdScenarioResult run)
        {
            FrameMs.AddRange(run.FrameMs);
            DiggingFrameMs.AddRange(run.DiggingFrameMs);
            BareStepMs.AddRange(run.BareStepMs);
            BarePerFrameMs.AddRange(run.BarePerFrameMs);
            for (int i = 0; i < PhaseMs.Length; i++) PhaseMs[i] += run.PhaseMs[i];
            FramePhaseMs.AddRange(run.FramePhaseMs);
            Kinds.AddRange(run.Kinds);
            Frames += run.Frames;
            FixedSteps += run.FixedSteps;
            (Units, OreBlocks, StaticBoxes, UnitsLeft, BlocksLeft, FixedDeltaTime, CrowdZ, ClearedAtFrame) =
                (run.Units, run.OreBlocks, run.StaticBoxes, run.UnitsLeft, run.BlocksLeft, run.FixedDeltaTime, run.CrowdZ, run.ClearedAtFrame);
            AllocatedBytes += run.AllocatedBytes;
            Collections = (Collections.gen0 + run.Collections.gen0, Collections.gen1 + run.Collections.gen1, Collections.gen2 + run.Collections.gen2);
            // Counts calls, whatever run.Runs says: three runs added to an empty result give 3.
            Runs++;
        }

        /// <summary>
        /// Needs at least one frame, because the slowest-frames part reads order[0] however short
        /// the lists are.
        /// </summary>
        public void Print()
        {
            double frame = Stats.Median(FrameMs);
            double bare = Stats.Median(BareStepMs);
            double frameMean = Stats.Mean(FrameMs);
            double barePerFrame = Stats.Mean(BarePerFrameMs);
            Console.WriteLine();
            Console.WriteLine("==== CrowdBench: full formation running and digging (headless, one thread) ====");
            Console.WriteLine($"machine                 : {Stats.Machine()}");
            Console.WriteLine($"scene                   : {Units} miners (circle spawn radius 10), {OreBlocks} ore blocks in the bench field, {StaticBoxes} static boxes in all");
            Console.WriteLine($"runs                    : {Runs} measured (+1 warm-up), {Frames} frames of 1/60 s, {FixedSteps} fixed steps of {Stats.F(FixedDeltaTime, 4)} s");
            Console.WriteLine($"end of a run            : field cleared at frame {ClearedAtFrame}, {UnitsLeft} miners left, {BlocksLeft} blocks unbroken, crowd at z = {Stats.F(CrowdZ, 1)}");
            Console.WriteLine($"frame, median           : {Stats.F(frame)} ms   (p90 {Stats.F(Stats.Percentile(FrameMs, 90))}, p99 {Stats.F(Stats.Percentile(FrameMs, 99))}, mean {Stats.F(frameMean)})");
            Console.WriteLine($"frame while digging     : {Stats.F(Stats.Median(DiggingFrameMs))} ms median over {DiggingFrameMs.Count} frames");
            Console.WriteLine($"bare Jitter2 step       : {Stats.F(bare)} ms median (p90 {Stats.F(Stats.Percentile(BareStepMs, 90))}); {Stats.F(barePerFrame)} ms per frame on average");
            // The first ratio sets a frame against one bare step, the second against the bare
            // physics of an average frame, so they part when frames take no step or several.
            Console.WriteLine($"ratio frame / bare step : {Stats.F(frame / bare, 2)}x median   ({Stats.F(frameMean / barePerFrame, 2)}x mean frame / mean bare physics per frame)");
            // Both targets are judged on unrounded medians: a 3 ms frame beside a 2 ms bare step
            // is 1.5x and meets both.
            Console.WriteLine($"targets                 : ratio <= 2x: {(frame / bare <= 2 ? "met" : "NOT met")}; frame <= 4 ms: {(frame <= 4 ? "met" : "NOT met")}");
            Console.WriteLine($"allocation              : {Stats.F(AllocatedBytes / 1024.0 / Math.Max(1, Frames), 1)} KiB per frame (bench's own copies of the bodies included); GCs gen0/1/2: {Collections.gen0}/{Collections.gen1}/{Collections.gen2}");
            Console.WriteLine("where a frame's time goes (mean per frame):");
            for (int i = 0; i < PhaseMs.Length; i++)
            {
                // The share is taken of the mean frame, so 0.5 ms of a 2 ms frame prints as 25 %.
                double ms = PhaseMs[i] / Math.Max(1, Frames);
                Console.WriteLine($"  {FramePhases.Names[i],-34}: {Stats.F(ms)} ms  ({Stats.F(100 * ms / frameMean, 1)} %)");
            }
            // The slowest 1% of frames, phase by phase: where the spikes come from.
            var order = new List<int>();
            // Frame indices are sorted instead of the times, so each slow frame still leads to its
            // phases.
            for (int i = 0; i < FrameMs.Count; i++) order.Add(i);
            order.Sort((a, b) => FrameMs[b].CompareTo(FrameMs[a]));
            // Integer division rounds down, with a floor of one: 250 frames give 2, 60 frames give
            // 1.
            int slow = Math.Max(1, FrameMs.Count / 100);
            var slowPhases = new double[PhaseMs.Length];
            double slowFrame = 0;
            for (int k = 0; k < slow; k++)
            {
                slowFrame += FrameMs[order[k]];
                for (int i = 0; i < slowPhases.Length; i++) slowPhases[i] += FramePhaseMs[order[k]][i];
            }
            Console.WriteLine($"the slowest 1% ({slow} frames, {Stats.F(slowFrame / slow)} ms mean):");
            for (int i = 0; i < slowPhases.Length; i++)
                Console.WriteLine($"  {FramePhases.Names[i],-34}: {Stats.F(slowPhases[i] / slow)} ms");
            Console.WriteLine("frames by what happened in them (first match of: a block broke, a block's first hit, a miner died):");
            foreach (var kind in Enum.GetValues<FrameKind>())
            {
                var ms = new List<double>();
                var update = new List<double>();
                var physics = new List<double>();
                for (int i = 0; i < FrameMs.Count; i++)
                {
                    if (Kinds[i] != kind) continue;
                    ms.Add(FrameMs[i]);
                    // Slots 3 and 2 are printed as Update and physics below, so reordering
                    // FramePhases.Names means changing these indices too.
                    update.Add(FramePhaseMs[i][3]);
                    physics.Add(FramePhaseMs[i][2]);
                }
                // A kind that did not occur gets no line, which also keeps empty lists out of the
                // statistics.
                if (ms.Count == 0) continue;
                Console.WriteLine($"  {kind,-10}: {ms.Count,5} frames, median {Stats.F(Stats.Median(ms))} ms, mean {Stats.F(Stats.Mean(ms))} ms (Update {Stats.F(Stats.Mean(update))}, physics {Stats.F(Stats.Mean(physics))}), max {Stats.F(Stats.Percentile(ms, 100))} ms");
            }
            Console.WriteLine("===============================================================================");
        }
    }
}
