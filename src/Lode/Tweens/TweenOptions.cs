using System;

namespace Lode
{
    /// <summary>Settings of a tween, chained after its creation: <c>t.TweenMove(p, 1f).SetEase(Ease.Linear).OnComplete(Done)</c>.</summary>
    public static class TweenOptions
    {
        /// <summary>The curve of the tween's progress; property tweens default to <see cref="Ease.OutQuad"/>, sequences to <see cref="Ease.Linear"/>.</summary>
        public static T SetEase<T>(this T tween, Ease ease) where T : Tween
        {
            tween.ease = ease;
            return tween;
        }

        /// <summary>Waits <paramref name="seconds"/> of game time before the first loop; the start value is read after it.</summary>
        public static T SetDelay<T>(this T tween, float seconds) where T : Tween
        {
            if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), $"A delay must not be negative, got {seconds}");
            tween.CheckConfigurable();
            tween.delay = seconds;
            return tween;
        }

        /// <summary>Plays <paramref name="loops"/> times (-1: endlessly); yoyo loops alternate direction, so 2 go there and back.</summary>
        public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
        {
            if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), $"Loops must be at least 1, or -1 for endless, got {loops}");
            tween.CheckConfigurable();
            tween.loops = loops;
            tween.loopType = loopType;
            return tween;
        }

        /// <summary>
        /// Runs the tween (a sequence: its whole timeline) in unscaled time, so it plays on while game
        /// time stands still or runs slowed, as interface animations must during a pause.
        /// </summary>
        public static T SetUnscaledTime<T>(this T tween) where T : Tween
        {
            tween.CheckConfigurable();
            tween.unscaledTime = true;
            return tween;
        }

        /// <summary>Runs <paramref name="callback"/> once when the tween ends, after its final value is set; replaces an earlier one.</summary>
        public static T OnComplete<T>(this T tween, Action callback) where T : Tween
        {
            tween.onComplete = callback;
            return tween;
        }
    }
}
