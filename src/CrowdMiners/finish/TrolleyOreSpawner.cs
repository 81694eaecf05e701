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
        // Kept: every landing yields it between its parts.
        private WaitForSeconds? _spawnPause;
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
            Parts(oreType, orePartPrefab).Prewarm(blocks * _countOrePartsForSpawn);
            _spawnedOre.EnsureCapacity(_spawnedOre.Capacity + blocks * _countOrePartsForSpawn);
        }

        private ObjectPool<OrePart> Parts(OreType oreType, OrePart orePartPrefab)
        {
            if (!_parts.TryGetValue(oreType, out var pool) || !pool.Copies(orePartPrefab))
                _parts[oreType] = pool = new ObjectPool<OrePart>(orePartPrefab);
            return pool;
        }

        public void IncreaseQuantity(OreType oreType, OrePart orePartPrefab) => StartCoroutine(SpawnOreParts(oreType, orePartPrefab));

        public void ThrowOrePartsToChests() => StartCoroutine(ThrowOreParts());

        public int GetCountOfCollectedOreParts(OreType oreType) => _countOfCollectedParts[oreType];

        private IEnumerator SpawnOreParts(OreType oreType, OrePart orePartPrefab)
        {
            for (int i = 0; i < _countOrePartsForSpawn; i++)
            {
                _countOfCollectedParts[oreType] += 1;
                SpawnOrePart(oreType, orePartPrefab);
                yield return _spawnPause ??= new WaitForSeconds(_delayBeforeSpawnParts);
            }
        }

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
