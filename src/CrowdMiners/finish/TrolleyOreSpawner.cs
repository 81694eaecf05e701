using CodeBase.Resources;
using CustomTools.Event;
using CustomTools.Managers;

namespace CodeBase.Trolley
{
    /// <summary>
    /// Stacks the landed ore parts in a grid inside the trolley, layer upon layer, counts them per
    /// ore type, and at the finish throws them newest first into the chest of their type.
    /// </summary>
    public class TrolleyOreSpawner : Behaviour
    {
        private const float ThrowTime = 1f;
        private const float DropTime = 0.5f;
        private const float PauseBetweenThrows = 0.01f;
        private const float PauseAfterThrows = 1f;
        private static readonly WaitForSeconds s_betweenThrows = new(PauseBetweenThrows);
        private static readonly WaitForSeconds s_afterThrows = new(PauseAfterThrows);

        [SerializeField] private float _delayBeforeSpawnParts = 0.05f;
        [SerializeField] private int _countOrePartsForSpawn = 3;
        [SerializeField] private float _orePartWidth = 0.2f;
        [SerializeField] private Transform? _orePartsHolder;
        [SerializeField] private Transform? _startSpawnPoint;
        [SerializeField] private int _fieldLength = 3;
        [SerializeField] private int _fieldWidth = 4;
        [SerializeField] private Dictionary<OreType, int> _countOfCollectedParts = new() { [OreType.Simple] = 0, [OreType.Medium] = 0, [OreType.Heavy] = 0 };
        [SerializeField] private GameEvent? _resourcesThrownIntoChestsEvent;

        private int _currentCoordinateX;
        private int _currentCoordinateZ;
        private List<OrePart> _spawnedOre = new();
        private readonly Dictionary<OreType, ObjectPool<OrePart>> _parts = new();
        private int _preparedParts;
        private Vector3 _bronzeChestPosition;
        private Vector3 _silverChestPosition;
        private Vector3 _goldChestPosition;

        public IReadOnlyList<OrePart> SpawnedOre => _spawnedOre;

        protected override void Awake() => _spawnedOre = new List<OrePart>();

        protected override void Start()
        {
            var manager = TrolleyManager.Instance;
            _bronzeChestPosition = Point(manager.BronzeChestPoint, "bronze");
            _silverChestPosition = Point(manager.SilverChestPoint, "silver");
            _goldChestPosition = Point(manager.GoldChestPoint, "gold");
        }

        private Vector3 Point(Transform? point, string which)
            => point ? point!.position : throw new InvalidOperationException($"{this}: the {which} chest point has not been set");

        /// <summary>Makes, ahead of play, the parts that <paramref name="blocks"/> broken blocks of a type stack.</summary>
        public void PrepareParts(OreType oreType, OrePart orePartPrefab, int blocks)
        {
            int parts = blocks * _countOrePartsForSpawn;
            Parts(oreType, orePartPrefab).Prewarm(parts);
            // Room in the list and under the holder for every part of every type, so stacking grows neither.
            _preparedParts += parts;
            _spawnedOre.EnsureCapacity(_preparedParts);
            if (_orePartsHolder != null) _orePartsHolder.EnsureChildCapacity(_preparedParts);
        }

        private ObjectPool<OrePart> Parts(OreType oreType, OrePart orePartPrefab)
        {
            if (!_parts.TryGetValue(oreType, out var pool) || !pool.Copies(orePartPrefab))
                _parts[oreType] = pool = new ObjectPool<OrePart>(orePartPrefab);
            return pool;
        }

