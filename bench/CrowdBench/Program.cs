using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using CodeBase.Content;
using CodeBase.Crowd;
using CodeBase.Resources;
using CustomTools.Event;
using Lode;

namespace Bench
{
    /// <summary>
    /// A full formation (circle spawn radius 10, 217 miners) running and digging through a field of
    /// ore blocks on the headless runtime, timed per 1/60 s frame, with the same bodies stepped in a
    /// bare Jitter2 world in the same run, frame by frame.
    /// </summary>
    public static class Program
    {
        private const int FullFormation = 217;
        private const int FieldColumns = 6;
        private const int FieldRows = 12;
        private const float FieldStartZ = 7f;
        // A run ends half a second after the last block of the field breaks (or at this cap).
        private const int MaxFrames = 3000;
        private const int FramesAfterField = 30;
        private const int MeasuredRuns = 3;

        private static readonly CrowdScenarioResult Empty = new();
        private static bool s_noBare;

        public static int Main(string[] args)
        {
            Log.Echo = false;
            using var log = Log.Capture();
            // --no-bare leaves the bare world out (for profiling the game's side alone); a number caps the frames.
            bool noBare = Array.IndexOf(args, "--no-bare") >= 0;
            int frames = MaxFrames;
            foreach (var a in args) if (int.TryParse(a, out int f) && f > 0) frames = f;
            s_noBare = noBare;
            if (Array.IndexOf(args, "--ops") >= 0) return Operations();
            Console.WriteLine("CrowdBench: warm-up run...");
            Run(frames, measure: false);
            var all = new CrowdScenarioResult();
            for (int i = 0; i < MeasuredRuns; i++)
            {
                Console.WriteLine($"CrowdBench: measured run {i + 1}/{MeasuredRuns}...");
                all.Add(Run(frames, measure: true));
            }
            all.Print();
            var errors = log.Errors;
            Console.WriteLine($"log errors during the runs: {errors.Count}{(errors.Count > 0 ? " (first: " + FirstLine(errors[0]) + ")" : "")}");
            return 0;
        }

        private static CrowdScenarioResult Run(int frames, bool measure)
        {
            var result = new CrowdScenarioResult();
            using var rt = new HeadlessRuntime(seed: 7, logToFile: false);
            // Tutorial 1: a track with ore only, so no gate changes the crowd under the bench.
            Preferences.SetInt("TutorialLevelNumber", 1);
            GameContent.Register();
            SceneManager.LoadNow(GameScene.BuildIndex);

            var generator = Object.FindObjectsOfType<CrowdGenerator>()[0];
            generator.SpawnUnits(FullFormation - generator.UnitsCount);
            if (generator.UnitsCount != FullFormation)
                throw new InvalidOperationException($"The formation holds {generator.UnitsCount} units, expected {FullFormation}");
            var field = BuildField();
            int blocks = field.Count;
            var phases = FramePhases.Install();
            // One frame first: the start pass must run (the trolley manager hides its load at Start)
            // before play starts, as it does when the player presses start.
            rt.Step(3); // the menu pauses on its own first frame; play starts after it
            GameEvents.Get(GameEvents.PlayButtonDown).Raise();

            using var bare = BareWorld.FromScene(generator);
            var snapshots = new List<BareWorld.Snapshot>();
            if (!s_noBare) phases.BeforePhysicsStep = () => snapshots.Add(bare.Capture());
            result.Units = generator.UnitsCount;
            result.OreBlocks = blocks;
            result.StaticBoxes = bare.StaticBoxes;
            result.FixedDeltaTime = Time.fixedDeltaTime;

            var movement = Object.FindObjectsOfType<CrowdMovement>()[0];
            int clearedAt = -1;
            long allocated0 = GC.GetAllocatedBytesForCurrentThread();
            int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
            for (int frame = 0; frame < frames; frame++)
            {
                if (clearedAt < 0 && field.TrueForAll(o => !o || !o.IsAlive)) clearedAt = frame;
                if (clearedAt >= 0 && frame - clearedAt >= FramesAfterField) break;
                snapshots.Clear();
                int aliveBefore = CountAlive(field), untouchedBefore = CountUntouched(field), unitsBefore = generator.UnitsCount;
                phases.BeginFrame();
                long t0 = Stopwatch.GetTimestamp();
                Engine.Frame();
                long t1 = Stopwatch.GetTimestamp();
                phases.EndFrame();

                // The bare world takes the same number of fixed steps as the game did this frame.
                double bareMs = 0;
                for (int s = 0; s < (s_noBare ? 0 : phases.FixedSteps); s++)
                {
                    double stepMs = bare.Step(Time.fixedDeltaTime, snapshots[s]);
                    bareMs += stepMs;
                    if (measure) result.BareStepMs.Add(stepMs);
                }
                if (!measure) continue;
                // The probe's copy of the bodies is bench work, not the frame's.
                double frameMs = Stats.Ms(t1 - t0 - phases.ProbeTicks);
                result.FrameMs.Add(frameMs);
                result.BarePerFrameMs.Add(bareMs);
                if (movement.CountOfMiningUnits > 0) result.DiggingFrameMs.Add(frameMs);
                var framePhases = new double[FramePhases.Names.Length];
                for (int p = 0; p < framePhases.Length; p++) framePhases[p] = Stats.Ms(phases.Ticks[p]);
                for (int p = 0; p < framePhases.Length; p++) result.PhaseMs[p] += framePhases[p];
                result.FramePhaseMs.Add(framePhases);
                var kind = CountAlive(field) < aliveBefore ? FrameKind.BlockBroke
                    : CountUntouched(field) < untouchedBefore ? FrameKind.FirstHit
                    : generator.UnitsCount < unitsBefore ? FrameKind.MinerDied
                    : FrameKind.Plain;
                result.Kinds.Add(kind);
                result.Frames++;
                result.FixedSteps += phases.FixedSteps;
            }
            result.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated0;
            result.Collections = (GC.CollectionCount(0) - gc0, GC.CollectionCount(1) - gc1, GC.CollectionCount(2) - gc2);
            result.UnitsLeft = generator.UnitsCount;
            result.BlocksLeft = field.FindAll(o => o && o.IsAlive).Count;
            result.ClearedAtFrame = clearedAt;
            result.CrowdZ = generator.transform.position.Z;
            return measure ? result : Empty;
        }

