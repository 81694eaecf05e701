using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using CodeBase.Content;
using CodeBase.Crowd;
using Lode;
using Lode.Raylib;

namespace Bench
{
    /// <summary>
    /// The real window (540×960) on a usual level with a full formation, frame rate unlimited, in
    /// blocks of frames alternating with a bare Raylib loop that draws the same meshes at the same
    /// places (taken from the scene just before each bare block). Run under xvfb-run.
    /// </summary>
    public static class Program
    {
        private const int FullFormation = 217;
        private const int DefaultBlocks = 24;
        private const int DefaultFramesPerBlock = 25;
        private const int WarmUpFrames = 120;
        private const int RunWarmUpFrames = 30;

        public static int Main(string[] args)
        {
            int perBlock = DefaultFramesPerBlock, Blocks = DefaultBlocks;
            string? screenshot = null;
            for (int a = 0; a < args.Length; a++)
            {
                if (args[a] == "--screenshot" && a + 1 < args.Length) { screenshot = args[a + 1]; a++; }
                else if (args[a] == "--blocks" && a + 1 < args.Length && int.TryParse(args[a + 1], out int b) && b > 0) { Blocks = b; a++; }
                else if (args[a] == "--frames-per-block" && a + 1 < args.Length && int.TryParse(args[a + 1], out int f) && f > 0) { perBlock = f; a++; }
                else
                {
                    Console.Error.WriteLine($"Unknown argument \"{args[a]}\". Usage: WindowFps [--blocks N] [--frames-per-block N] [--screenshot FILE]");
                    return 2;
                }
            }
            Log.Echo = false;
            using var log = Log.Capture();
            var buildData = Path.Combine(AppContext.BaseDirectory, "data");
            var userData = Path.Combine(Path.GetTempPath(), "bench-window-" + Guid.NewGuid().ToString("N"));
            RaylibPlatform window;
            try
            {
                window = new RaylibPlatform(Path.Combine(buildData, "fonts"), RaylibPlatform.DefaultWidth, RaylibPlatform.DefaultHeight, "Crowd Miners bench");
            }
            catch (Exception e) when (e is NoDisplayException or WindowException)
            {
                Console.Error.WriteLine(e.Message);
                return 3;
            }
            try
            {
                var clock = new PausedClockPlatform(window);
                Engine.Start(clock, new EngineOptions { DataPath = buildData, PersistentDataPath = userData, LogToFile = false, Seed = 5 });
                Preferences.Open();
                // The ore tutorial: no gate thins the full formation while it is measured.
                Preferences.SetInt("TutorialLevelNumber", 1);
                GameContent.Register();
                SceneManager.LoadNow(GameScene.BuildIndex);
                var phases = FramePhases.Install();
                var ours = new List<double>();
                var oursRender = new List<double>();
                var raw = new List<double>();
                var runs = new List<string>();
                int renderers = 0, groups = 0, bareCalls = 0, oursCalls = 0, blocks = 0;
                string level = "?";
                using var bare = new BareDrawer();
                for (int run = 0; blocks < Blocks; run++)
                {
                    if (run > 0) SceneManager.LoadNow(GameScene.BuildIndex);
                    var flags = EventFlags.Install();
                    // The menu pauses on its own first frame; play starts after it.
                    for (int i = 0; i < 3; i++) Engine.Frame();
                    var generator = Object.FindObjectsOfType<CrowdGenerator>()[0];
                    generator.SpawnUnits(FullFormation - generator.UnitsCount);
                    level = CodeBase.Levels.LevelsManager.Instance.LoadedLevel is { } l && l ? l.name : "?";
                    Application.targetFrameRate = -1;
                    if (run == 0)
                    {
                        // Warm-up on the menu, the formation standing at the start: the level is
                        // not used up before it is measured.
                        Console.WriteLine($"WindowFps: warm-up ({WarmUpFrames} frames each)...");
                        for (int i = 0; i < WarmUpFrames; i++) Engine.Frame();
                        clock.Pause();
                        bare.Snapshot();
                        for (int i = 0; i < WarmUpFrames; i++) bare.DrawFrame();
                        clock.Resume();
                    }

                    // Play is pressed as a player would: the menu closes and the gameplay screen opens.
                    GameEvents.Get(GameEvents.PlayButtonDown).Raise();
                    Engine.Frame();
                    // After the gameplay screen's fps counter has set its own rate.
                    Application.targetFrameRate = -1;
                    for (int i = 0; i < RunWarmUpFrames; i++) Engine.Frame();
                    float startZ = generator.transform.position.Z;
                    int unitsAtStart = generator.UnitsCount, runFrames = 0;
                    // Blocks until the crowd crosses the finish line; the finish itself is not play.
                    while (blocks < Blocks && !flags.Finished && !flags.Defeated)
                    {
                        if (blocks % 4 == 0) Console.WriteLine($"WindowFps: block {blocks + 1}/{Blocks} (run {run + 1}): {perBlock} frames of the game, then {perBlock} of the bare loop...");
                        int frames = 0;
                        for (; frames < perBlock && !flags.Finished && !flags.Defeated; frames++)
                        {
                            phases.BeginFrame();
                            long t0 = Stopwatch.GetTimestamp();
                            Engine.Frame();
                            long t1 = Stopwatch.GetTimestamp();
                            phases.EndFrame();
                            ours.Add(Stats.Ms(t1 - t0));
                            oursRender.Add(Stats.Ms(phases.Ticks[6]));
                        }
                        runFrames += frames;
                        blocks++;
                        // The second block of the first run: the formation in the middle of the track.
                        if (blocks == 2 && screenshot != null) { window.RequestScreenshot(Path.GetFullPath(screenshot)); Engine.Frame(); }
                        clock.Pause();
                        bare.Snapshot();
                        renderers += bare.Renderers;
                        groups += bare.Groups;
                        oursCalls += OursDrawCalls();
                        for (int i = 0; i < frames; i++)
                        {
                            long t0 = Stopwatch.GetTimestamp();
                            bare.DrawFrame();
                            raw.Add(Stats.Ms(Stopwatch.GetTimestamp() - t0));
                        }
                        bareCalls += bare.DrawCalls;
                        clock.Resume();
                    }
                    if (runFrames == 0)
                    {
                        Console.Error.WriteLine($"WindowFps: run {run + 1} of {level} ended before any frame was measured");
                        return 1;
                    }
                    string end = flags.Finished ? "finish line" : flags.Defeated ? "defeat" : "last block";
                    runs.Add($"{runFrames} frames, z {Stats.F(startZ, 1)} to {Stats.F(generator.transform.position.Z, 1)} ({end}), miners {unitsAtStart} to {generator.UnitsCount}");
                }

                var empty = new List<double>();
                for (int i = 0; i < perBlock * 4; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    bare.DrawEmptyFrame();
                    empty.Add(Stats.Ms(Stopwatch.GetTimestamp() - t0));
                }

                double oursMean = Stats.Mean(ours), rawMean = Stats.Mean(raw);
                double fps = 1000.0 / oursMean, rawFps = 1000.0 / rawMean;
                double ratio = oursMean / rawMean;
                Console.WriteLine();
                Console.WriteLine("==== WindowFps: the window at 540x960, target frame rate off, beside a bare Raylib loop ====");
                Console.WriteLine($"machine                : {Stats.Machine()}");
                Console.WriteLine($"display                : DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}, window {Display.width}x{Display.height}, 4x MSAA, GL renderer \"{GlRenderer()}\"");
                Console.WriteLine($"level                  : {level}, from the play press to the finish line, {FullFormation} miners at the start");
                for (int r = 0; r < runs.Count; r++) Console.WriteLine($"  run {r + 1}                : {runs[r]}");
                Console.WriteLine($"drawn                  : {renderers / blocks} renderers in {groups / blocks} mesh/material groups (mean over blocks)");
                Console.WriteLine($"triangles per frame    : {bare.Triangles}; heaviest groups: {string.Join("; ", bare.HeaviestGroups(4))}");
                Console.WriteLine($"draw calls             : ours ~{oursCalls / blocks} (groups of 8+ instanced, smaller ones one call each, transparent one each), bare {bareCalls / blocks} (one per group)");
                Console.WriteLine($"frames                 : {ours.Count} of ours, {raw.Count} bare, in {blocks} alternating blocks (up to {perBlock} frames each, fewer where a run ends)");
                Console.WriteLine($"ours                   : {Stats.F(fps, 1)} fps   (frame {Stats.F(oursMean)} ms mean, {Stats.F(Stats.Median(ours))} median, p90 {Stats.F(Stats.Percentile(ours, 90))})");
                Console.WriteLine($"  of which drawing     : {Stats.F(Stats.Mean(oursRender))} ms mean (render + swap + end of frame), the rest is simulation");
                Console.WriteLine($"bare Raylib loop       : {Stats.F(rawFps, 1)} fps   (frame {Stats.F(rawMean)} ms mean, {Stats.F(Stats.Median(raw))} median, p90 {Stats.F(Stats.Percentile(raw, 90))})");
                Console.WriteLine($"empty frame            : {Stats.F(1000.0 / Stats.Mean(empty), 1)} fps   (clear + swap only: {Stats.F(Stats.Mean(empty))} ms mean, {empty.Count} frames; the window's floor)");
                Console.WriteLine($"ratio of frame times   : {Stats.F(ratio, 2)}x mean ({Stats.F(Stats.Median(ours) / Stats.Median(raw), 2)}x median)");
                Console.WriteLine($"targets                : >= 60 fps: {(fps >= 60 ? "met" : "NOT met")}; ours <= 1.3x bare: {(ratio <= 1.3 ? "met" : "NOT met")}");
                Console.WriteLine("==============================================================================================");
                var errors = log.Errors;
                Console.WriteLine($"log errors during the run: {errors.Count}{(errors.Count > 0 ? " (first: " + errors[0].Split('\n')[0] + ")" : "")}");
                return 0;
            }
            finally
            {
                Engine.Shutdown();
                window.Dispose();
                try { Directory.Delete(userData, true); } catch (IOException) { }
            }
        }

