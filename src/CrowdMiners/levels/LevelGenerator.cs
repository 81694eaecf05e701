/*
 * Lays out a track by moving one shared cursor, the start spawn point's transform, and appending
 * each new platform to the stored list. GenerateLevel clears the old track first, then
 * GeneratePlatforms advances the cursor and calls SpawnPlatform at each stop. The list order
 * matters later: Finish takes the last entry as the finish platform, and both getters that
 * LevelsManager calls go through it.
 */
using CodeBase.Platforms;

namespace CodeBase.Levels
{
    /// <summary>
    /// Builds a level's track (authoring only): start, empty, then random content platforms each
    /// followed by an empty one, then the finish, every platform one step further along +z.
    /// Play only reads the finish data of the stored track.
    /// </summary>
    public class LevelGenerator : Behaviour
    {
        [SerializeField] private Transform? _platformsHolder;
        [SerializeField] private float _platformLength = 10f;
        [SerializeField] private float _emptyPlatformLength = 4f;
        [SerializeField] private Transform? _platformStartSpawnPoint;
        [SerializeField] private StartPlatform? _startPlatformPrefab;
        [SerializeField] private EmptyPlatform? _emptyPlatformPrefab;
        [SerializeField] private FinishPlatform? _finishPlatform;
        [SerializeField] private Platform[] _platformsPrefabs = Array.Empty<Platform>();
        /// <summary>
        /// Counts content and empty platforms together, without the start, the first empty one and
        /// the finish.
        /// </summary>
        [SerializeField] private int _levelLength;
        [SerializeField] private List<Platform>? _spawnedPlatforms;

        public IReadOnlyList<Platform> SpawnedPlatforms => (IReadOnlyList<Platform>?)_spawnedPlatforms ?? Array.Empty<Platform>();

        public void GenerateLevel()
        {
            // Without the reset, the new track would begin where the cursor last stopped and be
            // appended behind the old platforms.
            ResetLevel();
            GeneratePlatforms();
        }

        public void ResetLevel()
        {
            // Rewinds the cursor to the world origin; an unset spawn point throws here, before any
            // platform is destroyed.
            Cursor.position = Vector3.Zero;
            DestroySpawnedPlatforms();
        }

        public void DestroySpawnedPlatforms()
        {
            if (_spawnedPlatforms == null) return;
            // The count is taken before the loop because the list shrinks on each pass; index 0 is
            // then the next platform to go.
            int n = _spawnedPlatforms.Count;
            for (int i = 0; i < n; i++)
            {
                var first = _spawnedPlatforms[0];
                _spawnedPlatforms.RemoveAt(0);
                // Entries whose object is already destroyed are only dropped from the list.
                if (first) DestroyImmediate(first.gameObject);
            }
        }

        public void GeneratePlatforms()
        {
            // Centre-to-centre distance of neighbours: half a long platform plus half an empty
            // one, so 10 and 4 give 5 + 2 = 7. One step fits each join because long and empty
            // platforms alternate, with start and finish counted as long.
            float step = 0.5f * _platformLength + 0.5f * _emptyPlatformLength;
            var cursor = Cursor;
            SpawnPlatform(Required(_startPlatformPrefab, nameof(_startPlatformPrefab)), cursor.position);
            cursor.position += new Vector3(0, 0, step);
            SpawnPlatform(Required(_emptyPlatformPrefab, nameof(_emptyPlatformPrefab)), cursor.position);
            // An odd length loses its remainder: 7 gives 3 pairs, so 9 platforms with the start,
            // the first empty one and the finish.
            int pairs = _levelLength / 2;
            for (int i = 0; i < pairs; i++)
            {
                cursor.position += new Vector3(0, 0, step);
                SpawnPlatform(_platformsPrefabs[Random.Range(0, _platformsPrefabs.Length)], cursor.position);
                cursor.position += new Vector3(0, 0, step);
                SpawnPlatform(Required(_emptyPlatformPrefab, nameof(_emptyPlatformPrefab)), cursor.position);
            }
            cursor.position += new Vector3(0, 0, step);
            SpawnPlatform(Required(_finishPlatform, nameof(_finishPlatform)), cursor.position);
        }

        public void SpawnPlatform(Platform platformPrefab, Vector3 spawnPoint)
        {
            _spawnedPlatforms ??= new List<Platform>();
            var copy = Instantiate(platformPrefab);
            copy.transform.SetParent(_platformsHolder, true);
            // Only Z comes from the cursor; X is centred on 0 and Y keeps the height the copy
            // already had.
            copy.transform.position = new Vector3(0f, copy.transform.position.Y, spawnPoint.Z);
            // Must follow the positioning: a MultiplierPlatform creates its gates here at the
            // world positions of its spawn points.
            copy.Initialize();
            _spawnedPlatforms.Add(copy);
        }

        public List<Transform> GetTrolleyMovePath() => Finish().TrolleyMovePath;

        public Vector3 GetFinishPoint() => Finish().CameraFinishPosition.position;

        /// <summary>The last platform of the stored track, which must be the finish.</summary>
        public FinishPlatform Finish()
        {
            if (_spawnedPlatforms == null || _spawnedPlatforms.Count == 0)
                throw new InvalidOperationException($"{this}: the stored track holds no platform, so no finish platform");
            var last = _spawnedPlatforms[^1];
            // The second test rejects a finish platform that the engine has destroyed though the
            // reference remains.
            if (last is FinishPlatform finish && finish != null) return finish;
            throw new InvalidOperationException($"{this}: the last platform of the track ({(last == null ? "none" : last.ToString())}) is not a finish platform");
        }

        // The engine's null test, not ??: a destroyed object is not a null reference.
        private Transform Cursor => _platformStartSpawnPoint != null ? _platformStartSpawnPoint! : throw new InvalidOperationException($"{this} has no platform start spawn point");

        /// <summary>
        /// The Object constraint makes this comparison the engine's null test, so a destroyed
        /// prefab also counts as not set.
        /// </summary>
        private T Required<T>(T? value, string field) where T : Object
            => value != null ? value! : throw new InvalidOperationException($"{this}: {field} is not set");
    }
}
