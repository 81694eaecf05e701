using CodeBase.Platforms;

namespace CodeBase.Trolley
{
    /// <summary>
    /// Trails the crowd during the run; at the finish turns, rides the path and has its load thrown out.
    /// While trailing it never drives into an obstacle or a standing ore block: it takes the nearest
    /// free line beside what lies ahead, and when it cannot get there in time it waits behind it.
    /// When nothing leaves it room to pass, it hops up and rolls over the top.
    /// </summary>
    public class TrolleyMovement : Behaviour
    {
        private const float TurnTime = 1f;
        private const float LegTime = 1f;
        private const float DetourLegTime = 0.5f;
        private const float Gap = 0.08f;
        private const float TurningRoom = 0.1f;
        private const float HopRoom = 0.12f;
        // Longer than any slide to a free line takes: past this, whatever keeps it waiting, it goes over.
        private const float LongestWait = 1f;
        private static readonly Vector3 RideHeading = new(0f, 60f, 0f);

        [SerializeField] private TrolleyOreSpawner? _trolleyOreSpawner;
        [SerializeField] private Transform? _target;
        [SerializeField] private float _moveSpeed = 5f;
        [SerializeField] private LayerMask _blockingLayers;
        [SerializeField] private Vector2 _halfSize = new(0.7f, 0.55f);
        [SerializeField] private float _lookAhead = 1.5f;
        [SerializeField] private float _sideLimit = 3.3f;

        // Sized for the most a look ahead meets, so that the first crowded stretch grows no list.
        private readonly List<Collider> _near = new(64);
        private readonly List<Bounds> _ahead = new(64);
        // Room for a level's worth of things beside the track, so that meeting them adds no table growth.
        private readonly Dictionary<Collider, Bounds> _footprints = new(256);
        private readonly List<Renderer> _parts = new(32);
        private Vector3 _offset;
        private Transform? _transform;
        private bool _isFinished;
        private float _heldFor;

        public bool IsFinished => _isFinished;

        protected override void Awake()
        {
            _transform = transform;
            _offset = _transform.position - _target!.position;
        }

        protected override void Update()
        {
            if (_isFinished) return;
            var p = _transform!.position;
            var (goal, held) = KeepClear(p, _target!.position + _offset);
            _heldFor = held ? _heldFor + Time.deltaTime : 0f;
            float t = Math.Clamp(_moveSpeed * Time.deltaTime, 0f, 1f);
            _transform.position = p + (goal - p) * t;
        }

        // The goal moved to the nearest line free of what stands ahead, and held back while the trolley
        // is not on it yet; with no free line it can reach, lifted over the top and held back until up there.
        // Also whether it was held back.
        private (Vector3 Goal, bool Held) KeepClear(Vector3 p, Vector3 goal)
        {
            if (_blockingLayers.value == 0) return (goal, false);
            float reach = _halfSize.Y + _lookAhead;
            var centre = new Vector3(p.X, p.Y, p.Z + reach * 0.5f);
            Physics.OverlapSphereNonAlloc(centre, reach + _sideLimit, _near, _blockingLayers.value, QueryTriggerInteraction.Collide);
            _ahead.Clear();
            foreach (var c in _near)
            {
                var b = Footprint(c);
                if (b.max.Z > p.Z - _halfSize.Y && b.min.Z < MathF.Max(p.Z, goal.Z) + reach) _ahead.Add(b);
            }
            if (_ahead.Count == 0) return (goal, false);

            float x = FreeLine(Math.Clamp(goal.X, -_sideLimit, _sideLimit), p.X, _halfSize.X);
            bool over = float.IsNaN(x) || _heldFor > LongestWait;
            goal.X = float.IsNaN(x) ? p.X : x;
            // Beside something it is not above: no sliding into it.
            foreach (var b in _ahead)
            {
                if (p.Y >= b.max.Y + Gap || !Alongside(b, p)) continue;
                if (p.X + _halfSize.X <= b.min.X - Gap + 1e-3f) goal.X = MathF.Min(goal.X, b.min.X - _halfSize.X - Gap);
                else if (p.X - _halfSize.X >= b.max.X + Gap - 1e-3f) goal.X = MathF.Max(goal.X, b.max.X + _halfSize.X + Gap);
            }
            // Kept from the free line by what is beside it while what is ahead bars the line it can take:
            // waiting would never end, so over the top as well.
            if (!over && MathF.Abs(goal.X - x) > 1e-3f)
                foreach (var b in _ahead)
                    if (p.Y < b.max.Y + Gap && !Alongside(b, p) && Across(b, p.X, goal.X, _halfSize.X)) over = true;
            bool held = false;
            foreach (var b in _ahead)
            {
                if (!Across(b, p.X, goal.X, _halfSize.X)) continue;
                // Going over, or up there already: high enough for all of it, until past it.
                if (over || p.Y >= b.max.Y + Gap) goal.Y = MathF.Max(goal.Y, b.max.Y + Gap + HopRoom);
                // In the way and not below it yet: wait behind it, until across to the free line or up.
                if (p.Y < b.max.Y + Gap && !Alongside(b, p))
                {
                    float behind = b.min.Z - _halfSize.Y - Gap;
                    if (behind < goal.Z) (goal.Z, held) = (behind, true);
                }
            }
            return (goal, held);
        }

