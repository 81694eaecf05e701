using System.Diagnostics;
using Lode;

namespace Bench
{
    /// <summary>
    /// Times the phases of Engine.Frame() from outside: probe behaviours that run first and last in
    /// FixedUpdate, Update and LateUpdate stamp the clock, and the gaps between stamps are the engine's
    /// own work (the physics step and trigger callbacks between the last FixedUpdate of a step and the
    /// next stamp; coroutines, invokes, tweens and destruction between Update and LateUpdate).
    /// </summary>
    public sealed class FramePhases
    {
        public static readonly string[] Names =
        {
            "input + start pass", "FixedUpdate (game)", "physics step + triggers", "Update (game)",
            "coroutines/invokes/tweens/destroy", "LateUpdate (game)", "render + end of frame",
        };

        public static FramePhases? Current;

        public readonly long[] Ticks = new long[Names.Length];
        /// <summary>Managed bytes allocated in each phase of this frame.</summary>
        public readonly long[] Bytes = new long[Names.Length];
        public int FixedSteps;

        /// <summary>Called right before each physics step (after the last FixedUpdate); its own time is kept apart.</summary>
        public System.Action? BeforePhysicsStep;
        public long ProbeTicks;
        /// <summary>Bytes the probe's own callback allocated in this frame (bench work, not the frame's).</summary>
        public long ProbeBytes;
        private long _frameStart, _lastStamp, _lastBytes;
        private int _state; // 0 before anything, 1 in FixedUpdate, 2 after FixedUpdate, 3 in Update, 4 after Update, 5 in LateUpdate, 6 after LateUpdate

        public void BeginFrame()
        {
            System.Array.Clear(Ticks);
            System.Array.Clear(Bytes);
            FixedSteps = 0;
            ProbeTicks = 0;
            ProbeBytes = 0;
            _state = 0;
            _lastBytes = System.GC.GetAllocatedBytesForCurrentThread();
            _frameStart = _lastStamp = Stopwatch.GetTimestamp();
        }

        public void EndFrame()
        {
            long now = Stopwatch.GetTimestamp();
            Ticks[6] += now - _lastStamp;
            _lastStamp = now;
            long bytes = System.GC.GetAllocatedBytesForCurrentThread();
            Bytes[6] += bytes - _lastBytes;
            _lastBytes = bytes;
        }

        private void Mark(int phase, int nextState)
        {
            long now = Stopwatch.GetTimestamp();
            Ticks[phase] += now - _lastStamp;
            _lastStamp = now;
            long bytes = System.GC.GetAllocatedBytesForCurrentThread();
            Bytes[phase] += bytes - _lastBytes;
            _lastBytes = bytes;
            _state = nextState;
        }

        internal void FixedFirst() { FixedSteps++; Mark(_state == 0 ? 0 : 2, 1); }
        internal void FixedLast()
        {
            Mark(1, 2);
            if (BeforePhysicsStep == null) return;
            long b0 = System.GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            BeforePhysicsStep();
            long t1 = Stopwatch.GetTimestamp();
            ProbeTicks += t1 - t0;
            long b1 = System.GC.GetAllocatedBytesForCurrentThread();
            ProbeBytes += b1 - b0;
            _lastBytes = b1;
            _lastStamp = t1;
        }
        internal void UpdateFirst() => Mark(_state == 0 ? 0 : 2, 3);
        internal void UpdateLast() => Mark(3, 4);
        internal void LateFirst() => Mark(4, 5);
        internal void LateLast() => Mark(5, 6);

        /// <summary>Adds the two probes to a new object in the active scene.</summary>
        public static FramePhases Install()
        {
            var phases = new FramePhases();
            Current = phases;
            var go = new GameObject("BenchProbe");
            go.AddComponent<ProbeFirst>();
            go.AddComponent<ProbeLast>();
            Object.DontDestroyOnLoad(go);
            return phases;
        }
    }

    [ExecutionOrder(int.MinValue)]
    public sealed class ProbeFirst : Behaviour
    {
        protected override void FixedUpdate() => FramePhases.Current?.FixedFirst();
        protected override void Update() => FramePhases.Current?.UpdateFirst();
        protected override void LateUpdate() => FramePhases.Current?.LateFirst();
    }

    [ExecutionOrder(int.MaxValue)]
    public sealed class ProbeLast : Behaviour
    {
        protected override void FixedUpdate() => FramePhases.Current?.FixedLast();
        protected override void Update() => FramePhases.Current?.UpdateLast();
        protected override void LateUpdate() => FramePhases.Current?.LateLast();
    }
}
