using System;
using System.Collections.Generic;

namespace Bench
{
    /// <summary>
    /// What happened in a frame. A block breaks over two frames: the hit that takes its last strength
    /// (BlockBroke), then its own next update, which sends its part flying, leaves its dust and takes
    /// it away (BlockRemoved). WebRequest: the engine sent a web request or applied a reply in the frame
    /// (the analytics ping, and with no server here its logged failure).
    /// </summary>
    public enum FrameKind { Plain, PlayStarted, FirstHit, BlockBroke, BlockRemoved, MinerDied, Finished, WebRequest }

    /// <summary>The frames of one or more runs of one scenario at one crowd size, and the figures they give.</summary>
    public sealed class CrowdRunResult(Scenario scenario, int crowd)
    {
        public readonly Scenario Scenario = scenario;
        public readonly int Crowd = crowd;
        public readonly List<double> FrameMs = new(4096);
        public readonly List<int> Steps = new(4096);
        public readonly List<double> BareMs = new(4096);
        public readonly List<bool> Digging = new(4096);
        public readonly List<FrameKind> Kinds = new(4096);
        public readonly List<long> Bytes = new(4096);
        public readonly List<double> Phases = new(4096 * 7);
        public readonly List<long> PhaseBytes = new(4096 * 7);
        public int OreBlocks, StaticBoxes, UnitsLeft, BlocksLeft, ClearedAtFrame, Runs = 1;
        public float FixedDeltaTime, CrowdZ;
        public string End = "";
        public (int gen0, int gen1, int gen2) Collections;

        public int Frames => FrameMs.Count;

        public void Add(double frameMs, int steps, double bareMs, bool digging, FrameKind kind, long bytes, long[] phaseTicks, long[] phaseBytes)
        {
            FrameMs.Add(frameMs);
            Steps.Add(steps);
            BareMs.Add(bareMs);
            Digging.Add(digging);
            Kinds.Add(kind);
            Bytes.Add(bytes);
            foreach (var t in phaseTicks) Phases.Add(Stats.Ms(t));
            PhaseBytes.AddRange(phaseBytes);
        }

        public double Phase(int frame, int phase) => Phases[frame * FramePhases.Names.Length + phase];
        public long PhaseAllocated(int frame, int phase) => PhaseBytes[frame * FramePhases.Names.Length + phase];

        public void Append(CrowdRunResult run)
        {
            FrameMs.AddRange(run.FrameMs);
            Steps.AddRange(run.Steps);
            BareMs.AddRange(run.BareMs);
            Digging.AddRange(run.Digging);
            Kinds.AddRange(run.Kinds);
            Bytes.AddRange(run.Bytes);
            Phases.AddRange(run.Phases);
            PhaseBytes.AddRange(run.PhaseBytes);
            (OreBlocks, StaticBoxes, UnitsLeft, BlocksLeft, ClearedAtFrame, FixedDeltaTime, CrowdZ, End) =
                (run.OreBlocks, run.StaticBoxes, run.UnitsLeft, run.BlocksLeft, run.ClearedAtFrame, run.FixedDeltaTime, run.CrowdZ, run.End);
            Collections = (Collections.gen0 + run.Collections.gen0, Collections.gen1 + run.Collections.gen1, Collections.gen2 + run.Collections.gen2);
            Runs++;
        }

        /// <summary>
        /// The frames the ratio is taken on: exactly one physics step (a frame with none would pull the
        /// figures down), and for digging only frames in which a miner digs.
        /// </summary>
        public List<int> Compared()
        {
            var idx = new List<int>();
            for (int i = 0; i < Frames; i++)
                if (Steps[i] == 1 && (Scenario != Scenario.Digging || Digging[i])) idx.Add(i);
            return idx;
        }

        public static List<double> Pick(List<double> values, List<int> idx) => idx.ConvertAll(i => values[i]);

        /// <summary>Mean and median frame and bare step on the compared frames.</summary>
        public (double frameMean, double frameMedian, double bareMean, double bareMedian, int count) OneStep()
        {
            var idx = Compared();
            var f = Pick(FrameMs, idx);
            var b = Pick(BareMs, idx);
            return (Stats.Mean(f), Stats.Median(f), Stats.Mean(b), Stats.Median(b), idx.Count);
        }

        /// <summary>Steady frames: not the frame play started, nothing broke or was taken away, no first hit, no miner died, no web request sent or answered, one step.</summary>
        public (int steady, int zero, double meanBytes, long maxBytes) SteadyAllocation()
        {
            int steady = 0, zero = 0;
            long sum = 0, max = 0;
            for (int i = 0; i < Frames; i++)
            {
                if (!IsSteady(i)) continue;
                steady++;
                if (Bytes[i] == 0) zero++;
                sum += Bytes[i];
                max = Math.Max(max, Bytes[i]);
            }
            return (steady, zero, steady == 0 ? double.NaN : (double)sum / steady, max);
        }

        public bool IsSteady(int frame) => Kinds[frame] == FrameKind.Plain && Steps[frame] == 1;

        public double MeanBytes()
        {
            long sum = 0;
            foreach (var b in Bytes) sum += b;
            return Frames == 0 ? double.NaN : (double)sum / Frames;
        }
    }
}
