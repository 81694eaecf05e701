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
            var flight = _idleFlights.Count > 0 ? _idleFlights.Pop() : new Flight(this);
            flight.type = oreType;
            flight.template = _oreTypesPrefabs[oreType];
            flight.pool = FlyingParts(oreType);
            flight.part = flight.pool.Take(startPoint, Quaternion.Identity);
            var goal = Spawner.transform.position + LandingOffset;
            flight.part.transform.TweenMove(goal, _timeToPutOre).OnComplete(flight.landed);
        }

        // One part on its way to the trolley. Kept and used again, with its landing handler made once,
        // so that a broken block makes no new closure.
        private sealed class Flight
        {
            public OreType type;
            public OrePart? template;
            public ObjectPool<OrePart>? pool;
            public OrePart? part;
            public readonly Action landed;

            public Flight(TrolleyManager manager)
            {
                landed = () =>
                {
                    var (type, template, pool, part) = (this.type, this.template!, this.pool!, this.part!);
                    (this.template, this.pool, this.part) = (null, null, null);
                    manager._idleFlights.Push(this);
                    pool.Give(part);
                    manager.Spawner.IncreaseQuantity(type, template);
                };
            }
        }

        // Room for the flights of a long run of blocks breaking, so that landing grows no stack.
        private readonly Stack<Flight> _idleFlights = new(64);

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
