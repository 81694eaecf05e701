/*
 * Walks the spawn points once per call, rolling the chance separately for each and drawing a
 * prefab from the kit; earlier obstacles are not cleared, so calls add up.
 */
namespace CodeBase.Platforms
{
    /// <summary>Authoring: places a random obstacle on each spawn point that passes its chance test.</summary>
    public class ObstaclesSpawner : Behaviour
    {
        [SerializeField] private Transform[] _obstacleSpawnPoints = Array.Empty<Transform>();
        [SerializeField] private ObstaclesKit? _obstaclesKit;
        [SerializeField] private float _obstacleSpawnChance = 0.5f;

        public bool CheckChance() => Random.Range(0f, 1f) <= _obstacleSpawnChance;

        public void SpawnObstacles()
        {
            foreach (var point in _obstacleSpawnPoints)
            {
                if (!CheckChance()) continue;
                var obstacle = Instantiate(_obstaclesKit!.GetRandomObstacle(), point.position, point.rotation);
                // Keeps the world pose just given while tying the obstacle to its point.
                obstacle.transform.SetParent(point, true);
            }
        }
    }
}
