using System;
using System.CommandLine;
using System.IO;
using System.Threading.Tasks;
using Lode;
using Lode.Raylib;

namespace CrowdMiners.Desktop
{
    /// <summary>
    /// The executable: reads the command line, opens the window (or runs headless), starts the
    /// engine, registers the game and loads scene 0, then runs frames until the game quits, the
    /// window closes or --frames is reached.
    /// </summary>
    public static class Program
    {
        private const string AppFolder = "crowd-miners";
        private const string DataVariable = "CROWD_MINERS_DATA";
        private const double FrameTime = 1.0 / 60.0;

        private sealed record Settings(string DataDir, int Width, int Height, bool Headless, int? Frames, string? Screenshot, int? Seed, string? AnalyticsUrl, string? Script, bool FixedStep, bool LogSounds, bool SizeGiven, QualityLevel? Quality);

        // The window opened while the command line is read, until it is taken.
        private static EarlyWindow? s_early;
        // What the command line's action started, for the window's thread to go on with.
        private static Launch? s_launch;

        public static int Main(string[] args)
        {
            // Before the command line is read: the code of the first scene is readied, and SQLite
            // loaded, on workers while the window and the store open. SQLite that cannot load fails
            // again, and is reported, when the store opens.
            CodeWarmup.Begin([typeof(CodeBase.Content.GameContent).Assembly, .. CodeWarmup.EngineAssemblies, typeof(RaylibPlatform).Assembly]);
            Task.Run(PreferenceStore.LoadLibrary);
            var early = s_early = EarlyWindow.Make(args, Path.Combine(AppContext.BaseDirectory, "data", "fonts"),
                Application.DefaultPersistentDataPath(AppFolder, DataVariable));
            // The command line is read, and the store and the scene started, on a worker while this
            // thread opens the window the command line most likely asks for.
            var reading = Task.Run(() =>
            {
                var root = Command();
                var parse = root.Parse(args);
                bool ours = parse.Errors.Count == 0 && parse.Action == root.Action;
                return (parse, ours, exit: ours ? parse.Invoke() : 0);
            });
            early?.Open();
            var (parse, ours, exit) = reading.GetAwaiter().GetResult();
            var launch = s_launch;
            s_early = null;
            s_launch = null;
            try
            {
                // Help, or errors to report: the window goes first.
                if (!ours)
                {
                    early?.Discard();
                    return parse.Invoke();
                }
                if (launch == null) return exit;
                try { return Play(launch); }
                catch (Exception e)
                {
                    // As the command line's own handler reports what its action throws.
                    Console.Error.WriteLine($"Unhandled exception: {e}");
                    return 1;
                }
            }
            finally
            {
                early?.Discard();
            }
        }

        private static RootCommand Command()
        {
            var dataDir = new Option<string>("--data-dir")
            {
                Description = $"User data folder (prefs, log). Default: ${DataVariable}, else $XDG_DATA_HOME/{AppFolder}, else ~/.local/share/{AppFolder}",
                HelpName = "DIR",
            };
            var size = new Option<string>("--size")
            {
                Description = $"Window size in pixels, e.g. {RaylibPlatform.DefaultWidth}x{RaylibPlatform.DefaultHeight}",
                HelpName = "WxH",
            };
            size.Validators.Add(r =>
            {
                var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
                if (text != null && ParseSize(text) == null) r.AddError($"--size must look like 540x960 (each side 64 to 8192), got \"{text}\"");
            });
            var headless = new Option<bool>("--headless") { Description = "No window: the same loop with fixed 1/60 s frames" };
            var fixedStep = new Option<bool>("--fixed-step")
            {
                Description = "Every frame in the window lasts exactly 1/60 s of game and real time, and frames follow one another as fast as they are drawn: a run counted in frames (--frames, --script) plays the same on any machine. --headless always runs so",
            };
            var frames = new Option<int>("--frames") { Description = "Quit after N frames", HelpName = "N" };
            frames.Validators.Add(r =>
            {
                // Read the token itself: a value that does not convert is reported by the parser.
                if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, out int n) && n <= 0) r.AddError($"--frames must be at least 1, got {n}");
            });
            var screenshot = new Option<string>("--screenshot") { Description = "Save the last frame as a PNG before quitting", HelpName = "FILE" };
            var script = new Option<string>("--script")
            {
                Description = "Drive the pointer from a script instead of the mouse: lines \"at FRAME down X Y\", \"at FRAME move X Y\", \"at FRAME up\", \"at FRAME screenshot PATH\", \"at FRAME resize W H\" (frames from 0, window pixels, # comments)",
                HelpName = "FILE",
            };
            var seed = new Option<int>("--seed") { Description = "Seed of the game's random numbers", HelpName = "N" };
            var analytics = new Option<string>("--analytics-url") { Description = "Address the analytics reports go to (absolute http or https)", HelpName = "URL" };
            analytics.Validators.Add(r =>
            {
                var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
                if (text != null && !IsHttpUrl(text)) r.AddError($"--analytics-url must be an absolute http or https address, got \"{text}\"");
            });

