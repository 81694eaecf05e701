using System;

namespace Lode
{
    /// <summary>
    /// A change of a value over time: a property tween (made by the <see cref="Tweens"/> factories)
    /// or a <see cref="Sequence"/> of tweens. Tweens run on the main thread in the update phase of
    /// the loop, in game time (or in unscaled time, see <see cref="TweenOptions.SetUnscaledTime{T}"/>). A tween reads its start value when it starts running (its first
    /// update after creation, or after its delay), belongs to its target and stops silently when
    /// the target is destroyed. Configure it with the extension methods of <see cref="TweenOptions"/>.
    /// </summary>
    public abstract class Tween
    {
        internal float delay;
        internal int loops = 1;
        internal LoopType loopType;
        internal Ease ease;
        internal Action? onComplete;
        internal Sequence? parent;
        internal bool unscaledTime;

        internal bool killed;
        internal bool completed;
        internal bool inSystem;

        /// <summary>Time of a tween driven by the loop (delay included).</summary>
        internal double elapsed;

        /// <summary>Where the tween stands on its own timeline (delay included), and whether it was placed yet.</summary>
        internal double localTime;
        internal bool visited;

        private protected Tween(Ease defaultEase)
        {
            ease = defaultEase;
            Engine.World.tweens.Add(this);
        }

        /// <summary>Seconds of one loop, without the delay.</summary>
        public abstract float Duration { get; }

        /// <summary>Delay plus every loop; infinite for endless loops.</summary>
        public double TotalDuration => loops < 0 ? double.PositiveInfinity : delay + (double)Duration * loops;

        /// <summary>True until the tween completes, is killed or loses its target.</summary>
        public bool IsActive => !killed && !completed && Alive && (parent is null || parent.IsActive);

        /// <summary>True once the tween ran to its end (and until it is restarted).</summary>
        public bool IsComplete => completed;

        /// <summary>Stops the tween where it is; its completion callback does not run.</summary>
        public void Kill() => killed = true;

        /// <summary>
        /// Runs the tween again from the beginning, its delay included, also from inside its own
        /// completion callback. The values go back to the start values read on its first run.
        /// </summary>
        public void Restart()
        {
            if (killed) return;
            if (parent is not null) throw new InvalidOperationException("This tween is part of a sequence: restart the sequence instead");
            Rewind();
            elapsed = 0;
            completed = false;
            if (!inSystem) Engine.World.tweens.Add(this);
        }

        /// <summary>False once a target of the tween has been destroyed.</summary>
        internal abstract bool Alive { get; }

        internal abstract bool HasStarted { get; }

        internal abstract bool OwnedBy(Object target);

        /// <summary>Places the tween at local time <paramref name="t"/>, applying its value(s).</summary>
        internal abstract void GotoLocal(double t, bool callbacks);

        /// <summary>Puts the start values back and forgets the position, without callbacks.</summary>
        internal abstract void Rewind();

        /// <summary>One step of a tween driven by the loop (not part of a sequence).</summary>
        internal void Advance(float deltaTime)
        {
            elapsed += deltaTime;
            double total = TotalDuration;
            bool finite = loops >= 0;
            // Float steps rarely add up to the exact end; snap so the final value is exact.
            if (finite && elapsed >= total - 1e-6) elapsed = total;
            GotoLocal(elapsed, true);
            if (killed) return;
            if (!Alive)
            {
                killed = true;
                return;
            }
            if (finite && elapsed >= total)
            {
                completed = true;
                InvokeComplete();
            }
        }

        internal void InvokeComplete()
        {
            var callback = onComplete;
            if (callback == null) return;
            try { callback(); }
            catch (Exception e) { Log.Error($"Tween completion callback threw: {e}"); }
        }

        /// <summary>Loop index and eased progress in [0, 1] at a time after the delay; yoyo loops run backwards.</summary>
        internal float Progress(double afterDelay, out int loop)
        {
            float duration = Duration;
            double frac;
            if (duration <= 0f)
            {
                loop = loops < 0 ? 0 : loops - 1;
                frac = 1;
            }
            else
            {
                double n = afterDelay / duration;
                loop = (int)Math.Floor(n);
                frac = n - loop;
                if (loops >= 0 && loop >= loops)
                {
                    loop = loops - 1;
                    frac = 1;
                }
            }
            bool backwards = loopType == LoopType.Yoyo && (loop & 1) == 1;
            float p = (float)(backwards ? 1 - frac : frac);
            return Easing.Evaluate(ease, p);
        }

        internal void CheckConfigurable()
        {
            if (parent is not null) throw new InvalidOperationException("Configure a tween's delay and loops before adding it to a sequence");
        }
    }
}
