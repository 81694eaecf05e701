using CustomTools.Data;
using CustomTools.Event;
using CustomTools.Managers;

namespace CodeBase.Crowd
{
    /// <summary>
    /// Owns the crowd: the formation slots and the living units. Adds units into the innermost free
    /// slots, removes them, raises the defeat event on the last one, and after a quiet time pulls
    /// outer units one ring inwards so the crowd stays compact. Fallen units are kept, out of play,
    /// and come back as the new units a gate adds; a few more are made while the menu shows.
    /// </summary>
    public class CrowdGenerator : Behaviour
    {
        [SerializeField] private GameEvent? _defeatEvent;
        [SerializeField] private CrowdUpgradeSettings? _crowdUpgradeSettings;
        [SerializeField] private int _startCrowdSize;
        [SerializeField] private TargetsGenerator? _targetsGenerator;
        [SerializeField] private Transform? _unitsHolder;
        [SerializeField] private UnitController? _unitPrefab;
        [SerializeField] private float _maximumCenteringDistance;
        [SerializeField] private float _timeForCenteringAfterDestroing;

        private List<UnitTarget>[] _unitTargets = Array.Empty<List<UnitTarget>>();
        private List<UnitController>? _spawnedUnits;
        private float _currentTimeAfterDestoroing;
        private bool _isCentered = true;
        private Vector3 _leftLimiterPosition;
        private Vector3 _rightLimiterPosition;
        private Action<int>? _crowdCountChanged;

        /// <summary>Announces the new unit count after every single unit created or removed.</summary>
        public event Action<int> CrowdCountChanged
        {
            add => Delegates.Add(ref _crowdCountChanged, value);
            remove => Delegates.Remove(ref _crowdCountChanged, value);
        }

        public int UnitsCount => _spawnedUnits?.Count ?? 0;

        /// <summary>The living units in creation order.</summary>
        public IReadOnlyList<UnitController> Units => (IReadOnlyList<UnitController>?)_spawnedUnits ?? Array.Empty<UnitController>();

        public List<UnitTarget>[] UnitTargets => _unitTargets;

        protected override void Awake() => InitializeCrowd();

        protected override void Update()
        {
            RetireFallen();
            PrewarmWhileInMenu();
            CenteringUnits();
        }

        // Units made ahead, one a frame while the menu shows, for the first gates that add more than
        // have fallen by then; past these a gate makes new ones.
        private const int UnitsMadeAhead = 32;

        private ObjectPool<UnitController>? _pool;
        // Fallen units and when they leave play: as long after their fall as a delayed destruction took.
        private readonly List<(UnitController unit, double due)> _fallen = new();
        private int _slotCount;

        private ObjectPool<UnitController> Pool
        {
            get
            {
                var template = _unitPrefab != null ? _unitPrefab : throw new InvalidOperationException($"{this} has no unit template");
                if (_pool == null || !_pool.Copies(template)) _pool = new ObjectPool<UnitController>(template, Math.Max(UnitsMadeAhead, _slotCount));
                return _pool;
            }
        }

        /// <summary>Units made so far for this crowd, whether in play, fallen or waiting.</summary>
        public int UnitsMade => _pool?.Created ?? 0;

        /// <summary>Takes a fallen unit out of play <paramref name="delay"/> seconds of game time from now, to be used again.</summary>
        public void Retire(UnitController unit, float delay) => _fallen.Add((unit, Time.timeAsDouble + delay));

        private void RetireFallen()
        {
            if (_fallen.Count == 0) return;
            double now = Time.timeAsDouble;
            for (int i = 0; i < _fallen.Count; i++)
            {
                var (unit, due) = _fallen[i];
                if (due > now) continue;
                _fallen.RemoveAt(i--);
                Pool.Give(unit);
            }
        }

        private int _madeAhead;

        private void PrewarmWhileInMenu()
        {
            if (_madeAhead >= UnitsMadeAhead) return;
            var pause = PauseManager.Instance;
            if (!pause.IsPause || pause.IsRunPaused) return;
            _madeAhead++;
            var pool = Pool;
            pool.Prewarm(pool.IdleCount + 1);
        }

        private void InitializeCrowd()
        {
            if (_targetsGenerator == null) throw new InvalidOperationException($"{this} has no targets generator");
            _unitTargets = _targetsGenerator.GenerateTargets();
            // One list per ring, as long as the ring: a recentring after losses then fills kept lists.
            _unitsByRing = new List<UnitController>[_unitTargets.Length];
            for (int ring = 0; ring < _unitTargets.Length; ring++) _unitsByRing[ring] = new List<UnitController>(_unitTargets[ring]?.Count ?? 0);
            // A whole formation may fall at once (a divide gate): the list of the fallen holds it without growing.
            foreach (var ring in _unitTargets) _slotCount += ring?.Count ?? 0;
            _fallen.EnsureCapacity(_slotCount);
            SpawnUnits(PlayerDataManager.Instance.StartUnitsCount);
            SpawnUnits(_startCrowdSize);
        }

        public void SpawnUnits() => SpawnUnits(1);

        public void SpawnUnits(int count)
        {
            _spawnedUnits ??= new List<UnitController>();
            if (count <= 0) return;
            int created = 0;
            for (int ring = 1; ring < _unitTargets.Length; ring++)
            {
                foreach (var slot in _unitTargets[ring])
                {
                    if (slot.IsTrackedTarget) continue;
                    SpawnUnit(slot);
                    if (++created == count) return;
                }
            }
        }