            var logSounds = new Option<bool>("--log-sounds") { Description = "Write a line for every sound that starts (its name, volume, pitch and Unix time) and for every one that Settings mute" };

            var quality = new Option<string>("--quality")
            {
                Description = "Drawing quality, kept for the next starts: low (no edge smoothing, coarse far miners) or high. Default: the kept one, else measured at the first start (a measured high steps down to low when play draws under 45 fps)",
                HelpName = "low|high",
            };
            quality.Validators.Add(r =>
            {
                var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
                if (text != null && text.ToLowerInvariant() is not ("low" or "high")) r.AddError($"--quality must be low or high, got \"{text}\"");
            });

            var root = new RootCommand("Crowd Miners: steer a crowd of miners through gates, obstacles and ore.")
            {
                dataDir, size, headless, fixedStep, frames, screenshot, script, seed, analytics, logSounds, quality,
            };
            root.Validators.Add(r =>
            {
                if (r.GetValue(headless) && r.GetValue(screenshot) != null)
                    r.AddError("--screenshot needs a window: it cannot be used with --headless");
                if (r.GetValue(headless) && r.GetValue(script) != null)
                    r.AddError("--script drives the window's pointer: it cannot be used with --headless");
            });
            root.SetAction(parse =>
            {
                var (w, h) = ParseSize(parse.GetValue(size) ?? "") ?? (RaylibPlatform.DefaultWidth, RaylibPlatform.DefaultHeight);
                return Prepare(new Settings(
                    parse.GetValue(dataDir) ?? Application.DefaultPersistentDataPath(AppFolder, DataVariable),
                    w, h,
                    parse.GetValue(headless),
                    parse.GetResult(frames) != null ? parse.GetValue(frames) : null,
                    parse.GetValue(screenshot),
                    parse.GetResult(seed) != null ? parse.GetValue(seed) : null,
                    parse.GetValue(analytics),
                    parse.GetValue(script),
                    parse.GetValue(fixedStep),
                    parse.GetValue(logSounds),
                    parse.GetResult(size) != null,
                    parse.GetValue(quality) is { } q ? QualitySettings.Parse(q) : null));
            });
            return root;
        }

        private static (int, int)? ParseSize(string text)
        {
            var parts = text.Split('x', 'X');
            if (parts.Length != 2) return null;
            if (!int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h)) return null;
            if (w < 64 || h < 64 || w > 8192 || h > 8192) return null;
            return (w, h);
        }

        private static bool IsHttpUrl(string text)
            => Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

        /// <summary>What starting leaves for the window's thread: the store and the scene on their way, the window to open.</summary>
        private sealed record Launch(Settings Settings, PointerScript? Script, Task<PreferenceStore> Opening, RaylibPlatform? Window, IPlatform Platform,
            WindowPlacement? Remembered, Task<TemplateBacklog?> Building, EarlyWindow? Early);

        /// <summary>
        /// Starts what needs no window on workers: the store opening and the engine building the first
        /// scene. Returns 0 with <see cref="s_launch"/> set, or the exit code of a start that stops here.
        /// </summary>
        private static int Prepare(Settings s)
        {
            var early = s_early;
            if (string.IsNullOrWhiteSpace(s.DataDir))
            {
                Console.Error.WriteLine("crowd-miners: --data-dir must name a folder, got an empty value");
                return 2;
            }
            LaunchOptions.AnalyticsUrl = s.AnalyticsUrl;
            Orvela.Helpers.AnalyticsOverrides.Url = s.AnalyticsUrl;
            CustomTools.Managers.QualityChooser.Requested = s.Quality;
            PointerScript? pointerScript = null;
            if (s.Script != null)
            {
                try { pointerScript = PointerScript.Load(s.Script); }
                catch (PointerScriptException e)
                {
                    Console.Error.WriteLine($"crowd-miners: {e.Message}");
                    return 2;
                }
            }
            var buildData = Path.Combine(AppContext.BaseDirectory, "data");

            // The store opens (a fresh one is created and synced to disk) on a worker while the window
            // opens. A save that cannot be read and written still stops the game before its first frame,
            // and is what is reported when the window cannot open either.
            var opening = Task.Run(() => new PreferenceStore(Path.Combine(s.DataDir, Preferences.FileName)));

            RaylibPlatform? window = null;
            WindowPlacement? remembered = null;
            IPlatform platform;
            try
            {
                if (s.Headless) platform = new HeadlessPlatform(FrameTime, s.Width, s.Height);
                else
                {
                    // An explicit --size wins over the size the last run left.
                    remembered = s.SizeGiven ? null : WindowMemory.Load(s.DataDir, Console.Error.WriteLine);
                    platform = window = early != null ? early.Take() : RaylibPlatform.Unopened(Path.Combine(buildData, "fonts"),
                        remembered?.Width ?? s.Width, remembered?.Height ?? s.Height);
                    if (s.FixedStep) platform = new FixedStepPlatform(window, FrameTime);
                }
            }
            catch (Exception e) when (e is NoDisplayException or DllNotFoundException)
            {
                return WindowFailure(e, opening);
            }

            // The engine starts and builds the first scene on a worker while the window opens: nothing
            // there touches the window but its asked size, its clock and the sound.
            var building = Task.Run(() => StoreFailure(opening) is null ? StartGame(platform, opening.Result, buildData, s) : null);
            s_launch = new Launch(s, pointerScript, opening, window, platform, remembered, building, window != null ? early : null);
            return 0;
        }

        /// <summary>On the thread that draws: opens the window (unless it is open already), waits for the store and the scene, and runs the frames.</summary>
        private static int Play(Launch launch)
        {
            var (s, pointerScript, opening, window, platform, remembered, building, early) = launch;
            if (window != null)
            {
                try
                {
                    if (early != null) early.ThrowIfNotOpened();
                    else window.Open();
                    // A window opened ahead at the default size takes the size the last run left before its first frame.
                    if (remembered is WindowPlacement p) window.Place(p, settle: early != null);
                }
                catch (Exception e) when (e is WindowException or DllNotFoundException)
                {
                    // The store's failure, when there is one, is what is reported; the scene's does not matter now.
                    ((IAsyncResult)building).AsyncWaitHandle.WaitOne();
                    Engine.Shutdown();
                    window.Dispose();
                    return WindowFailure(e, opening);
                }
            }

            if (StoreFailure(opening) is string storeFailure)
            {
                window?.Dispose();
                Console.Error.WriteLine(storeFailure);
                return 4;
            }
            TemplateBacklog? later;
            try
            {
                try
                {
                    // The scene is still being built: the window does the first frame's first-use work meanwhile.
                    window?.WarmUp(() => building.IsCompleted);
                    later = building.GetAwaiter().GetResult();
                }
                catch (Exception e)
                {
                    CouldNotStart(e);
                    return 1;
                }

                if (pointerScript != null) window!.Script = pointerScript;
                // A window opened before the scene was built counts its time from here.
                if (early != null) window!.StartClock();
                int frame = 0;
                while (true)
                {
                    if (s.Screenshot != null && s.Frames is int last && frame == last - 1) window!.RequestScreenshot(s.Screenshot);
                    Engine.Frame();
                    frame++;
                    // What the first frame did not need is built between the next ones, one template at a time.
                    if (later is { Done: false })
                    {
                        try { later.Step(); }
                        catch (Exception e)
                        {
                            CouldNotStart(e);
                            return 1;
                        }
                    }
                    if (window != null && Keyboard.WasPressed(Key.F11)) window.ToggleFullscreen();
                    if (Application.isQuitting || platform.CloseRequested) break;
                    if (s.Frames is int n && frame >= n) break;
                }

                if (pointerScript != null && pointerScript.Remaining > 0)
                {
                    var missed = pointerScript.Actions[pointerScript.Actions.Count - pointerScript.Remaining];
                    Console.Error.WriteLine($"The run ended at frame {frame} before line {missed.Line} of {s.Script} (frame {missed.Frame}) was played");
                    return 1;
                }

                if (s.Screenshot != null)
                {
                    // The loop ended another way: draw the final state once more to capture it.
                    if (window!.LastScreenshot == null)
                    {
                        window.RequestScreenshot(s.Screenshot);
                        window.Render();
                    }
                    if (window.LastScreenshot == null)
                    {
                        Console.Error.WriteLine($"The screenshot {s.Screenshot} could not be written");
                        return 1;
                    }
                }
                return Application.exitCode;
            }
            finally
            {
                if (window != null) WindowMemory.Save(s.DataDir, window.Placement, Console.Error.WriteLine);
                Engine.Shutdown();
                window?.Dispose();
            }
        }

        /// <summary>Starts the engine on <paramref name="platform"/>, registers the game and builds scene 0; what the first frame does not need comes back to be built later.</summary>
        private static TemplateBacklog StartGame(IPlatform platform, PreferenceStore store, string buildData, Settings s)
        {
            Engine.Start(platform, new EngineOptions { DataPath = buildData, PersistentDataPath = s.DataDir, Seed = s.Seed, Preferences = store });
            // The game's own pace; the frame-rate counter of the screens sets the same.
            Application.targetFrameRate = 60;
            Audio.logPlays = s.LogSounds;
            CodeBase.Content.GameContent.Register();
            if (!SceneManager.IsRegistered(0)) SceneManager.Register(0, "Empty", FallbackScene.Build);
            SceneManager.LoadNow(0);
            return CodeBase.Content.GameContent.BuildLater();
        }

        /// <summary>The window could not open: the store's failure when it has one (exit 4), else why the window did not (exit 3).</summary>
        private static int WindowFailure(Exception e, Task<PreferenceStore> opening)
        {
            if (StoreFailure(opening) is string failure)
            {
                Console.Error.WriteLine(failure);
                return 4;
            }
            opening.Result.Dispose();
            Console.Error.WriteLine(e is DllNotFoundException
                ? $"Could not load the graphics libraries ({e.Message}); install libgl1 libgl1-mesa-dri libx11-6, or run with --headless"
                : e.Message);
            return 3;
        }

        /// <summary>Waits for the store; the one line naming it and the cause when it cannot be used.</summary>
        private static string? StoreFailure(Task<PreferenceStore> opening)
        {
            try
            {
                opening.Wait();
                return null;
            }
            catch (AggregateException e) when (e.InnerException is PreferenceStoreException p)
            {
                return $"crowd-miners: {p.Message}";
            }
        }

        private static void CouldNotStart(Exception e)
            => Console.Error.WriteLine(IsExpected(e) ? $"crowd-miners could not start: {e.Message}" : $"crowd-miners could not start: {e}");

        private static bool IsExpected(Exception e)
            => e is IOException or UnauthorizedAccessException or DataException or InvalidDataException;
    }
}