        /// <summary>--ops: what single engine operations cost in the bench's scene (2,500+ renderers).</summary>
        private static int Operations()
        {
            using var rt = new HeadlessRuntime(seed: 7, logToFile: false);
            Preferences.SetInt("TutorialLevelNumber", 1);
            GameContent.Register();
            SceneManager.LoadNow(GameScene.BuildIndex);
            var generator = Object.FindObjectsOfType<CrowdGenerator>()[0];
            generator.SpawnUnits(FullFormation - generator.UnitsCount);
            var field = BuildField();
            rt.Step(2);
            int renderers = Object.FindObjectsOfType<Renderer>().Length;
            var oldest = Object.FindObjectsOfType<Renderer>()[0];
            var block = field[0].GetComponent<MeshRenderer>()!;
            const int N = 2000;
            double Time(Action a)
            {
                for (int i = 0; i < 50; i++) a();
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < N; i++) a();
                return Stats.Ms(Stopwatch.GetTimestamp() - t0) * 1000.0 / N;
            }
            double oldToggle = Time(() => { oldest.enabled = false; oldest.enabled = true; });
            double blockToggle = Time(() => { block.enabled = false; block.enabled = true; });
            var edges = field[1].transform.GetChild(0).gameObject;
            int edgeRenderers = edges.GetComponentsInChildren<Renderer>().Length;
            double edgesToggle = Time(() => { edges.SetActive(false); edges.SetActive(true); });
            Console.WriteLine($"==== CrowdBench --ops: single operations with {renderers} renderers in the scene ====");
            Console.WriteLine($"disable + enable the oldest renderer : {Stats.F(oldToggle, 2)} us");
            Console.WriteLine($"disable + enable an ore block's      : {Stats.F(blockToggle, 2)} us");
            Console.WriteLine($"deactivate + activate a block's edges ({edgeRenderers} renderers): {Stats.F(edgesToggle, 2)} us");
            return 0;
        }

        private static int CountAlive(List<Ore> field)
        {
            int n = 0;
            foreach (var o in field) if (o && o.IsAlive) n++;
            return n;
        }

        private static int CountUntouched(List<Ore> field)
        {
            int n = 0;
            foreach (var o in field) if (o && o.FragmentsLeft == 8 && o.CurrentStrength >= OreTemplates.Strength(o.GetOreType())) n++;
            return n;
        }

        private static string FirstLine(string s)
        {
            int n = s.IndexOf('\n');
            return n < 0 ? s : s[..n];
        }

        /// <summary>A field of blocks across the track in front of the crowd, bands of the three ore types.</summary>
        private static List<Ore> BuildField()
        {
            var holder = new GameObject("BenchOreField");
            var field = new List<Ore>();
            for (int row = 0; row < FieldRows; row++)
            {
                var type = (OreType)(row / 4 % 3);
                var template = Templates.Get<Ore>(OreTemplates.BlockName(type));
                for (int col = 0; col < FieldColumns; col++)
                {
                    var at = new Vector3(-2.5f + col, OreTemplates.BlockSize / 2f, FieldStartZ + row);
                    var ore = Object.Instantiate(template, at, Quaternion.Identity);
                    ore.transform.SetParent(holder.transform, true);
                    field.Add(ore);
                }
            }
            return field;
        }
    }
}
