using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using CodeBase.Content;
using CodeBase.Crowd;
using CodeBase.Resources;
using Lode;

namespace Bench
{
    /// <summary>What the crowd does in a run: digs through a field of ore, or runs a track with no ore on it.</summary>
    public enum Scenario { Digging, Running }

    /// <summary>
    /// One run on the headless runtime: tutorial level 1 (no gate changes the crowd), the crowd filled to
    /// the asked size, PLAY pressed, then frames of 1/60 s timed one by one, each followed by as many
    /// steps of the bare world as the game took, from the state the game's step started from.
    /// </summary>
    public static class CrowdRun
    {
        private const int FieldColumns = 6;
        private const int FieldRows = 12;
        private const float FieldStartZ = 7f;
        public const int FieldBlocks = FieldColumns * FieldRows;
        // Digging ends half a second after the last block of the field breaks (or at the frame cap).
        private const int FramesAfterField = 30;
        // Running: ten seconds of track, or up to the finish line.
        public const int RunningFrames = 600;

        public static CrowdRunResult Run(Scenario scenario, int crowd, int maxFrames, bool withBare)
        {
            var result = new CrowdRunResult(scenario, crowd);
            using var rt = new HeadlessRuntime(seed: 7, logToFile: false);
            Preferences.SetInt("TutorialLevelNumber", 1);
            // A store after the first start keeps its drawing quality: the first start's measurement is a one-off, not play.
            Preferences.SetString(CustomTools.Data.PlayerDataManager.QualityKey, "high");
            GameContent.Register();
            GameScene.Register(Formation.Radius(crowd));
            SceneManager.LoadNow(GameScene.BuildIndex);

            var generator = Object.FindObjectsOfType<CrowdGenerator>()[0];
            Formation.Fill(generator, crowd);
            List<Ore> field;
            if (scenario == Scenario.Digging) field = BuildField();
            else
            {
                field = new List<Ore>();
                foreach (var ore in Object.FindObjectsOfType<Ore>()) Object.DestroyImmediate(ore.gameObject);
            }
            // Every block in the scene, the track's own with the field's: what happens to any of them marks a frame.
            var blocks = new List<Ore>(Object.FindObjectsOfType<Ore>());
            var flags = EventFlags.Install();
            var phases = FramePhases.Install();
            // The start pass must run (the trolley manager hides its load at Start) before play starts;
            // the menu pauses on its own first frame, and play starts after it.
            rt.Step(3);
            GameEvents.Get(GameEvents.PlayButtonDown).Raise();

            using var bare = BareWorld.FromScene(generator);
            if (withBare) phases.BeforePhysicsStep = bare.Capture;
            result.OreBlocks = field.Count;
            result.StaticBoxes = bare.StaticBoxes;
            result.FixedDeltaTime = Time.fixedDeltaTime;

            var movement = Object.FindObjectsOfType<CrowdMovement>()[0];
            int clearedAt = -1;
            int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
            int frames = scenario == Scenario.Running ? Math.Min(maxFrames, RunningFrames) : maxFrames;
            for (int frame = 0; frame < frames; frame++)
            {
                if (scenario == Scenario.Digging)
                {
                    if (clearedAt < 0 && field.TrueForAll(o => !o || !o.IsAlive)) clearedAt = frame;
                    if (clearedAt >= 0 && frame - clearedAt >= FramesAfterField) break;
                }
                else if (flags.Finished || flags.Defeated) break;
                int aliveBefore = CountAlive(blocks), presentBefore = CountPresent(blocks), untouchedBefore = CountUntouched(blocks), unitsBefore = generator.UnitsCount;
                bool finishedBefore = flags.Finished;
                long sentBefore = WebRequest.sentCount, completedBefore = WebRequest.completedCount;
                bool digging = movement.CountOfMiningUnits > 0;
                bare.BeginFrame();
                phases.BeginFrame();
                long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Engine.Frame();
                long t1 = Stopwatch.GetTimestamp();
                long bytes1 = GC.GetAllocatedBytesForCurrentThread();
                phases.EndFrame();

                double bareMs = 0;
                for (int s = 0; s < (withBare ? phases.FixedSteps : 0); s++) bareMs += bare.Step(Time.fixedDeltaTime, bare.Taken(s));
                // The first frame carries the PLAY press: the menu closes and the gameplay screen starts.
                var kind = frame == 0 ? FrameKind.PlayStarted
                    : CountAlive(blocks) < aliveBefore ? FrameKind.BlockBroke
                    : CountPresent(blocks) < presentBefore ? FrameKind.BlockRemoved
                    : CountUntouched(blocks) < untouchedBefore ? FrameKind.FirstHit
                    : generator.UnitsCount < unitsBefore ? FrameKind.MinerDied
                    : flags.Finished && !finishedBefore ? FrameKind.Finished
                    : WebRequest.sentCount != sentBefore || WebRequest.completedCount != completedBefore ? FrameKind.WebRequest
                    : FrameKind.Plain;
                // The probe's copy of the bodies is bench work, not the frame's.
                result.Add(Stats.Ms(t1 - t0 - phases.ProbeTicks), phases.FixedSteps, bareMs, digging || movement.CountOfMiningUnits > 0,
                    kind, bytes1 - bytes0 - phases.ProbeBytes, phases.Ticks, phases.Bytes);
            }
            result.Collections = (GC.CollectionCount(0) - gc0, GC.CollectionCount(1) - gc1, GC.CollectionCount(2) - gc2);
            result.UnitsLeft = generator.UnitsCount;
            result.BlocksLeft = field.FindAll(o => o && o.IsAlive).Count;
            result.ClearedAtFrame = clearedAt;
            result.CrowdZ = generator.transform.position.Z;
            result.End = scenario == Scenario.Digging ? (clearedAt >= 0 ? $"field cleared at frame {clearedAt}" : "frame cap, field not cleared")
                : flags.Finished ? "finish line" : flags.Defeated ? "defeat" : $"{RunningFrames} frames";
            return result;
        }

        private static int CountAlive(List<Ore> field)
        {
            int n = 0;
            foreach (var o in field) if (o && o.IsAlive) n++;
            return n;
        }

        private static int CountPresent(List<Ore> field)
        {
            int n = 0;
            foreach (var o in field) if (o) n++;
            return n;
        }

        private static int CountUntouched(List<Ore> field)
        {
            int n = 0;
            foreach (var o in field) if (o && o.FragmentsLeft == 8 && o.CurrentStrength >= OreTemplates.Strength(o.GetOreType())) n++;
            return n;
        }

        /// <summary>A field of blocks across the track in front of the crowd, bands of the three ore types.</summary>
        public static List<Ore> BuildField()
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
