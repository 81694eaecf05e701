/*
 * Moves one struct value from a start value to a fixed target by interpolating between them and
 * writing the result through accessors. GotoLocal places the tween at an absolute time: it waits
 * out the delay, reads the start value once, has Progress turn the remaining time into eased
 * progress, and passes that to Apply, which writes the value. The start value outlives Rewind, so
 * a repeated run begins from the same value as the first.
 */
using System;

namespace Lode
{
    /// <summary>A tween of one value read and written through accessors, owned by an engine object.</summary>
    internal sealed class PropertyTween<T> : Tween where T : struct
    {
        private readonly Object _owner;
        // Either accessors of their own (closures), or shared ones that take the owner: a transform
        // tween then allocates only itself.
        private readonly Func<T>? _get;
        /// <summary>
        /// Each public constructor sets one accessor pair and leaves the other null; the null tests
        /// in GotoLocal and Apply rely on that.
        /// </summary>
        private readonly Action<T>? _set;
        private readonly Func<Object, int, T>? _getOn;
        private readonly Action<Object, int, T>? _setOn;
        private readonly int _which;
        private readonly Func<T, T, float, T> _lerp;
        private readonly T _to;
        private readonly float _duration;
        private T _from;
        private bool _started;

        public PropertyTween(Object owner, Func<T> get, Action<T> set, T to, float duration, Func<T, T, float, T> lerp)
            : this(owner, to, duration, lerp)
        {
            ArgumentNullException.ThrowIfNull(get);
            ArgumentNullException.ThrowIfNull(set);
            _get = get;
            _set = set;
        }

        /// <summary>Reads and writes through shared accessors given the owner and <paramref name="which"/> (an axis, say).</summary>
        public PropertyTween(Object owner, Func<Object, int, T> get, Action<Object, int, T> set, int which, T to, float duration, Func<T, T, float, T> lerp)
            : this(owner, to, duration, lerp)
        {
            ArgumentNullException.ThrowIfNull(get);
            ArgumentNullException.ThrowIfNull(set);
            _getOn = get;
            _setOn = set;
            _which = which;
        }

        private PropertyTween(Object owner, T to, float duration, Func<T, T, float, T> lerp)
            : base(Ease.OutQuad)
        {
            if (owner is null) throw new ArgumentNullException(nameof(owner), "A tween needs the object it belongs to");
            // The negated comparison also rejects NaN, which a plain "less than zero" test would
            // let through.
            if (!(duration >= 0f)) throw new ArgumentOutOfRangeException(nameof(duration), $"A tween's duration must not be negative, got {duration}");
            _owner = owner;
            _to = to;
            _duration = duration;
            _lerp = lerp;
        }

        public override float Duration => _duration;

        internal override bool Alive => _owner;

        internal override bool HasStarted => _started;

        /// <summary>
        /// A tween owned by a component also counts as owned by that component's game object.
        /// </summary>
        internal override bool OwnedBy(Object target)
            => ReferenceEquals(_owner, target) || (_owner is Component c && ReferenceEquals(c.gameObject, target));

        internal override void GotoLocal(double t, bool callbacks)
        {
            if (killed) return;
            t = Math.Clamp(t, 0, TotalDuration);
            // Without the visited test, a first placement at time 0 would be skipped, since
            // localTime already starts at 0.
            if (visited && t == localTime) return;
            visited = true;
            localTime = t;
            if (t < delay)
            {
                // Time has moved back into the delay after a run, so the start value is restored.
                if (_started) Apply(0f);
                return;
            }
            if (!_started)
            {
                if (!Alive) return;
                _from = _get != null ? _get() : _getOn!(_owner, _which);
                _started = true;
            }
            // With delay 1, duration 2 and OutQuad, t = 2 gives progress 0.5, eased to 0.75.
            Apply(Progress(t - delay, out _));
        }

        internal override void Rewind()
        {
            // _started stays true, so _from is not read again.
            if (_started) Apply(0f);
            visited = false;
            localTime = 0;
        }

        private void Apply(float eased)
        {
            if (!Alive) return;
            var v = _lerp(_from, _to, eased);
            if (_set != null) _set(v);
            else _setOn!(_owner, _which, v);
        }
    }
}
