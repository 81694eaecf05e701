using System;
using System.Collections.Generic;

namespace Lode
{
    /// <summary>
    /// Tweens placed on one timeline: <see cref="Append"/> puts a tween after everything so far,
    /// <see cref="Join"/> runs one alongside the tween appended last, <see cref="AppendInterval"/>
    /// leaves a gap. Each tween reads its start value when the timeline reaches it, so a leg starts
    /// where the previous one ended. The sequence's own time runs linearly unless eased. It stops
    /// silently when the target of any of its tweens is destroyed. Build it before its first update.
    /// </summary>
    public sealed class Sequence : Tween
    {
        private readonly struct Item(Tween tween, double start)
        {
            public Tween Tween { get; } = tween;
            public double Start { get; } = start;
            public double End => Start + Tween.TotalDuration;
        }

        private readonly List<Item> _items = new();
        private double _end;
        private double _lastStart;
        private double _pos;
        private int _loop;
        private bool _started;

        public Sequence() : base(Ease.Linear) { }

        public override float Duration => (float)_end;

        /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
        public Sequence Append(Tween tween)
        {
            Adopt(tween);
            _lastStart = _end;
            Place(tween, _end);
            return this;
        }

        /// <summary>Adds <paramref name="tween"/> to start together with the tween appended last.</summary>
        public Sequence Join(Tween tween)
        {
            Adopt(tween);
            Place(tween, _lastStart);
            return this;
        }

        /// <summary>Adds <paramref name="tween"/> at <paramref name="atSeconds"/> on the timeline.</summary>
        public Sequence Insert(float atSeconds, Tween tween)
        {
            if (!(atSeconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(atSeconds), $"Position must not be negative, got {atSeconds}");
            Adopt(tween);
            Place(tween, atSeconds);
            return this;
        }

        /// <summary>Leaves <paramref name="seconds"/> of nothing at the end of the timeline.</summary>
        public Sequence AppendInterval(float seconds)
        {
            CheckOpen();
            if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), $"An interval must not be negative, got {seconds}");
            _lastStart = _end;
            _end += seconds;
            return this;
        }

        private void CheckOpen()
        {
            if (_started || visited) throw new InvalidOperationException("A sequence cannot change once it has started");
            if (killed) throw new InvalidOperationException("The sequence has been killed");
        }

        private void Adopt(Tween tween)
        {
            ArgumentNullException.ThrowIfNull(tween);
            CheckOpen();
            if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself");
            if (tween.parent is not null) throw new ArgumentException("The tween already belongs to a sequence");
            if (tween.visited || tween.HasStarted) throw new ArgumentException("The tween has already started: add tweens to a sequence in the frame they are made");
            if (tween.loops < 0) throw new ArgumentException("A tween with endless loops cannot be part of a sequence");
            tween.parent = this;
        }

        private void Place(Tween tween, double start)
        {
            var item = new Item(tween, start);
            _items.Add(item);
            if (item.End > _end) _end = item.End;
        }

        internal override bool Alive
        {
            get
            {
                foreach (var item in _items)
                    if (!item.Tween.killed && !item.Tween.Alive) return false;
                return true;
            }
        }

        internal override bool HasStarted => _started;

        internal override bool OwnedBy(Object target)
        {
            foreach (var item in _items)
                if (item.Tween.OwnedBy(target)) return true;
            return false;
        }

        internal override void GotoLocal(double t, bool callbacks)
        {
            if (killed) return;
            t = Math.Clamp(t, 0, TotalDuration);
            if (visited && t == localTime) return;
            visited = true;
            localTime = t;
            if (t < delay)
            {
                if (_started) MoveTo(0, 0, false);
                return;
            }
            _started = true;
            double d = _end;
            int loop;
            double pos;
            if (d <= 0)
            {
                loop = loops < 0 ? 0 : loops - 1;
                pos = 0;
            }
            else
            {
                double n = (t - delay) / d;
                loop = (int)Math.Floor(n);
                double frac = n - loop;
                if (loops >= 0 && loop >= loops)
                {
                    loop = loops - 1;
                    frac = 1;
                }
                double eased = Easing.Evaluate(ease, (float)frac);
                if (frac >= 1) eased = 1;
                pos = Backwards(loop) ? d * (1 - eased) : d * eased;
            }
            MoveTo(loop, pos, callbacks);
        }

        private bool Backwards(int loop) => loopType == LoopType.Yoyo && (loop & 1) == 1;

        private void MoveTo(int loop, double pos, bool callbacks)
        {
            while (_loop < loop)
            {
                Sweep(Backwards(_loop) ? 0 : _end, callbacks);
                _loop++;
                if (loopType == LoopType.Restart) Sweep(0, false);
            }
            while (_loop > loop)
            {
                Sweep(Backwards(_loop) ? _end : 0, false);
                _loop--;
                if (loopType == LoopType.Restart) Sweep(_end, false);
            }
            Sweep(pos, callbacks);
        }

        /// <summary>
        /// Moves the timeline from where it stands to <paramref name="to"/>. Forwards, the tweens it
        /// crosses are placed in the order they were added (so a leg reads the value its predecessor
        /// left); backwards, in reverse order, and only those that have started.
        /// </summary>
        private void Sweep(double to, bool callbacks)
        {
            double from = _pos;
            _pos = to;
            if (to >= from)
            {
                for (int i = 0; i < _items.Count; i++)
                {
                    var item = _items[i];
                    var tween = item.Tween;
                    if (tween.killed || item.End < from || item.Start > to) continue;
                    bool wasDone = tween.visited && tween.localTime >= tween.TotalDuration;
                    tween.GotoLocal(to - item.Start, callbacks);
                    if (callbacks && !wasDone && !tween.killed && tween.localTime >= tween.TotalDuration) tween.InvokeComplete();
                }
            }
            else
            {
                for (int i = _items.Count - 1; i >= 0; i--)
                {
                    var item = _items[i];
                    var tween = item.Tween;
                    if (tween.killed || !tween.HasStarted || item.End < to || item.Start > from) continue;
                    tween.GotoLocal(to - item.Start, false);
                }
            }
        }

        internal override void Rewind()
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var tween = _items[i].Tween;
                if (tween.HasStarted) tween.Rewind();
            }
            _pos = 0;
            _loop = 0;
            _started = false;
            visited = false;
            localTime = 0;
        }
    }
}