        [System.Runtime.InteropServices.DllImport("libGL.so.1")]
        private static extern IntPtr glGetString(uint name);

        private static string GlRenderer()
        {
            try { return System.Runtime.InteropServices.Marshal.PtrToStringAnsi(glGetString(0x1F01)) ?? "?"; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return "?"; }
        }

        /// <summary>How many draw calls the backend makes for the scene as it is now (its grouping rule).</summary>
        private static int OursDrawCalls()
        {
            var groups = new Dictionary<(Lode.Mesh, Lode.Material?, bool), int>();
            int transparent = 0;
            var frustum = new System.Numerics.Plane[GeometryUtility.FrustumPlaneCount];
            GeometryUtility.CalculateFrustumPlanes(BareDrawer.DrawnCamera(), frustum);
            foreach (var r in Object.FindObjectsOfType<Renderer>())
            {
                if (!r.isVisible || !GeometryUtility.TestPlanesAABB(frustum, r.bounds)) continue;
                var mat = r.sharedMaterial;
                if (mat != null && mat.mode == MaterialMode.Transparent) { transparent++; continue; }
                var key = (r.drawnMesh!, mat, r.transform.localToWorldMatrix.GetDeterminant() < 0f);
                groups[key] = groups.TryGetValue(key, out int c) ? c + 1 : 1;
            }
            int calls = transparent;
            foreach (var c in groups.Values) calls += c >= 8 ? 1 : c;
            return calls;
        }
    }
}