        private void SpawnUnit(UnitTarget unitTarget)
        {
            if (_unitTargets.Length < 2 || _unitTargets[1].Count == 0)
                throw new InvalidOperationException($"{this}: the formation has no centre slot (circle spawn radius below 2)");
            var unit = Pool.Take(_unitTargets[1][0].transform.position, Quaternion.Identity);
            unit.transform.SetParent(_unitsHolder, true);
            unit.SetLimiters(_leftLimiterPosition, _rightLimiterPosition);
            unit.SetTarget(unitTarget);
            unit.SetCrowdGenerator(this);
            unit.SetUnitForce(PlayerDataManager.Instance.StartUnitsForce);
            _spawnedUnits!.Add(unit);
            Delegates.Raise(_crowdCountChanged, UnitsCount);
        }

        public void DestroyUnits(int count)
        {
            int n = Math.Min(count, UnitsCount);
            if (n < 1) return;
            for (int i = 0; i < n; i++) DestroyUnit(_spawnedUnits![Random.Range(0, UnitsCount)]);
        }

        public void DestroyUnit(UnitController unitController)
        {
            _spawnedUnits?.Remove(unitController);
            unitController.DestroyUnit();
            StartCenteringTimer();
            if (UnitsCount <= 0 && _defeatEvent) _defeatEvent!.Raise();
            Delegates.Raise(_crowdCountChanged, UnitsCount);
        }

        public void SetLimiters(Vector3 leftLimiterPosition, Vector3 rightLimiterPosition)
        {
            _leftLimiterPosition = leftLimiterPosition;
            _rightLimiterPosition = rightLimiterPosition;
        }

        public Transform? GetCrowdCenter()
        {
            for (int ring = 1; ring < _unitTargets.Length; ring++)
                foreach (var slot in _unitTargets[ring])
                    if (slot.CurrentUnitTransform) return slot.CurrentUnitTransform;
            return null;
        }

        public void SpawnUnitsAfterUpgrade()
        {
            var data = PlayerDataManager.Instance;
            int level = data.CountUnitsUpgradeLevel;
            int count = Settings.GetCountForSpawnUnits(level);
            data.Batch(() =>
            {
                data.CountUnitsUpgradeLevel = level + 1;
                data.StartUnitsCount = data.StartUnitsCount + count;
            });
            SpawnUnits(count);
        }

        public void SetNewForceAfterUpgrade()
        {
            var data = PlayerDataManager.Instance;
            float force = data.StartUnitsForce;
            float added = Settings.GetForceUnits(data.ForceUnitsUpgradeLevel);
            data.Batch(() =>
            {
                data.StartUnitsForce = force + added;
                data.ForceUnitsUpgradeLevel = data.ForceUnitsUpgradeLevel + 1;
            });
        }

        private CrowdUpgradeSettings Settings => _crowdUpgradeSettings != null ? _crowdUpgradeSettings : throw new InvalidOperationException($"{this} has no upgrade settings");

        private void CenteringUnits()
        {
            _currentTimeAfterDestoroing += Time.deltaTime;
            if (!CheckCenteringTimer()) return;
            StopCenteringTimer();
            SortUnitsByRing();
            for (int ring = 1; ring < _unitTargets.Length; ring++)
            {
                foreach (var slot in _unitTargets[ring])
                {
                    if (slot.IsTrackedTarget) continue;
                    var from = UnitsOfRing(slot.RingNumber + 1);
                    if (from == null) continue;
                    int index = FindNearUnit(slot, from);
                    if (index < 0) continue;
                    var unit = from[index];
                    // It leaves the outer ring: no later slot may take it from there.
                    from.RemoveAt(index);
                    unit.UnsetTarget();
                    unit.SetTarget(slot);
                }
            }
            foreach (var list in _unitsByRing) list.Clear();
        }

        // Units by the ring of their slot, in spawn order, so a slot looks only one ring out.
        private List<UnitController>[] _unitsByRing = Array.Empty<List<UnitController>>();

        private void SortUnitsByRing()
        {
            foreach (var unit in _spawnedUnits!)
            {
                var current = unit.GetTarget();
                if (current == null || current.RingNumber < 0) continue;
                int ring = current.RingNumber;
                if (ring >= _unitsByRing.Length)
                {
                    int old = _unitsByRing.Length;
                    Array.Resize(ref _unitsByRing, ring + 1);
                    for (int i = old; i < _unitsByRing.Length; i++) _unitsByRing[i] = new List<UnitController>();
                }
                _unitsByRing[ring].Add(unit);
            }
        }

        private List<UnitController>? UnitsOfRing(int ring) => ring >= 0 && ring < _unitsByRing.Length ? _unitsByRing[ring] : null;

        private int FindNearUnit(UnitTarget unitTarget, List<UnitController> candidates)
        {
            int best = -1;
            float shortest = float.MaxValue;
            var goal = unitTarget.transform.position;
            for (int i = 0; i < candidates.Count; i++)
            {
                float d = Vector3.Distance(candidates[i].transform.position, goal);
                if (d < shortest && d <= _maximumCenteringDistance)
                {
                    best = i;
                    shortest = d;
                }
            }
            return best;
        }

        private void StartCenteringTimer()
        {
            _isCentered = false;
            _currentTimeAfterDestoroing = 0f;
        }

        private bool CheckCenteringTimer() => !_isCentered && _currentTimeAfterDestoroing >= _timeForCenteringAfterDestroing;

        private void StopCenteringTimer() => _isCentered = true;
    }
}
