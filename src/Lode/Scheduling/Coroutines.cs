using System;
using System.Collections;
using System.Collections.Generic;

namespace Lode
{
    /// <summary>
    /// Something a routine can yield to wait on. A wait keeps no state of its own (the routine keeps
    /// when it is due), so one wait can be kept and yielded again, by several routines at once.
    /// </summary>
    public abstract class YieldInstruction
    {
        internal abstract bool KeepWaiting(Coroutine co, CoroutineScheduler.Clock clock);
        internal abstract void Begin(Coroutine co, CoroutineScheduler.Clock clock);
    }

    /// <summary>Waits for seconds of game time; a wait of 0 lasts until the next frame.</summary>
    public sealed class WaitForSeconds(float seconds) : YieldInstruction
    {
        public float Seconds { get; } = seconds;
        internal override void Begin(Coroutine co, CoroutineScheduler.Clock clock) => co.due = clock.GameTime + Seconds;
        internal override bool KeepWaiting(Coroutine co, CoroutineScheduler.Clock clock) => clock.GameTime < co.due - 1e-9;
    }

    /// <summary>Waits for seconds of real time, whatever the time scale.</summary>
    public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
    {
        public float Seconds { get; } = seconds;
        internal override void Begin(Coroutine co, CoroutineScheduler.Clock clock) => co.due = clock.RealTime + Seconds;
        internal override bool KeepWaiting(Coroutine co, CoroutineScheduler.Clock clock) => clock.RealTime < co.due - 1e-9;
    }

    /// <summary>A running routine; yield it from another routine to wait for its end.</summary>
    public sealed class Coroutine : YieldInstruction
    {
        internal readonly Behaviour owner;
        internal readonly Stack<IEnumerator> stack = new();
        internal YieldInstruction? waiting;
        // When the timed wait it yielded ends, on that wait's clock.
        internal double due;
        internal int yieldFrame;
        internal bool finished;

        internal Coroutine(Behaviour owner) { this.owner = owner; }

        public bool IsFinished => finished;

        internal override void Begin(Coroutine co, CoroutineScheduler.Clock clock) { }
        internal override bool KeepWaiting(Coroutine co, CoroutineScheduler.Clock clock) => !finished;
    }

    /// <summary>
    /// Runs routines once per frame after Update. A routine ends with its behaviour's object: when
    /// that object is destroyed or deactivated its routines stop.
    /// </summary>
    public sealed class CoroutineScheduler
    {
        internal readonly struct Clock(double gameTime, double realTime)
        {
            public double GameTime { get; } = gameTime;
            public double RealTime { get; } = realTime;
        }

        private readonly List<Coroutine> _running = new();

        private static Clock Now()
        {
            var t = Engine.World.time;
            return new Clock(t.time, t.realtimeSinceStartup);
        }

        internal Coroutine Start(Behaviour owner, IEnumerator routine)
        {
            ArgumentNullException.ThrowIfNull(routine);
            if (owner.isDestroyed || !owner.gameObject.activeInHierarchy)
                throw new InvalidOperationException($"Cannot start a routine on {owner}: its object is inactive or destroyed");
            var co = new Coroutine(owner);
            co.stack.Push(routine);
            _running.Add(co);
            Advance(co, Now());
            return co;
        }

        internal void Stop(Coroutine co)
        {
            co.finished = true;
        }

        internal void StopAll(Behaviour owner)
        {
            foreach (var co in _running)
                if (ReferenceEquals(co.owner, owner)) co.finished = true;
        }

        internal void Step()
        {
            var clock = Now();
            int frame = Engine.World.time.frameCount;
            int n = _running.Count;
            for (int i = 0; i < n; i++)
            {
                var co = _running[i];
                if (co.finished) continue;
                if (co.owner.isDestroyed || !co.owner.gameObject.activeInHierarchy) { co.finished = true; continue; }
                if (co.yieldFrame == frame) continue;
                if (co.waiting != null && co.waiting.KeepWaiting(co, clock)) continue;
                co.waiting = null;
                Advance(co, clock);
            }
            _running.RemoveAll(c => c.finished);
        }

        private static void Advance(Coroutine co, Clock clock)
        {
            // A routine never resumes in the frame it yielded in.
            co.yieldFrame = Engine.World.time.frameCount;
            while (co.stack.Count > 0)
            {
                var top = co.stack.Peek();
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception e)
                {
                    Log.Error($"routine of {co.owner} threw {e}");
                    co.finished = true;
                    return;
                }
                if (co.finished) return;
                if (!moved)
                {
                    co.stack.Pop();
                    continue;
                }
                switch (top.Current)
                {
                    case null:
                        co.waiting = NextFrame.Instance;
                        return;
                    case IEnumerator nested:
                        co.stack.Push(nested);
                        continue;
                    case YieldInstruction wait:
                        wait.Begin(co, clock);
                        co.waiting = wait;
                        return;
                    default:
                        Log.Error($"routine of {co.owner} yielded {top.Current.GetType().Name}, which is not a wait; treated as one frame");
                        co.waiting = NextFrame.Instance;
                        return;
                }
            }
            co.finished = true;
        }

        /// <summary>Resumes at the next frame's step.</summary>
        private sealed class NextFrame : YieldInstruction
        {
            public static readonly NextFrame Instance = new();
            internal override void Begin(Coroutine co, CoroutineScheduler.Clock clock) { }
            internal override bool KeepWaiting(Coroutine co, CoroutineScheduler.Clock clock) => false;
        }
    }
}
