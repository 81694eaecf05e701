using System;
using System.Collections.Generic;

namespace Lode
{
    /// <summary>
    /// Runs the live tweens in the update phase, in game time (unscaled for those set so), in creation order. A tween made
    /// during this update (in a completion callback, say) waits for the next one.
    /// </summary>
    internal sealed class TweenSystem
    {
        private readonly List<Tween> _running = new();

        /// <summary>Tweens still held (running, or waiting for their first update).</summary>
        public int Count => _running.Count;

        public void Add(Tween tween)
        {
            tween.inSystem = true;
            _running.Add(tween);
        }

        public void Update(float deltaTime, float unscaledDeltaTime)
        {
            int count = _running.Count;
            for (int i = 0; i < count; i++)
            {
                var tween = _running[i];
                if (Dropped(tween)) continue;
                if (!tween.Alive)
                {
                    tween.killed = true;
                    continue;
                }
                try { tween.Advance(tween.unscaledTime ? unscaledDeltaTime : deltaTime); }
                catch (Exception e)
                {
                    tween.killed = true;
                    Log.Error($"Tween failed and was killed: {e}");
                }
            }
            _running.RemoveAll(static t =>
            {
                if (!Dropped(t)) return false;
                t.inSystem = false;
                return true;
            });
        }

        public int KillOwnedBy(Object target)
        {
            int n = 0;
            foreach (var tween in _running)
            {
                if (Dropped(tween) || !tween.OwnedBy(target)) continue;
                tween.killed = true;
                n++;
            }
            return n;
        }

        // Tweens inside a sequence are driven by it, not by the loop.
        private static bool Dropped(Tween t) => t.killed || t.completed || t.parent is not null;
    }
}
