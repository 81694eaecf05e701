using CodeBase.Resources;
using CustomTools;

namespace CodeBase.Trolley
{
    /// <summary>
    /// Entry point for ore that pays into the trolley, and the holder of the level's finish data
    /// (chest points and the finish ride path).
    /// </summary>
    public class TrolleyManager : Singleton<TrolleyManager>
    {
        private static readonly Vector3 LandingOffset = new(0f, 0f, 0.5f);

        [SerializeField] private TrolleyOreSpawner? _trolleyOreSpawner;
        [SerializeField] private Dictionary<OreType, OrePart> _oreTypesPrefabs = new();
        [SerializeField] private float _timeToPutOre = 0.6f;

        private Transform? _bronzeChestPoint;
        private Transform? _silverChestPoint;
        private Transform? _goldChestPoint;
        private List<Transform> _trolleyMovePath = new();
        private readonly Dictionary<OreType, ObjectPool<OrePart>> _flyingParts = new();

        public Transform? BronzeChestPoint => _bronzeChestPoint;
        public Transform? SilverChestPoint => _silverChestPoint;
        public Transform? GoldChestPoint => _goldChestPoint;
        public List<Transform> TrolleyMovePath => _trolleyMovePath;
        public TrolleyOreSpawner? OreSpawner => _trolleyOreSpawner;

        protected override void Awake()
        {
            // Caught at scene build rather than at the first broken block.
            foreach (OreType type in Enum.GetValues<OreType>())
                if (!_oreTypesPrefabs.TryGetValue(type, out var part) || part == null)
                    throw new InvalidOperationException($"{this}: no ore part template for {type} in _oreTypesPrefabs");
        }

        protected override void Start()
        {
            DisableTrolley();
            PrepareParts();
        }

        // Every block of the level sends one part flying and stacks a few in the trolley: they are made
        // here, while the level loads, so that breaking blocks costs no allocation.
        private void PrepareParts()
        {
            var blocks = new Dictionary<OreType, int>();
            foreach (var ore in FindObjectsOfType<Ore>())
                blocks[ore.GetOreType()] = blocks.GetValueOrDefault(ore.GetOreType()) + 1;
            foreach (var (type, count) in blocks)
            {
                // A missing template was reported at Awake already.
                if (!_oreTypesPrefabs.TryGetValue(type, out var template) || template == null) continue;
                FlyingParts(type).Prewarm(Math.Min(count, FlyingAtOnce));
                if (_trolleyOreSpawner != null) _trolleyOreSpawner.PrepareParts(type, template, count);
            }
        }

        // Flights of one type in the air together, as a row of blocks breaks: more are made when needed.
        private const int FlyingAtOnce = 6;

        private ObjectPool<OrePart> FlyingParts(OreType type)
        {
            if (!_flyingParts.TryGetValue(type, out var pool)) _flyingParts[type] = pool = new ObjectPool<OrePart>(_oreTypesPrefabs[type]);
            return pool;
        }

        public void PutOreToTrolley(OreType oreType, Vector3 startPoint)
        {
            var template = _oreTypesPrefabs[oreType];
            var pool = FlyingParts(oreType);
            var part = pool.Take(startPoint, Quaternion.Identity);
            var goal = Spawner.transform.position + LandingOffset;
            part.transform.TweenMove(goal, _timeToPutOre).OnComplete(() =>
            {
                pool.Give(part);
                Spawner.IncreaseQuantity(oreType, template);
            });
        }

        public void SetTrolleyMovePath(List<Transform> trolleyMovePath) => _trolleyMovePath = trolleyMovePath;

        public void SetChestTransforms(Transform bronzeChestPoint, Transform silverChestPoint, Transform goldChestPoint)
        {
            _bronzeChestPoint = bronzeChestPoint;
            _silverChestPoint = silverChestPoint;
            _goldChestPoint = goldChestPoint;
        }

        public int GetCountOfCollectedOreParts(OreType oreType) => Spawner.GetCountOfCollectedOreParts(oreType);

        public void EnableTrolley() => Spawner.gameObject.SetActive(true);

        public void DisableTrolley() => Spawner.gameObject.SetActive(false);

        private TrolleyOreSpawner Spawner => _trolleyOreSpawner != null ? _trolleyOreSpawner! : throw new InvalidOperationException($"{this} has no trolley ore spawner");
    }
}
