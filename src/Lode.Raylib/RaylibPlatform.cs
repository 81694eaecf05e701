using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lode.Raylib
{
    /// <summary>There is no display to open a window on.</summary>
    public sealed class NoDisplayException(string message) : Exception(message);

    /// <summary>A window's place on the desktop and its size, in pixels.</summary>
    public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);

    /// <summary>The window could not be opened (raylib's own reason in the message).</summary>
    public sealed class WindowException(string message) : Exception(message);

    /// <summary>
    /// The desktop window on raylib: a resizable portrait window with 4× MSAA that keeps running
    /// while minimised. Paces frames at <see cref="Application.targetFrameRate"/> (VSync off when a
    /// rate is set), feeds the primary pointer from the left mouse button or the first touch, reports
    /// focus and minimise changes, plays sound through raylib's audio device, and draws the loaded scenes from the main camera, then the
    /// world labels, then the overlay drawers. One window per process; every call on the main thread (the one that opens it),
    /// but for the size, clock and sound of a window not yet open (see <see cref="Unopened"/>).
    /// </summary>
    public sealed class RaylibPlatform : IPlatform, IDevicePlatform, IDisposable
    {
        private static readonly (Key key, KeyboardKey code)[] KeyCodes =
        {
            (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D), (Key.W, KeyboardKey.W), (Key.S, KeyboardKey.S),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Escape, KeyboardKey.Escape), (Key.F11, KeyboardKey.F11), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        };

        public const int DefaultWidth = 540;
        public const int DefaultHeight = 960;
        public const int MinWidth = 180;
        public const int MinHeight = 320;

        private static string? s_fatal;
        private static string? s_lastWarning;
        private static bool s_opened;
        // Per thread: the audio device may open on a worker while the window opens, and the
        // window's own warnings must still be heard then.
        [ThreadStatic] private static bool s_quiet;

        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly string _fontFolder;
        private readonly string _title;
        private readonly int _width, _height;
        private (System.Threading.Tasks.Task<Fonts.FaceData?> regular, System.Threading.Tasks.Task<Fonts.FaceData?> bold)? _faces;
        private IntPtr _display;
        private volatile bool _open;
        private volatile bool _clockRunning;
        private GpuCache _gpu = null!;
        private Fonts _fonts = null!;
        private SceneDrawer _scene = null!;
        private TextTextures _texts = null!;
        private EdgeSmoothing _smoothing = null!;

        /// <summary>Whether the window was opened with 4× MSAA (and so never runs the smoothing pass).</summary>
        public bool Multisampled { get; }
        private RaylibCanvas _canvas = null!;
        private UiDrawer _ui = null!;
        private RaylibAudio? _audio;
        private System.Threading.Tasks.Task<RaylibAudio>? _audioOpening;
        private bool _stateKnown, _focused, _minimized;
        private int _appliedRate = int.MinValue;
        private readonly List<string> _screenshotPaths = new();
        private int _frames;
        private int _polls;
        private PointerScript? _script;
        private bool _disposed;

        /// <summary>Opens the window. Throws <see cref="NoDisplayException"/> when there is no display.</summary>
        /// <param name="fontFolder">Folder holding the TTF faces (the build's data/fonts).</param>
        /// <param name="multisample">
        /// 4× MSAA instead of the smoothing pass at high quality: what the pass replaced, kept so the
        /// two can be measured side by side.
        /// </param>
        public RaylibPlatform(string fontFolder, int width = DefaultWidth, int height = DefaultHeight, string title = "Crowd Miners", bool multisample = false)
            : this(fontFolder, width, height, title, multisample, open: true)
        {
        }

        private RaylibPlatform(string fontFolder, int width, int height, string title, bool multisample, bool open)
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                throw new NoDisplayException("No display to open a window on: run with --headless, or under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            if (s_opened) throw new InvalidOperationException("The window is already open: one window per process");
            // Held until the window exists: a server whose last client leaves resets itself, and
            // raylib's own connection must not arrive in the middle of that reset.
            _display = OpenX11Display();
            s_opened = true;
            _fontFolder = fontFolder;
            _title = title;
            _width = width;
            _height = height;
            // No multisampling: edges are smoothed by a pass after the frame (see EdgeSmoothing).
            Multisampled = multisample;

            InstallTraceLog();
            // The glyphs are rasterised while the window opens.
            _faces = Fonts.Prepare(fontFolder);
            if (open) Open();
            // The sound device opens beside the window (the engine asks for it at its start).
            else _audioOpening = System.Threading.Tasks.Task.Run(OpenAudio);
        }

        /// <summary>
        /// Checks the display and starts the glyphs; the window itself opens at <see cref="Open"/>.
        /// Until then the screen is the asked size, the clock stands at 0 and the sound device opens on a
        /// worker: the engine can start and build its first scene on another thread meanwhile, while
        /// this one opens the window.
        /// </summary>
        public static RaylibPlatform Unopened(string fontFolder, int width = DefaultWidth, int height = DefaultHeight, string title = "Crowd Miners")
            => new(fontFolder, width, height, title, multisample: false, open: false);

        /// <summary>
        /// Opens the window of <see cref="Unopened"/>, on the thread that draws from then on. The clock
        /// starts now, or at <see cref="StartClock"/> when <paramref name="startClock"/> is false: a
        /// window opened before its scene is built keeps the building out of the first frame's time.
        /// </summary>
        public void Open(bool startClock = true)
        {
            if (_open) throw new InvalidOperationException("The window is already open");
            if (_disposed) throw new ObjectDisposedException(nameof(RaylibPlatform));
            RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | (Multisampled ? ConfigFlags.Msaa4xHint : 0));
            try
            {
                RL.InitWindow(_width, _height, _title);
            }
            finally
            {
                if (_display != IntPtr.Zero) XCloseDisplay(_display);
                _display = IntPtr.Zero;
            }
            if (!RL.IsWindowReady() || s_fatal != null)
                throw new WindowException($"Could not open the window on display {Environment.GetEnvironmentVariable("DISPLAY")}: {s_fatal ?? s_lastWarning ?? "raylib gave no reason"}");
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetWindowMinSize(MinWidth, MinHeight);

            _gpu = new GpuCache();
            _fonts = new Fonts(_fontFolder, _faces);
            _faces = null;
            _texts = new TextTextures(_fonts);
            _scene = new SceneDrawer(_gpu, _fonts, _texts);
            _canvas = new RaylibCanvas(_fonts, _gpu);
            _ui = new UiDrawer(_fonts, _gpu, _texts);
            _smoothing = new EdgeSmoothing();
            _open = true;
            if (startClock) StartClock();
        }

        /// <summary>
        /// Does first-use work of the first frame ahead, while the caller waits anyway (for its scene):
        /// makes the edge-smoothing texture at the window's size, then draws the smoothing pass once into
        /// the back buffer, which the first frame overwrites whole before it is shown (a software GPU
        /// compiles the pass's shader for this state at its first draw). Stops between the steps once
        /// <paramref name="done"/> is true.
        /// </summary>
        public void WarmUp(Func<bool> done)
        {
            if (!_open || Multisampled || done()) return;
            _smoothing.Prepare(RL.GetRenderWidth(), RL.GetRenderHeight());
            if (done()) return;
            _smoothing.Present();
        }

        /// <summary>Starts the clock of a window opened without it (again from 0 when it runs).</summary>
        public void StartClock()
        {
            _clock.Restart();
            _clockRunning = true;
        }

        /// <summary>
        /// raylib's audio device, or silence when none could be opened. Opened at the first ask, or
        /// beside an unopened window; the one line about a missing device is written at the first ask
        /// (the engine asks once its log is open, so it reaches the log file too). The device's own
        /// complaints stay out of the log.
        /// </summary>
        public IAudioBackend Audio
        {
            get
            {
                if (_audio != null) return _audio;
                if (_disposed) throw new ObjectDisposedException(nameof(RaylibPlatform));
                _audio = _audioOpening?.GetAwaiter().GetResult() ?? OpenAudio();
                _audioOpening = null;
                if (!_audio.IsReady) Log.Info(RaylibAudio.NoDevice);
                return _audio;
            }
        }

        IAudioBackend? IPlatform.Audio => Audio;

        private static RaylibAudio OpenAudio()
        {
            s_quiet = true;
            try { return new RaylibAudio(); }
            finally { s_quiet = false; }
        }

        /// <summary>
        /// Drives the first gamepad's motors. raylib's desktop build has none to drive and says so at
        /// every call; that line stays out of the log, so a rumble is just nothing there.
        /// </summary>
        public void Rumble(float strength, float seconds)
        {
            if (!RL.IsGamepadAvailable(0)) return;
            s_quiet = true;
            try { RL.SetGamepadVibration(0, strength, strength, seconds); }
            finally { s_quiet = false; }
        }

        /// <summary>Seconds since the window opened (or its clock started); 0 until then, so a scene built meanwhile does not count as a frame's time.</summary>
        public double RealTime => _clockRunning ? _clock.Elapsed.TotalSeconds : 0;
        public double? FixedFrameTime => null;
        public int ScreenWidth => _open ? RL.GetScreenWidth() : _width;
        public int ScreenHeight => _open ? RL.GetScreenHeight() : _height;
        public bool CloseRequested => RL.WindowShouldClose();

        /// <summary>Frames drawn so far.</summary>
        public int FramesRendered => _frames;

        /// <summary>Where the last screenshot went, once written.</summary>
        public string? LastScreenshot { get; private set; }

        /// <summary>Captures the next drawn frame as a PNG at <paramref name="path"/> (folders are created).</summary>
        public void RequestScreenshot(string path)
        {
            var full = Path.GetFullPath(path);
            if (!_screenshotPaths.Contains(full)) _screenshotPaths.Add(full);
        }

        public bool ScreenshotPending => _screenshotPaths.Count > 0;

        /// <summary>
        /// Pointer actions that replace the mouse and touch from now on (the window still draws);
        /// its frames count the frames polled from here, from 0.
        /// </summary>
        public PointerScript? Script
        {
            get => _script;
            set
            {
                _script = value;
                _polls = 0;
                _pressSeen = false;
                _keysSeen = new KeySet(0);
            }
        }

        public PointerState PollInput(List<AppStateChange> changes)
        {
            bool focused = RL.IsWindowFocused();
            bool minimized = RL.IsWindowMinimized();
            if (!_stateKnown)
            {
                // The state at start is not a change (a bare X server may never give focus).
                _stateKnown = true;
                _focused = focused;
                _minimized = minimized;
            }
            else
            {
                if (focused != _focused) { _focused = focused; changes.Add(new AppStateChange(true, focused)); }
                if (minimized != _minimized) { _minimized = minimized; changes.Add(new AppStateChange(false, minimized)); }
            }

            if (_script != null) return _script.Step(_polls++, RequestScreenshot, RL.SetWindowSize);
            bool down = PointerDown();
            var at = RL.GetTouchPointCount() > 0 ? RL.GetTouchPosition(0) : RL.GetMousePosition();
            // A press seen in the middle of the frame and let go before its end is held for this read.
            bool pressed = down || _pressSeen;
            _pressSeen = false;
            _downAtLastRead = down;
            return new PointerState(pressed, at);
        }

        // Raylib keeps only the newest state of a button, and empties its queue of key presses, at each
        // read of the window's events. A frame that reads them twice keeps here what the first read saw:
        // a press of the pointer begun since the read before, and the keys pressed.
        private bool _pressSeen;
        private bool _downAtLastRead;
        private KeySet _keysSeen;

        /// <summary>
        /// Reads the window's events between two of the game's reads (in the middle of a frame, or while
        /// a resize settles), so that a quick click, down at one read and up at the next, is still seen.
        /// </summary>
        private void ReadEventsBetween()
        {
            RL.PollInputEvents();
            bool down = PointerDown();
            if (down && !_downAtLastRead) _pressSeen = true;
            _downAtLastRead = down;
            _keysSeen = TakePressedKeys(_keysSeen);
        }

        private static bool PointerDown() => RL.GetTouchPointCount() > 0 || RL.IsMouseButtonDown(MouseButton.Left);

        // A key pressed and let go between two reads of the events is up at both; raylib queues the press,
        // so the key counts as down for the game's next read, and the game still sees one press.
        private static KeySet TakePressedKeys(KeySet keys)
        {
            for (int pressed = RL.GetKeyPressed(); pressed != 0; pressed = RL.GetKeyPressed())
                foreach (var (key, code) in KeyCodes)
                    if ((int)code == pressed) keys = keys.With(key);
            return keys;
        }

        /// <summary>The keys of <see cref="Key"/> and the first gamepad's left stick; the script's instead while one plays.</summary>
        public DeviceState PollDevices()
        {
            if (_script != null) return _script.Devices;
            var keys = TakePressedKeys(_keysSeen);
            _keysSeen = new KeySet(0);
            foreach (var (key, code) in KeyCodes)
                if (RL.IsKeyDown(code)) keys = keys.With(key);
            if (!RL.IsGamepadAvailable(0)) return new DeviceState(keys, System.Numerics.Vector2.Zero, false);
            // Raylib's y axis runs down; ours runs up.
            var stick = new System.Numerics.Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            return new DeviceState(keys, stick, true);
        }

        /// <summary>Where the window sits on the desktop and its size, in pixels; the size before going full screen while it is.</summary>
        public WindowPlacement Placement
        {
            get
            {
                if (_fullscreen && _windowed is WindowPlacement before) return before;
                var p = RL.GetWindowPosition();
                return new WindowPlacement((int)p.X, (int)p.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
            }
        }

        /// <summary>
        /// Moves the window to <paramref name="placement"/>, kept on a monitor: a window off every screen
        /// comes back to the first. With <paramref name="settle"/>, waits (a quarter of a second at most)
        /// until the new size has reached the drawing, so that the next frame is drawn at it.
        /// </summary>
        public void Place(WindowPlacement placement, bool settle = false)
        {
            int monitor = RL.GetCurrentMonitor();
            int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
            int w = Math.Max(MinWidth, placement.Width), h = Math.Max(MinHeight, placement.Height);
            if (mw > 0 && mh > 0)
            {
                w = Math.Min(w, mw);
                h = Math.Min(h, mh);
            }
            bool resized = w != RL.GetScreenWidth() || h != RL.GetScreenHeight();
            var drawn = (RL.GetRenderWidth(), RL.GetRenderHeight());
            RL.SetWindowSize(w, h);
            int x = placement.X, y = placement.Y;
            if (mw > 0 && mh > 0 && (x < 0 || y < 0 || x + w > mw || y + h > mh))
            {
                x = Math.Clamp(x, 0, Math.Max(0, mw - w));
                y = Math.Clamp(y, 0, Math.Max(0, mh - h));
            }
            RL.SetWindowPosition(x, y);
            if (settle && resized) Settle(drawn);
        }

        // The window system answers a resize with an event, and raylib takes the size it draws at from it.
        private void Settle((int, int) drawn)
        {
            var waited = Stopwatch.StartNew();
            while ((RL.GetRenderWidth(), RL.GetRenderHeight()) == drawn)
            {
                if (waited.Elapsed.TotalSeconds > 0.25) return;
                ReadEventsBetween();
                System.Threading.Thread.Sleep(1);
            }
        }

        public bool IsFullscreen => _fullscreen;

        /// <summary>Full screen at the desktop's size (a borderless window the size of the monitor), or back to the window it was.</summary>
        public void ToggleFullscreen()
        {
            if (!_fullscreen) _windowed = Placement;
            RL.ToggleBorderlessWindowed();
            _fullscreen = !_fullscreen;
            if (!_fullscreen && _windowed is WindowPlacement before)
            {
                _windowed = null;
                Place(before);
            }
        }

        private bool _fullscreen;
        private WindowPlacement? _windowed;

        public void Render()
        {
            var cam = Camera.main ?? FirstCamera();
            bool smooth = !Multisampled && QualitySettings.level == QualityLevel.High;
            if (cam != null) Guard("scene", () => _scene.Collect(cam));
            // Texts are drawn into their own textures before the frame's target is opened.
            Guard("text textures", _texts.MakeWanted);
            Guard("user interface", _ui.Prepare);
            ShowPending();
            if (smooth) _smoothing.Begin(RL.GetRenderWidth(), RL.GetRenderHeight());
            else RL.BeginDrawing();
            try
            {
                RL.ClearBackground(Convert.ToRaylib(cam != null ? cam.backgroundColor : Color.black));
                if (cam != null)
                {
                    Guard("scene", () => _scene.Draw3D(cam));
                    Guard("labels", () => _scene.DrawLabels(cam, RL.GetScreenWidth(), RL.GetScreenHeight()));
                }
                Guard("user interface", _ui.Draw);
                foreach (var drawer in CanvasDrawers.Sorted()) Guard(drawer.GetType().Name, () => drawer.DrawCanvas(_canvas));
                if (smooth && _smoothing.End())
                {
                    RL.BeginDrawing();
                    _smoothing.Present();
                }
                if (_screenshotPaths.Count > 0) Capture();
            }
            finally
            {
                // Something threw before the frame reached the window: close the texture, show nothing new.
                if (smooth && _smoothing.End()) RL.BeginDrawing();
                _texts.EndFrame();
                _frames++;
                if (_frames == 1)
                {
                    // The first frame is shown at once: the start-up time it logs is the player's.
                    Show();
                    Log.Info($"First frame drawn {FormattableString.Invariant($"{SinceProcessStart().TotalMilliseconds:F0}")} ms after the process started");
                    // Once the player sees the menu, a worker has time to spare before any text grows that big.
                    _fonts.PrepareLarge();
                }
                else if (AheadOfPace()) Show();
                else HandOver();
                // Textures of closed screens go soon; meshes are rarely dropped.
                if (_frames % 30 == 0) _gpu.SweepTextures();
                if (_frames % 300 == 0) _gpu.Sweep();
            }
        }

        // A frame drawn and handed to the GL, not yet on the window.
        private bool _pending;

        /// <summary>
        /// Ends a frame that is behind its pace (or has none) without waiting for it: the GL gets all of
        /// it and the input is read, as at the end of drawing, but the swap, which waits until a software
        /// GL has filled the frame (the smoothing pass last, some 2 ms at 540x960), comes at the next
        /// frame, so the simulation and the collecting of the next frame run on the main thread while the
        /// frame is filled.
        /// </summary>
        private void HandOver()
        {
            GlFlush.Now();
            RL.PollInputEvents();
            _pending = true;
        }

        /// <summary>
        /// Puts the last frame drawn on the window now, if it is not there yet (the next frame does
        /// this before it draws): for a caller that draws into the window itself between frames.
        /// </summary>
        public void ShowPending()
        {
            if (!_pending) return;
            _pending = false;
            // The swap waits until the frame is filled: the input that came in meanwhile is read after it,
            // in the middle of this frame's drawing, and what the game's next read would miss is kept.
            RL.SwapScreenBuffer();
            _sinceShown.Restart();
            ReadEventsBetween();
        }

        // Since the last frame went onto the window.
        private readonly Stopwatch _sinceShown = new();

        // The frame's end as raylib keeps it: the swap, the pacing to the target rate and the input.
        private void Show()
        {
            RL.EndDrawing();
            _sinceShown.Restart();
        }

        /// <summary>
        /// Whether the frame is done before the target rate's time: its end waits out the rest anyway, and
        /// put off it would be shown that much later, so it is shown at once.
        /// </summary>
        private bool AheadOfPace() => _appliedRate > 0 && _sinceShown.Elapsed.TotalSeconds < 1.0 / _appliedRate;

        /// <summary>Wall time since the operating system started this process (runtime start included).</summary>
        public static TimeSpan SinceProcessStart()
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return DateTime.Now - self.StartTime;
        }

        private static Camera? FirstCamera()
        {
            foreach (var c in RenderWorld.Current.cameras) if (c.isActiveAndEnabled) return c;
            return null;
        }

        private void Capture()
        {
            // Pixels must be read before EndDrawing; reads after it come back black.
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            try
            {
                byte[] png;
                try { png = Png.Encode(image.Width, image.Height, Pixels(image)); }
                finally { RL.UnloadImage(image); }
                foreach (var path in _screenshotPaths)
                {
                    try
                    {
                        var dir = Path.GetDirectoryName(path);
                        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                        File.WriteAllBytes(path, png);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        Log.Error($"Could not write the screenshot {path}: {e.Message}");
                        continue;
                    }
                    LastScreenshot = path;
                    Log.Info($"Screenshot of frame {_frames} ({image.Width}x{image.Height}) written to {path}");
                }
            }
            finally { _screenshotPaths.Clear(); }
        }

        /// <summary>The RGBA bytes of a screen image (raylib reads the screen as 8-bit RGBA, top row first, alpha 255).</summary>
        private static unsafe byte[] Pixels(Image image)
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                throw new InvalidOperationException($"The screen image came back as {image.Format}, not 8-bit RGBA");
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }

        public void EndFrame(int targetFrameRate)
        {
            if (targetFrameRate == _appliedRate) return;
            _appliedRate = targetFrameRate;
            if (targetFrameRate > 0)
            {
                RL.ClearWindowState(ConfigFlags.VSyncHint);
                RL.SetTargetFPS(targetFrameRate);
            }
            else
            {
                RL.SetWindowState(ConfigFlags.VSyncHint);
                RL.SetTargetFPS(0);
            }
        }

        private static void Guard(string what, Action draw)
        {
            try { draw(); }
            catch (Exception e) { Log.Error($"drawing {what} failed: {e}"); }
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            if (_audioOpening != null)
            {
                ((IAsyncResult)_audioOpening).AsyncWaitHandle.WaitOne();
                if (_audioOpening.IsCompletedSuccessfully) _audio = _audioOpening.Result;
            }
            _audio?.Dispose();
            if (!_open)
            {
                if (_display != IntPtr.Zero) XCloseDisplay(_display);
                _display = IntPtr.Zero;
                return;
            }
            _scene.Dispose();
            _texts.Dispose();
            _smoothing.Dispose();
            _fonts.Dispose();
            _gpu.Dispose();
            RL.CloseWindow();
        }

        [DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);

        /// <summary>
        /// raylib 5.5 crashes inside InitWindow when the X display cannot be opened, so open it first.
        /// Returns the connection (the caller closes it once the window exists), or zero without X.
        /// </summary>
        private static IntPtr OpenX11Display()
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display) || !OperatingSystem.IsLinux()) return IntPtr.Zero;
            IntPtr handle;
            try { handle = XOpenDisplay(IntPtr.Zero); }
            catch (DllNotFoundException) { return IntPtr.Zero; }
            if (handle == IntPtr.Zero)
                throw new NoDisplayException($"Cannot open the display {display}: run with --headless, or under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return handle;
        }

        private static unsafe void InstallTraceLog()
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.SetTraceLogCallback(&OnTraceLog);
        }

        // Installed so raylib's FATAL comes back to us instead of exiting the process.
        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        private static unsafe void OnTraceLog(int level, sbyte* text, sbyte* args)
        {
            try
            {
                if (s_quiet && (TraceLogLevel)level != TraceLogLevel.Fatal) return;
                var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
                switch ((TraceLogLevel)level)
                {
                    case TraceLogLevel.Fatal:
                        s_fatal ??= message;
                        Log.Error("raylib: FATAL: " + message);
                        break;
                    case TraceLogLevel.Error:
                        s_lastWarning = message;
                        Log.Error("raylib: " + message);
                        break;
                    case TraceLogLevel.Warning:
                        s_lastWarning = message;
                        Log.Info("raylib: WARNING: " + message);
                        break;
                }
            }
            catch
            {
                // Nothing may escape into native code.
            }
        }
    }
}
