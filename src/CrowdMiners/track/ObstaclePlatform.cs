/*
 * Fills the platform with obstacles by delegating initialization to its assigned spawner.
 */
namespace CodeBase.Platforms
{
    public class ObstaclePlatform : Platform
    {
        [SerializeField] private ObstaclesSpawner? _obstaclesSpawner;

        public override void Initialize() => _obstaclesSpawner!.SpawnObstacles();
    }
}
