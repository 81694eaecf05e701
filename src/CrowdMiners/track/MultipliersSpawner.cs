namespace CodeBase.Bonuses
{
    /// <summary>
    /// The gate grid of a gate platform. At play time it wires the stored gates so that taking one
    /// gate closes its whole row; at authoring time it fills the grid.
    /// </summary>
    public class MultipliersSpawner : Behaviour
    {
        [SerializeField] private Gates? _gatesPrefab;
        [SerializeField] private Transform? _gatesHolder;
        [SerializeField] private GateRow<Transform>[] _gatesSpawnField = { new(), new() };
        [SerializeField] private Dictionary<char, Vector2> _maxAndMinValuesForOperations = new();
        [SerializeField] private GateRow<Gates>[] _spawnedGatesField = Array.Empty<GateRow<Gates>>();

        public GateRow<Gates>[] SpawnedGatesField => _spawnedGatesField;

        protected override void Awake() => InitializeGates();

        private void InitializeGates()
        {
            foreach (var row in _spawnedGatesField)
                foreach (var gates in row.items)
                    gates!.GatesTriggered += OnGatesTriggered;
        }

        private void OnGatesTriggered(Gates gates)
        {
            gates.GatesTriggered -= OnGatesTriggered;
            int row = GetGatesRowNumber(gates);
            foreach (var g in _spawnedGatesField[row].items) g!.DisableCollider();
        }

        public int GetGatesRowNumber(Gates gates)
        {
            int result = 0;
            for (int r = 0; r < _spawnedGatesField.Length; r++)
                foreach (var g in _spawnedGatesField[r].items)
                    if (ReferenceEquals(g, gates)) result = r;
            return result;
        }

        /// <summary>Authoring: one gate per spawn point, with an operation and value drawn from the ranges.</summary>
        public void SpawnGates()
        {
            _spawnedGatesField = new GateRow<Gates>[_gatesSpawnField.Length];
            var operations = new List<KeyValuePair<char, Vector2>>(_maxAndMinValuesForOperations);
            for (int r = 0; r < _gatesSpawnField.Length; r++)
            {
                var points = _gatesSpawnField[r].items;
                var row = new GateRow<Gates> { items = new Gates?[points.Length] };
                _spawnedGatesField[r] = row;
                for (int s = 0; s < points.Length; s++)
                {
                    var entry = operations[Random.Range(0, operations.Count)];
                    float drawn = Random.Range(entry.Value.X, entry.Value.Y);
                    var point = points[s]!;
                    var gates = Instantiate(_gatesPrefab!, point.position, point.rotation);
                    gates.transform.SetParent(_gatesHolder, true);
                    // A whole number the player can read; the drawn value is rounded to the nearest one.
                    gates.SetExpression(entry.Key, (int)MathF.Round(drawn, MidpointRounding.AwayFromZero));
                    row.items[s] = gates;
                }
            }
        }
    }

    /// <summary>One row of the gate grid across the track.</summary>
    [Serializable]
    public class GateRow<T> where T : Object
    {
        public T?[] items = Array.Empty<T?>();
    }
}
