/*
 * Builds both halves of an ore field from prefabs and records each block in one list. SpawnField
 * draws a random length and random prefabs and adds to that list, while RebuildOre empties it
 * first and uses the stored lengths and types. Both save the spawn points, then go through
 * SpawnPart, SpawnRow and SpawnOre. The spawn points act as moving cursors during a fill, which is
 * why their positions must be saved beforehand.
 */
namespace CodeBase.Resources
{
    /// <summary>
    /// Authoring: lays out an ore field in two halves, each a block of rows running along +z from its
    /// spawn point. The spawn points are put back after every fill.
    /// </summary>
    public class OreSpawner : Behaviour
    {
        [SerializeField] private Transform? _leftSpawnPoint;
        [SerializeField] private Transform? _rightSpawnPoint;
        [SerializeField] private Transform? _spawnedOreHolder;
        [SerializeField] private Ore[] _orePrefabs = Array.Empty<Ore>();
        [SerializeField] private float _orePrefabWidth = 1f;
        [SerializeField] private Vector2 _fieldRandomLength = new(2, 4);
        [SerializeField] private int _partWidth = 3;
        [SerializeField] private OreType _leftOreType;
        [SerializeField] private int _lengthLeftHalf = 2;
        [SerializeField] private OreType _rightOreType;
        [SerializeField] private int _lengthRightHalf = 2;
        [SerializeField] private List<Ore>? _spawnedField;

        private Vector3 _startLeftSpawnerPosition;
        private Vector3 _startRightSpawnerPosition;

        public IReadOnlyList<Ore> SpawnedField => (IReadOnlyList<Ore>?)_spawnedField ?? Array.Empty<Ore>();

        public void SpawnField()
        {
            // Both halves share this length. The cast truncates, so a range of 2 to 4 yields 2 or
            // 3 rows, and 4 only if the draw lands exactly on the upper bound.
            int fieldLength = (int)Random.Range(_fieldRandomLength.X, _fieldRandomLength.Y);
            SaveSpawnPoints();
            // A null template lets each half draw its own random prefab.
            SpawnLeftPart(fieldLength, _partWidth, null);
            SpawnRightPart(fieldLength, _partWidth, null);
        }

        /// <summary>Replaces the field by one laid out from the stored half settings.</summary>
        public void RebuildOre()
        {
            DestroyField();
            SaveSpawnPoints();
            SpawnLeftPart(_lengthLeftHalf, _partWidth, GetNeededOre(_leftOreType));
            SpawnRightPart(_lengthRightHalf, _partWidth, GetNeededOre(_rightOreType));
        }

        /// <summary>Sets the half settings that <see cref="RebuildOre"/> uses.</summary>
        public void SetHalves(OreType leftType, int leftLength, OreType rightType, int rightLength)
        {
            _leftOreType = leftType;
            _lengthLeftHalf = leftLength;
            _rightOreType = rightType;
            _lengthRightHalf = rightLength;
        }

        public void DestroyField()
        {
            if (_spawnedField == null) return;
            // The count is taken up front because the list shrinks with each pass; reading it live
            // would stop the loop halfway.
            int n = _spawnedField.Count;
            for (int i = 0; i < n; i++)
            {
                var first = _spawnedField[0];
                _spawnedField.RemoveAt(0);
                // Entries may already have been destroyed elsewhere; the rest go at once, so no
                // old block lingers while a rebuild places new ones.
                if (first) DestroyImmediate(first.gameObject);
            }
        }

        /// <summary>
        /// Returns the first prefab of the type. With no match the result is null, which SpawnPart
        /// treats as a request for a random prefab.
        /// </summary>
        public Ore? GetNeededOre(OreType oreType)
        {
            foreach (var ore in _orePrefabs)
                if (ore.GetOreType() == oreType) return ore;
            return null;
        }

        /// <summary>
        /// Must run before either half is spawned, since SpawnPart resets its point to the position
        /// stored here.
        /// </summary>
        private void SaveSpawnPoints()
        {
            _startLeftSpawnerPosition = _leftSpawnPoint!.position;
            _startRightSpawnerPosition = _rightSpawnPoint!.position;
        }

        public void SpawnLeftPart(int fieldLength, int partWidth, Ore? oreTemplate)
            => SpawnPart(_leftSpawnPoint!, _startLeftSpawnerPosition, fieldLength, partWidth, oreTemplate, -1f);

        public void SpawnRightPart(int fieldLength, int partWidth, Ore? oreTemplate)
            => SpawnPart(_rightSpawnPoint!, _startRightSpawnerPosition, fieldLength, partWidth, oreTemplate, 1f);

        // Each half grows outwards from the track's middle: the left half towards -x, the right towards +x.
        private void SpawnPart(Transform spawnPoint, Vector3 saved, int fieldLength, int partWidth, Ore? oreTemplate, float side)
        {
            // Chosen once per call, so a half consists of a single kind of ore.
            var template = oreTemplate != null ? oreTemplate! : _orePrefabs[Random.Range(0, _orePrefabs.Length)];
            float xDelta = side * _orePrefabWidth;
            // The first row stands outside the loop, so a length of 0 or 1 still gives one row; a
            // length of 3 with width 1 gives rows at z offsets 0, 1 and 2.
            SpawnRow(template, partWidth, spawnPoint.position, xDelta, true);
            for (int i = 0; i < fieldLength - 1; i++)
            {
                spawnPoint.position += new Vector3(0f, 0f, _orePrefabWidth);
                SpawnRow(template, partWidth, spawnPoint.position, xDelta, false);
            }
            spawnPoint.position = saved;
        }

        public void SpawnRow(Ore orePrefab, int width, Vector3 startPoint, float xDelta, bool _isFronRow)
        {
            // The sign of xDelta sets the direction: a width of 3 with -1 places blocks at x
            // offsets 0, -1 and -2.
            for (int i = 0; i < width; i++) SpawnOre(startPoint + new Vector3(xDelta * i, 0f, 0f), orePrefab, _isFronRow);
        }

        public void SpawnOre(Vector3 spawnPoint, Ore orePrefab, bool _isFrontOre)
        {
            _spawnedField ??= new List<Ore>();
            var ore = Instantiate(orePrefab, spawnPoint, Quaternion.Identity);
            ore.transform.SetParent(_spawnedOreHolder, true);
            _spawnedField.Add(ore);
        }
    }
}