        // What the player sees of a thing, not only its collider: every drawn part, with room for a
        // blade that turns in place. Things on the track stand still, so it is worked out once.
        private Bounds Footprint(Collider c)
        {
            if (_footprints.TryGetValue(c, out var known)) return known;
            var b = c.bounds;
            c.gameObject.GetComponentsInChildren(_parts);
            foreach (var r in _parts)
            {
                var rb = r.bounds;
                // A turning part sweeps a ball around its centre, whatever angle it was seen at.
                if (r.GetComponentInParent<Spinner>() != null)
                {
                    float radius = rb.extents.Length();
                    rb = new Bounds(rb.center, new Vector3(2f * radius));
                }
                b.Encapsulate(rb);
            }
            b.SetMinMax(b.min - new Vector3(TurningRoom, 0f, TurningRoom), b.max + new Vector3(TurningRoom, 0f, TurningRoom));
            _footprints[c] = b;
            return b;
        }

        // Whether the trolley's front has reached the thing, so that it is beside or over it, not behind it.
        private bool Alongside(Bounds b, Vector3 p) => b.min.Z < p.Z + _halfSize.Y - Gap;

        // Whether the thing lies across the lines that a width of 2 × half sweeps going from x a to x c.
        private static bool Across(Bounds b, float a, float c, float half) => MathF.Max(a, c) + half > b.min.X - Gap && MathF.Min(a, c) - half < b.max.X + Gap;

        // A line where a width of 2 × half passes everything in _ahead, near the wanted x and not far
        // across from where the trolley is; NaN when there is none within the sides.
        private float FreeLine(float wanted, float from, float half)
        {
            if (IsFree(wanted, half)) return wanted;
            float best = float.NaN, bestCost = float.MaxValue;
            Consider(from);
            foreach (var b in _ahead)
            {
                Consider(b.min.X - half - Gap * 1.5f);
                Consider(b.max.X + half + Gap * 1.5f);
            }
            return best;

            void Consider(float x)
            {
                if (x < -_sideLimit || x > _sideLimit || !IsFree(x, half)) return;
                float cost = MathF.Abs(x - wanted) + MathF.Abs(x - from);
                if (cost < bestCost) { best = x; bestCost = cost; }
            }
        }

        private bool IsFree(float x, float half)
        {
            foreach (var b in _ahead) if (Across(b, x, x, half)) return false;
            return true;
        }

        // Held back behind or beside something when the crowd finished: the ride turns the trolley
        // on its first leg, so it first rolls, unturned, to where the turn clears everything.
        // Returns the height to ride the first leg at, above what it cannot go round (else its own height).
        private float AppendDetour(Sequence ride, Vector3 first)
        {
            if (_blockingLayers.value == 0) return _transform!.position.Y;
            var p = _transform!.position;
            var to = new Vector3(first.X, p.Y, first.Z);
            float turning = _halfSize.Length();
            Physics.OverlapSphereNonAlloc((p + to) * 0.5f, Vector3.Distance(p, to) * 0.5f + turning + 1f, _near, _blockingLayers.value, QueryTriggerInteraction.Collide);
            float beyond = float.MinValue;
            foreach (var c in _near)
            {
                var b = Footprint(c);
                if (SweptHits(b, p, to, turning)) beyond = MathF.Max(beyond, b.max.Z);
            }
            if (beyond == float.MinValue) return p.Y;
            // The way round passes everything in the band it rolls through.
            _ahead.Clear();
            foreach (var c in _near)
            {
                var b = Footprint(c);
                if (b.max.Z > p.Z - turning && b.min.Z < beyond + 2f * turning + Gap) _ahead.Add(b);
            }
            float x = FreeLine(p.X, p.X, turning);
            if (float.IsNaN(x))
            {
                // Boxed in: hop up clear of it all, ride the first leg up there and land.
                float top = p.Y;
                foreach (var b in _ahead) top = MathF.Max(top, b.max.Y + Gap);
                ride.Append(_transform.TweenMoveY(top, DetourLegTime));
                return top;
            }
            if (MathF.Abs(x - p.X) > 1e-3f) ride.Append(_transform.TweenMove(new Vector3(x, p.Y, p.Z), DetourLegTime));
            ride.Append(_transform.TweenMove(new Vector3(x, p.Y, MathF.Max(p.Z, beyond + turning + Gap)), DetourLegTime));
            return p.Y;
        }

        // Whether a square of half side <paramref name="half"/>, moved in a straight line from a to b, meets the box.
        private static bool SweptHits(Bounds box, Vector3 a, Vector3 b, float half)
        {
            int steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.1f));
            for (int i = 0; i <= steps; i++)
            {
                var q = Vector3.Lerp(a, b, i / (float)steps);
                if (Across(box, q.X, q.X, half) && q.Z + half > box.min.Z - Gap && q.Z - half < box.max.Z + Gap) return true;
            }
            return false;
        }

        public void OnFinished()
        {
            _isFinished = true;
            var self = _transform!;
            var path = TrolleyManager.Instance.TrolleyMovePath;
            // Its own height, unless it is up on a hop.
            float y = MathF.Min(self.position.Y, _target!.position.Y + _offset.Y);
            var ride = Tweens.Sequence();
            float firstY = AppendDetour(ride, path[0].position);
            bool first = true;
            foreach (var point in path)
            {
                var p = point.position;
                ride.Append(self.TweenMove(new Vector3(p.X, first ? firstY : y, p.Z), LegTime));
                if (first) ride.Join(self.TweenRotate(Quaternions.Euler(RideHeading), TurnTime));
                if (first && firstY != y) ride.Append(self.TweenMoveY(y, DetourLegTime));
                first = false;
            }
            ride.OnComplete(() => _trolleyOreSpawner!.ThrowOrePartsToChests());
        }
    }
}
