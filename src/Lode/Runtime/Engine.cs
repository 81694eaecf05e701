using System;
using System.Collections.Generic;

namespace Lode
{
    /// <summary>
    /// The frame loop. One frame, in order: clocks; main-thread work, input and focus/pause
    /// messages; the start pass; fixed steps (FixedUpdate, physics step, trigger callbacks);
    /// Update, then coroutines, invokes, tweens and delayed destructions; LateUpdate; the sound
    /// voices' clock; drawing;
    /// end of frame (pending destructions, then a pending scene load). Everything runs on the
    /// thread that calls <see cref="Frame"/>.
    /// </summary>
    public static class Engine
    {
        private static World s_world = new();
        private static readonly List<AppStateChange> s_changes = new();

        internal static World World => s_world;

        /// <summary>Starts a fresh world on the given platform; the previous world is torn down.</summary>
        public static void Start(IPlatform platform, EngineOptions options)
        {
            s_world.Dispose();
            s_world = new World
            {
                platform = platform,
                dataPath = options.DataPath,
                persistentDataPath = options.PersistentDataPath,
                preferences = options.Preferences,
            };
            Log.OpenFile(options.LogToFile ? System.IO.Path.Combine(options.PersistentDataPath, "player.log") : null);
            // After the log file opens: a platform may say here that it has no sound.
            s_world.audio = new AudioMixer(platform.Audio ?? new SilentAudioBackend());
            if (options.Seed is int seed) Random.InitState(seed);
            QualitySettings.level = QualityLevel.High;
            s_world.time.realtimeSinceStartup = 0;
            s_world.time.lastRealtime = platform.RealTime;
            // With a fixed frame time the first frame counts as one frame after start, as game time does.
            s_startRealtime = platform.RealTime - (platform.FixedFrameTime ?? 0);
            WorldStarted?.Invoke();
        }

        /// <summary>
        /// Raised at the end of <see cref="Start"/>, on the main thread: static state that belongs to
        /// one run (module hubs, one-instance guards) resets here when a process starts several runs.
        /// </summary>
        public static event Action? WorldStarted;

        private static double s_startRealtime;

        /// <summary>Tears the world down: closes the store and the log file.</summary>
        public static void Shutdown()
        {
            s_world.Dispose();
            Log.OpenFile(null);
            s_world = new World();
        }

        public static IPlatform Platform => s_world.platform;

        /// <summary>Runs one frame of the loop.</summary>
        public static void Frame()
        {
            var w = s_world;
            var t = w.time;

            // 1. Clocks.
            double now = w.platform.RealTime;
            double real = w.platform.FixedFrameTime ?? (now - t.lastRealtime);
            t.lastRealtime = now;
            t.realtimeSinceStartup = now - s_startRealtime;
            if (real < 0) real = 0;
            double unscaled = Math.Min(real, t.maximumDeltaTime);
            t.unscaledDeltaTime = (float)unscaled;
            t.deltaTime = (float)(unscaled * t.timeScale);
            t.unscaledTime += unscaled;
            t.time += t.deltaTime;
            t.frameCount++;

            // 2. Main-thread work, input (pointer, then keys and gamepad), focus and pause.
            w.mainThread.RunPending();
            s_changes.Clear();
            var pointer = w.platform.PollInput(s_changes);
            w.devices.Update(w.platform is IDevicePlatform devices ? devices.PollDevices() : default);
            Guard("input", (w, pointer), static s => s.w.input.Update(s.pointer));
            Guard("ui", 0, static _ => UI.UIEventSystem.ProcessFrame());
            foreach (var change in s_changes) SendAppMessage(change);

            // 3. Start pass.
            RunStartPass();

            // 4. Fixed steps.
            RunFixedSteps();

            // 5. Update, then the schedulers.
            w.updates.RunFrameHook(Hook.Update, "Update");
            w.coroutines.Step();
            w.invokes.Step();
            Guard("tweens", (w, t.deltaTime, t.unscaledDeltaTime), static s => s.w.tweens.Update(s.deltaTime, s.unscaledDeltaTime));
            w.destroyer.Step();

            // 6. LateUpdate.
            w.lateUpdates.RunFrameHook(Hook.LateUpdate, "LateUpdate");

            // Sounds count down in real time: a voice frees when its clip has played out.
            Guard("audio", (w, t.unscaledDeltaTime), static s => s.w.audio.Update(s.unscaledDeltaTime));

            // 7. Drawing.
            Guard("render", w, static w => w.platform.Render());

            // 8. End of frame.
            w.destroyer.FlushEndOfFrame();
            w.scenes.RunPendingLoad();
            Log.Flush();
            w.platform.EndFrame(w.targetFrameRate);
        }

