/*
 * Measures the game's frame times in its real window beside a bare raylib loop that draws the same
 * scene. Main reads the options, opens the window, starts the engine on a clock that can be
 * paused, then plays the level as often as needed to fill the blocks asked for. The local function
 * Block does the measuring: it times a stretch of game frames, pauses the clock, has BareDrawer
 * snapshot the scene, and times as many bare frames. Its results add up in one Measured per Stage,
 * from which the report at the end is printed. Exit codes are 0 for a finished report, 1 for a
 * defeat before anything was measured, 2 for bad arguments and 3 when no window could be opened.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;
using CodeBase.Content;
using CodeBase.Crowd;
using Lode;
using Lode.Raylib;

namespace Bench
{
    /// <summary>
    /// The real window (540×960) on the ore tutorial with a crowd of the asked size, frame rate
    /// unlimited, in blocks of frames alternating with a bare Raylib loop that draws the same meshes at
    /// the same places (taken from the scene just before each bare block). The menu, the run and the
    /// finish are measured apart. Run under xvfb-run.
    /// </summary>
    public static partial class Program
    {
        private const int DefaultRunBlocks = 24;
        private const int DefaultMenuBlocks = 6;
        private const int DefaultFinishBlocks = 12;
        private const int DefaultFramesPerBlock = 25;
        private const int DefaultLlvmpipeThreads = 8;
        /// <summary>
        /// Frames run unmeasured, once by the game and once by the bare loop, so that one-time
        /// costs such as compiling code and uploading meshes stay out of the figures.
        /// </summary>
        private const int WarmUpFrames = 120;
        private const int RunWarmUpFrames = 30;
        // The finish is over when the victory screen has had a second.
        private const int FramesAfterThrown = 60;

        // The goals, printed beside the figures they judge.
        private const double FpsGoalFullCrowd = 90.0;
        /// <summary>
        /// Applies to a crowd above Formation.FullCrowd; up to that size the higher goal holds.
        /// </summary>
        private const double FpsGoalBigCrowd = 60.0;
        private const double RatioGoal = 1.2;

        private const string Usage = "Usage: WindowFps [--crowd N] [--quality low|high] [--msaa] [--lp-threads N] [--blocks N] [--menu-blocks N] [--finish-blocks N] [--frames-per-block N] [--screenshot FILE]";

        private enum Stage { Menu, Run, Finish }

        /// <summary>
        /// What one stage gathers over its blocks. The lists hold one entry per frame, in
        /// milliseconds, and ours and oursRender stay in step. The counters are sums over blocks
        /// and are divided by blocks when printed.
        /// </summary>
        private sealed class Measured
        {
            public readonly List<double> ours = new(), oursRender = new(), bare = new();
            public int blocks, renderers, groups, oursCalls, bareCalls;
            public long triangles;
            public string heaviest = "";
            // Summed over the measured frames: each phase's time, and the physics steps taken.
            public readonly double[] phaseMs = new double[FramePhases.Names.Length];
            public long steps;
        }

        /// <summary>
        /// Calls libc directly because .NET on Unix keeps its own copy of the environment: a value
        /// set through Environment.SetEnvironmentVariable is not seen by native code that calls
        /// getenv.
        /// </summary>
        [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
        private static partial int SetEnv(string name, string value, int overwrite);

        public static int Main(string[] args)
        {
            int perBlock = DefaultFramesPerBlock, runBlocks = DefaultRunBlocks, menuBlocks = DefaultMenuBlocks, finishBlocks = DefaultFinishBlocks;
            int crowd = Formation.FullCrowd, lpThreads = DefaultLlvmpipeThreads;
            // The game's default: what it starts from and keeps on a machine that holds the frame rate.
            var quality = QualityLevel.High;
            string? screenshot = null;
            bool msaa = false;
            for (int a = 0; a < args.Length; a++)
            {
                int n = 0;
                // True when the next argument is a whole number of 0 or more. The cases narrow the
                // range from there: "--menu-blocks 0" is accepted and skips the menu, while
                // "--blocks 0" matches no case and ends in the usage error.
                bool number = a + 1 < args.Length && int.TryParse(args[a + 1], out n) && n >= 0;
                switch (args[a])
                {
                    // The value is consumed by moving a past it, here and in the other cases that
                    // take one. As the last argument, without a value, the option falls to the
                    // default case.
                    case "--screenshot" when a + 1 < args.Length: screenshot = args[++a]; break;
                    case "--msaa": msaa = true; break;
                    case "--blocks" when number && n > 0: runBlocks = n; a++; break;
                    case "--menu-blocks" when number: menuBlocks = n; a++; break;
                    case "--finish-blocks" when number: finishBlocks = n; a++; break;
                    case "--frames-per-block" when number && n > 0: perBlock = n; a++; break;
                    case "--crowd" when number && n >= 1 && n <= Formation.MaxCrowd: crowd = n; a++; break;
                    case "--lp-threads" when number && n >= 1: lpThreads = n; a++; break;
                    case "--quality" when a + 1 < args.Length && args[a + 1] is "low" or "high": quality = QualitySettings.Parse(args[++a]); break;
                    default:
                        Console.Error.WriteLine($"Unknown or out-of-range argument \"{args[a]}\" (--crowd takes 1 to {Formation.MaxCrowd}). {Usage}");
                        return 2;
                }
            }
            // Read by Mesa when the window's context is made: as many rasteriser threads as a weak machine has cores.
            SetEnv("LP_NUM_THREADS", lpThreads.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
            Log.Echo = false;
            // Keeps the log of the whole session; its errors are counted at the end of the report.
            using var log = Log.Capture();
            var buildData = Path.Combine(AppContext.BaseDirectory, "data");
            // A fresh directory per start, so saved preferences from an earlier bench cannot alter
            // the level. It is deleted in the finally below.
            var userData = Path.Combine(Path.GetTempPath(), "bench-window-" + Guid.NewGuid().ToString("N"));
            RaylibPlatform window;
            try
            {
                // The window sits outside the main try because there is nothing to shut down yet
                // if it cannot be opened.
                window = new RaylibPlatform(Path.Combine(buildData, "fonts"), RaylibPlatform.DefaultWidth, RaylibPlatform.DefaultHeight, "Crowd Miners bench", multisample: msaa);
            }
            catch (Exception e) when (e is NoDisplayException or WindowException)
            {
                Console.Error.WriteLine(e.Message);
                return 3;
            }
            try
            {
                // The engine sees the window through this clock, while the bench keeps the window
                // itself for ShowPending and screenshots.
                var clock = new PausedClockPlatform(window);
                CustomTools.Managers.QualityChooser.Requested = quality;
                Engine.Start(clock, new EngineOptions { DataPath = buildData, PersistentDataPath = userData, LogToFile = false, Seed = 5 });
                Preferences.Open();
                // The ore tutorial: no gate thins the crowd while it is measured.
                Preferences.SetInt("TutorialLevelNumber", 1);
                GameContent.Register();
                // The scene is registered with the radius of the formation asked for, so this has
                // to precede the first LoadNow.
                GameScene.Register(Formation.Radius(crowd));
                SceneManager.LoadNow(GameScene.BuildIndex);
                var phases = FramePhases.Install();
                var stages = new Dictionary<Stage, Measured> { [Stage.Menu] = new(), [Stage.Run] = new(), [Stage.Finish] = new() };
                var runs = new List<string>();
                string level = "?";
                // Created after the window, whose GL context its shaders need. Declared inside the
                // try, it is disposed before the finally closes that window.
                using var bare = new BareDrawer();
                // Starts out true when no screenshot was asked for, which also guards the later
                // use of the file name.
                bool shotTaken = screenshot == null;

                // One block of the game's frames, then as many of the bare loop drawing the same scene.
                int Block(Stage stage, Func<bool> over)
                {
                    var m = stages[stage];
                    int frames = 0;
                    // The stop condition is tested before each frame, so a block may come out
                    // shorter than perBlock, or empty.
                    for (; frames < perBlock && !over(); frames++)
                    {
                        phases.BeginFrame();
                        // The two timestamps enclose Engine.Frame alone; the bookkeeping of the
                        // phases stays outside.
                        long t0 = Stopwatch.GetTimestamp();
                        Engine.Frame();
                        long t1 = Stopwatch.GetTimestamp();
                        phases.EndFrame();
                        m.ours.Add(Stats.Ms(t1 - t0));
                        // Slot 6 is what the report prints as drawing time, so this index has to
                        // follow FramePhases if its phases are rearranged.
                        m.oursRender.Add(Stats.Ms(phases.Ticks[6]));
                        for (int p = 0; p < m.phaseMs.Length; p++) m.phaseMs[p] += Stats.Ms(phases.Ticks[p]);
                        m.steps += phases.FixedSteps;
                    }
                    // An empty block has no last entry to add to below and must not be counted,
                    // since the report divides by the number of blocks.
                    if (frames == 0) return 0;
                    // The window shows the block's last frame at the next one's start; the bare loop draws
                    // next, so that frame is shown now and the wait is its own.
                    long s0 = Stopwatch.GetTimestamp();
                    window.ShowPending();
                    double shown = Stats.Ms(Stopwatch.GetTimestamp() - s0);
                    // The wait is added to the frame it belongs to, in both lists: a last frame of
                    // 9 ms with 2 ms of showing counts as 11 ms.
                    m.ours[^1] += shown;
                    m.oursRender[^1] += shown;
                    m.blocks++;
                    // Paused until the bare frames are done, so the game's next frame does not see
                    // the time they took.
                    clock.Pause();
                    bare.Snapshot();
                    m.renderers += bare.Renderers;
                    m.groups += bare.Groups;
                    // Counted on the same still scene as the snapshot, so the two figures can be
                    // compared.
                    m.oursCalls += OursDrawCalls();
                    m.triangles += bare.Triangles;
                    // Overwritten by each block, so the report names the groups of the last one.
                    m.heaviest = string.Join("; ", bare.HeaviestGroups(4));
                    for (int i = 0; i < frames; i++)
                    {
                        long t0 = Stopwatch.GetTimestamp();
                        bare.DrawFrame();
                        m.bare.Add(Stats.Ms(Stopwatch.GetTimestamp() - t0));
                    }
                    // The count of the block's last bare frame stands for the whole block, since
                    // the groups do not change between snapshots.
                    m.bareCalls += bare.DrawCalls;
                    clock.Resume();
                    return frames;
                }

                // Plays the level again until both the run and the finish have their blocks. A run
                // that ends in defeat adds none to the finish, so one pass may not be enough.
                for (int run = 0; stages[Stage.Run].blocks < runBlocks || stages[Stage.Finish].blocks < finishBlocks; run++)
                {
                    // The first pass uses the scene loaded during start-up; later ones need a
                    // fresh one.
                    if (run > 0) SceneManager.LoadNow(GameScene.BuildIndex);
                    // Installed anew on each pass, so a finish or defeat from the previous run
                    // does not end this one at once.
                    var flags = EventFlags.Install();
                    // The menu pauses on its own first frame; play starts after it.
                    for (int i = 0; i < 3; i++) Engine.Frame();
                    var generator = Object.FindObjectsOfType<CrowdGenerator>()[0];
                    // Done before the warm-up and the menu blocks, so those already carry the full
                    // crowd.
                    Formation.Fill(generator, crowd);
                    level = CodeBase.Levels.LevelsManager.Instance.LoadedLevel is { } l && l ? l.name : "?";
                    Application.targetFrameRate = -1;
                    // Warm-up and menu are done on the first pass; later passes go straight to
                    // play.
                    if (run == 0)
                    {
                        Console.WriteLine($"WindowFps: warm-up ({WarmUpFrames} frames each), then the menu...");
                        for (int i = 0; i < WarmUpFrames; i++) Engine.Frame();
                        // Shows the game's last frame and stops its clock before the bare loop
                        // takes over the screen, in the same order as in Block.
                        window.ShowPending();
                        clock.Pause();
                        bare.Snapshot();
                        for (int i = 0; i < WarmUpFrames; i++) bare.DrawFrame();
                        clock.Resume();
                        // The menu with the crowd standing at the start; the level is not used up before play.
                        for (int b = 0; b < menuBlocks; b++) Block(Stage.Menu, static () => false);
                    }

                    // Play is pressed as a player would: the menu closes and the gameplay screen opens.
                    GameEvents.Get(GameEvents.PlayButtonDown).Raise();
                    Engine.Frame();
                    // After the gameplay screen's fps counter has set its own rate.
                    Application.targetFrameRate = -1;
                    // Leaves the change from menu to play out of the run's figures. The start
                    // position and crowd size in the report are read after these frames.
                    for (int i = 0; i < RunWarmUpFrames; i++) Engine.Frame();
                    float startZ = generator.transform.position.Z;
                    int unitsAtStart = generator.UnitsCount, runFrames = 0, finishFrames = 0;
                    while (!flags.Finished && !flags.Defeated)
                    {
                        // The run has its blocks but the finish may not, so the level is played on
                        // unmeasured until it ends.
                        if (stages[Stage.Run].blocks >= runBlocks) { Engine.Frame(); continue; }
                        // A progress line before every fourth block: with none, 4 or 8 done it
                        // announces block 1, 5 or 9.
                        if (stages[Stage.Run].blocks % 4 == 0) Console.WriteLine($"WindowFps: run block {stages[Stage.Run].blocks + 1}/{runBlocks} (run {run + 1})...");
                        // Stops the block at the finish line or at a defeat, so that frames of the
                        // finish are not counted as play.
                        runFrames += Block(Stage.Run, () => flags.Finished || flags.Defeated);
                        // The second block of the first run: the formation in the middle of the track.
                        if (!shotTaken && stages[Stage.Run].blocks == 2) { window.RequestScreenshot(Path.GetFullPath(screenshot!)); Engine.Frame(); shotTaken = true; }
                    }
                    float finishZ = generator.transform.position.Z;
                    // The number of finish frames measured when the throw was noticed, or -1
                    // before that.
                    int thrownAt = -1;
                    // After a defeat this loop is skipped. Otherwise it ends when the blocks are
                    // filled or enough frames have passed since the throw.
                    while (flags.Finished && stages[Stage.Finish].blocks < finishBlocks && (thrownAt < 0 || finishFrames - thrownAt < FramesAfterThrown))
                    {
                        // The total grows when a block returns, so the wait is counted in whole
                        // blocks: with 25 frames a block and the throw noticed at 75, it goes on
                        // to 100 and 125, and stops at 150, the first total at least 60 past the
                        // throw.
                        finishFrames += Block(Stage.Finish, () => thrownAt >= 0 && finishFrames - thrownAt >= FramesAfterThrown);
                        if (thrownAt < 0 && flags.Thrown) thrownAt = finishFrames;
                    }
                    string end = flags.Finished ? "finish line" : flags.Defeated ? "defeat" : "last block";
                    runs.Add($"run: {runFrames} frames measured, z {Stats.F(startZ, 1)} to {Stats.F(finishZ, 1)} ({end}), miners {unitsAtStart} to {generator.UnitsCount}; finish: {finishFrames} frames measured{(flags.Thrown ? ", ore thrown into the chests" : "")}");
                    // With no run block measured in any pass so far, the report would have nothing
                    // to say about play, so the bench gives up with code 1.
                    if (flags.Defeated && stages[Stage.Run].blocks == 0)
                    {
                        Console.Error.WriteLine($"WindowFps: run {run + 1} of {level} ended in defeat before any frame was measured");
                        return 1;
                    }
                }

                // Gets the game's last frame out of the way, so its swap is not charged to the
                // first empty frame.
                window.ShowPending();
                var empty = new List<double>();
                for (int i = 0; i < perBlock * 4; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    bare.DrawEmptyFrame();
                    empty.Add(Stats.Ms(Stopwatch.GetTimestamp() - t0));
                }

                // The goal is chosen by crowd size: a crowd of exactly Formation.FullCrowd is
                // still held to 90 fps.
                double fpsGoal = crowd <= Formation.FullCrowd ? FpsGoalFullCrowd : FpsGoalBigCrowd;
                Console.WriteLine();
                Console.WriteLine("==== WindowFps: the window at 540x960, target frame rate off, beside a bare Raylib loop ====");
                Console.WriteLine($"machine                : {Stats.Machine()}");
                Console.WriteLine($"display                : DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}, window {Display.width}x{Display.height}, quality {(quality == QualityLevel.Low ? "low (no smoothing, coarse far meshes)" : msaa ? "high, 4x MSAA in place of the edge-smoothing pass (the bare loop draws multisampled too)" : "high (edge-smoothing pass)")}, GL renderer \"{GlRenderer()}\", LP_NUM_THREADS={lpThreads}");
                Console.WriteLine($"level                  : {level}, {crowd} miners at the start (formation radius {Formation.Radius(crowd)})");
                for (int r = 0; r < runs.Count; r++) Console.WriteLine($"  level played {r + 1,-3}     : {runs[r]}");
                Console.WriteLine($"empty frame            : {Stats.F(1000.0 / Stats.Mean(empty), 1)} fps   (clear + swap only: {Stats.F(Stats.Mean(empty))} ms mean, {empty.Count} frames; the window's floor)");
                foreach (var (stage, m) in stages)
                {
                    Console.WriteLine();
                    string what = stage switch
                    {
                        Stage.Menu => "the main menu, the crowd standing at the start",
                        Stage.Run => "play, from the PLAY press to the finish line",
                        _ => "the finish, from the finish line to a second after the ore is thrown into the chests",
                    };
                    Console.WriteLine($"---- {stage.ToString().ToLowerInvariant()}: {what} ----");
                    // A stage can be empty, for instance with "--menu-blocks 0"; leaving here
                    // avoids the integer divisions by zero below.
                    if (m.blocks == 0)
                    {
                        Console.WriteLine("not measured");
                        continue;
                    }
                    double oursMean = Stats.Mean(m.ours), bareMean = Stats.Mean(m.bare);
                    // The rate comes from the mean frame time, not from a mean of rates: frames of
                    // 5 and 15 ms give 1000 / 10 = 100 fps, where averaging 200 and 66.7 would
                    // claim 133.
                    double fps = 1000.0 / oursMean, ratio = oursMean / bareMean;
                    // Whole-number division, so the means are rounded down: 7 groups over 2 blocks
                    // print as 3.
                    Console.WriteLine($"drawn                  : {m.renderers / m.blocks} renderers in {m.groups / m.blocks} mesh/material groups, {m.triangles / m.blocks} triangles (means over blocks); heaviest groups at the last block: {m.heaviest}");
                    Console.WriteLine($"draw calls             : ours ~{m.oursCalls / m.blocks} (groups of 2+ instanced, single renderers and transparent ones one call each), bare {m.bareCalls / m.blocks} (one per group)");
                    Console.WriteLine($"frames                 : {m.ours.Count} of ours, {m.bare.Count} bare, in {m.blocks} alternating blocks (up to {perBlock} frames each)");
                    Console.WriteLine($"ours                   : {Stats.F(fps, 1)} fps (goal >= {fpsGoal} at {crowd} miners: {Goal(fps >= fpsGoal)})   (frame {Stats.F(oursMean)} ms mean, {Stats.F(Stats.Median(m.ours))} median, p90 {Stats.F(Stats.Percentile(m.ours, 90))})");
                    Console.WriteLine($"  of which drawing     : {Stats.F(Stats.Mean(m.oursRender))} ms mean (render + swap + end of frame), the rest is simulation");
                    var simulation = new List<string>();
                    // The last phase is left out of this list, and the sums are divided by frames,
                    // not by blocks.
                    for (int p = 0; p < m.phaseMs.Length - 1; p++) simulation.Add($"{FramePhases.Names[p]} {Stats.F(m.phaseMs[p] / m.ours.Count)}");
                    Console.WriteLine($"  simulation (ms/frame): {string.Join(", ", simulation)}; {Stats.F((double)m.steps / m.ours.Count, 2)} physics steps a frame");
                    double bareFps = 1000.0 / bareMean;
                    // A fps goal the bare loop misses too is one this machine cannot show.
                    string reach = bareFps >= fpsGoal ? $"reaches the {fpsGoal} fps goal" : $"below the {fpsGoal} fps goal itself: this machine cannot show it";
                    Console.WriteLine($"bare Raylib loop       : {Stats.F(bareFps, 1)} fps, {reach}   (frame {Stats.F(bareMean)} ms mean, {Stats.F(Stats.Median(m.bare))} median, p90 {Stats.F(Stats.Percentile(m.bare, 90))})");
                    Console.WriteLine($"ratio of frame times   : {Stats.F(ratio, 2)}x by means (goal <= {RatioGoal}x: {Goal(ratio <= RatioGoal)}), {Stats.F(Stats.Median(m.ours) / Stats.Median(m.bare), 2)}x by medians");
                }
                Console.WriteLine("==============================================================================================");
                var errors = log.Errors;
                // Gives the number of errors and the first line of the first one, so a long stack
                // trace does not flood the report. Errors do not change the exit code.
                Console.WriteLine($"log errors during the run: {errors.Count}{(errors.Count > 0 ? " (first: " + errors[0].Split('\n')[0] + ")" : "")}");
                return 0;
            }
            finally
            {
                // The engine is shut down while its window still exists, and the data directory
                // goes last, once the engine no longer uses it. This also runs on the early return
                // after a defeat.
                Engine.Shutdown();
                window.Dispose();
                try { Directory.Delete(userData, true); } catch (IOException) { }
            }
        }

        private static string Goal(bool met) => met ? "met" : "NOT met";

        /// <summary>
        /// Returns a bare pointer because the text belongs to the GL driver; marshalling it as a
        /// string would make .NET try to free it.
        /// </summary>
        [DllImport("libGL.so.1")]
        private static extern IntPtr glGetString(uint name);

        private static string GlRenderer()
        {
            // 0x1F01 is GL_RENDERER. The call needs the window's context to be current; a null
            // answer, a missing library or a missing export gives "?".
            try { return Marshal.PtrToStringAnsi(glGetString(0x1F01)) ?? "?"; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return "?"; }
        }

        /// <summary>How many draw calls the backend makes for the scene as it is now (its grouping rule).</summary>
        private static int OursDrawCalls()
        {
            var groups = new Dictionary<(Lode.Mesh, Lode.Material?, bool), int>();
            int transparent = 0;
            var frustum = new System.Numerics.Plane[GeometryUtility.FrustumPlaneCount];
            var cam = BareDrawer.DrawnCamera();
            GeometryUtility.CalculateFrustumPlanes(cam, frustum);
            foreach (var r in Object.FindObjectsOfType<Renderer>())
            {
                // The same visibility and view test as in BareDrawer.Snapshot; the two must agree
                // for the counts to be comparable.
                if (!r.isVisible || !GeometryUtility.TestPlanesAABB(frustum, r.bounds)) continue;
                var mat = r.sharedMaterial;
                // Transparent renderers are counted singly and kept out of the groups, unlike in
                // the bare loop, which draws them grouped.
                if (mat != null && mat.mode == MaterialMode.Transparent) { transparent++; continue; }
                var mesh = r.drawnMesh!.ForView(r.bounds, cam);
                if (mesh.triangles.Length == 0) continue;
                // The same key as in the snapshot: mesh at its level of detail, material and
                // mirroring sign.
                var key = (mesh, mat, r.transform.localToWorldMatrix.GetDeterminant() < 0f);
                groups[key] = groups.TryGetValue(key, out int c) ? c + 1 : 1;
            }
            int calls = transparent;
            // A group costs one call whatever its size: 3 transparent renderers and solid groups
            // of 5 and 1 make 3 + 1 + 1 = 5.
            foreach (var c in groups.Values) calls += c >= 2 ? 1 : c;
            return calls;
        }
    }
}