        /// <summary>
        /// Stacks the parts of one landed block: the first now, each next one the pause after the one
        /// before, from the next frame on. Landings wait in a kept queue worked by one routine, so a
        /// landing starts no routine of its own.
        /// </summary>
        public void IncreaseQuantity(OreType oreType, OrePart orePartPrefab)
        {
            if (_countOrePartsForSpawn <= 0) return;
            if (!isActiveAndEnabled) throw new InvalidOperationException($"{this}: parts cannot be stacked while the trolley is out of play");
            _countOfCollectedParts[oreType] += 1;
            SpawnOrePart(oreType, orePartPrefab);
            if (_countOrePartsForSpawn > 1)
                _landings.Add(new Landing(oreType, orePartPrefab, _countOrePartsForSpawn - 1, Time.timeAsDouble + _delayBeforeSpawnParts, Time.frameCount));
        }

        private readonly struct Landing(OreType type, OrePart template, int left, double due, int frame)
        {
            public OreType Type { get; } = type;
            public OrePart Template { get; } = template;
            public int Left { get; } = left;
            public double Due { get; } = due;
            public int Frame { get; } = frame;
        }

        // Landings with parts still to stack, in the order they landed.
        private readonly List<Landing> _landings = new(16);

        protected override void OnEnable() => StartCoroutine(StackLandings());

        // Parts not stacked when the trolley leaves play are never stacked.
        protected override void OnDisable() => _landings.Clear();

        private IEnumerator StackLandings()
        {
            while (true)
            {
                double now = Time.timeAsDouble;
                int frame = Time.frameCount;
                int kept = 0;
                // Kept in place, in landing order: two landings in one frame interleave their parts.
                for (int i = 0; i < _landings.Count; i++)
                {
                    var l = _landings[i];
                    if (l.Frame != frame && now >= l.Due - 1e-9)
                    {
                        _countOfCollectedParts[l.Type] += 1;
                        SpawnOrePart(l.Type, l.Template);
                        if (l.Left <= 1) continue;
                        l = new Landing(l.Type, l.Template, l.Left - 1, now + _delayBeforeSpawnParts, frame);
                    }
                    _landings[kept++] = l;
                }
                _landings.RemoveRange(kept, _landings.Count - kept);
                yield return null;
            }
        }

        public void ThrowOrePartsToChests() => StartCoroutine(ThrowOreParts());

        public int GetCountOfCollectedOreParts(OreType oreType) => _countOfCollectedParts[oreType];

        private void SpawnOrePart(OreType oreType, OrePart orePartPrefab)
        {
            var s = _startSpawnPoint!.position;
            float w = _orePartWidth;
            var part = Parts(oreType, orePartPrefab).Take(s + new Vector3(w * _currentCoordinateX, 0f, -w * _currentCoordinateZ), Quaternion.Identity);
            part.transform.SetParent(_orePartsHolder, true);
            part.SetOreType(oreType);
            _spawnedOre.Add(part);
            SoundManager.Instance.PlayOrePartLanded();

            if (_currentCoordinateZ < _fieldLength) _currentCoordinateZ++;
            else
            {
                _currentCoordinateX++;
                _currentCoordinateZ = 0;
            }
            if (_currentCoordinateX >= _fieldWidth)
            {
                _currentCoordinateX = 0;
                _startSpawnPoint.position += new Vector3(0f, w, 0f);
            }
        }

        private IEnumerator ThrowOreParts()
        {
            for (int i = _spawnedOre.Count - 1; i >= 0; i--)
            {
                ThrowOrePart(_spawnedOre[i]);
                yield return s_betweenThrows;
            }
            yield return s_afterThrows;
            _resourcesThrownIntoChestsEvent!.Raise();
        }

        private void ThrowOrePart(OrePart orePart)
        {
            if (orePart == null) return;
            var goal = orePart.OreType switch
            {
                OreType.Simple => _bronzeChestPosition,
                OreType.Medium => _silverChestPosition,
                _ => _goldChestPosition,
            };
            orePart.transform.TweenMove(goal, ThrowTime).OnComplete(() =>
                orePart.transform.TweenMoveY(0f, DropTime).OnComplete(() => Destroy(orePart.gameObject)));
        }
    }
}