        private static readonly Comparison<Behaviour> s_startOrder = static (a, b) =>
        {
            int oa = a.hooks.Order, ob = b.hooks.Order;
            return oa != ob ? oa.CompareTo(ob) : a.instanceId.CompareTo(b.instanceId);
        };

        private static void RunStartPass()
        {
            var w = s_world;
            if (w.startQueue.Count == 0) return;
            // A kept list: objects that come into play often (pooled, spawned) cost the pass nothing.
            var batch = ListPool<Behaviour>.Take();
            batch.AddRange(w.startQueue);
            w.startQueue.Clear();
            batch.Sort(s_startOrder);
            for (int i = 0; i < batch.Count; i++)
            {
                var b = batch[i];
                if (b.isDestroyed || b.started) continue;
                if (!b.isActiveAndEnabled)
                {
                    // Starts later, at the first start pass that finds it enabled.
                    b.startQueued = false;
                    continue;
                }
                b.started = true;
                b.startQueued = false;
                if (b.hooks.Has(Hook.Start)) Lifecycle.Call(b, "Start", static x => x.Start());
            }
            ListPool<Behaviour>.Give(batch);
        }

        private static void RunFixedSteps()
        {
            var w = s_world;
            var t = w.time;
            double step = t.fixedDeltaTime;
            t.accumulator += t.deltaTime;
            int maxSteps = Math.Max(1, (int)Math.Ceiling(t.maximumDeltaTime * t.timeScale / step - 1e-9));
            int steps = 0;
            while (t.accumulator >= step - 1e-9)
            {
                if (steps == maxSteps)
                {
                    // Cap reached: drop the backlog so a slow frame cannot snowball.
                    t.accumulator %= step;
                    break;
                }
                t.accumulator -= step;
                t.fixedTime += step;
                steps++;
                w.inFixedStep = true;
                try
                {
                    w.fixedUpdates.RunFrameHook(Hook.FixedUpdate, "FixedUpdate");
                    Guard("physics", (w, step), static s => s.w.physics.Step((float)s.step));
                }
                finally
                {
                    w.inFixedStep = false;
                }
                Guard("triggers", w, static w => w.physics.DispatchTriggers());
            }
            if (t.accumulator < 0) t.accumulator = 0;
        }

        private static void SendAppMessage(AppStateChange change)
        {
            s_world.appMessages.Run(b =>
            {
                if (!b.isActiveAndEnabled) return;
                var info = b.hooks;
                if (change.IsFocus && info.Has(Hook.OnApplicationFocus)) Lifecycle.Call(b, "OnApplicationFocus", x => x.OnApplicationFocus(change.Value));
                if (!change.IsFocus && info.Has(Hook.OnApplicationPause)) Lifecycle.Call(b, "OnApplicationPause", x => x.OnApplicationPause(change.Value));
            });
        }

        /// <summary>Delivers OnTriggerEnter to every enabled behaviour on the object.</summary>
        internal static void SendTriggerEnter(GameObject go, Collider other)
        {
            if (go.isDestroyed || !go.activeInHierarchy) return;
            var components = ListPool<Component>.Take();
            components.AddRange(go.components);
            foreach (var c in components)
            {
                if (c is not Behaviour b || !b.isActiveAndEnabled) continue;
                if (b.hooks.Has(Hook.OnTriggerEnter)) Lifecycle.Call(b, "OnTriggerEnter", other, static (x, o) => x.OnTriggerEnter(o));
            }
            ListPool<Component>.Give(components);
        }

        // The state goes in as an argument so the per-frame calls allocate no closures.
        private static void Guard<TState>(string what, TState state, Action<TState> action)
        {
            try { action(state); }
            catch (Exception e) { Log.Error($"{what} failed: {e}"); }
        }

        internal static bool QuitRequested => s_world.quitRequested;
    }

    /// <summary>Where the runtime finds its data and keeps the player's files.</summary>
    public sealed class EngineOptions
    {
        /// <summary>The build's data folder (assets, levels, fonts).</summary>
        public string DataPath { get; init; } = "";

        /// <summary>The user data folder (prefs, log, device id).</summary>
        public string PersistentDataPath { get; init; } = "";

        public bool LogToFile { get; init; } = true;

        public int? Seed { get; init; }

        /// <summary>
        /// A store opened beforehand (e.g. before a window, so that a store out of reach stops the
        /// program first); the run owns it from here and closes it at shutdown. Null: opened on first use.
        /// </summary>
        public PreferenceStore? Preferences { get; init; }
    }
}
