namespace CodeBase.Platforms
{
    /// <summary>The obstacle designs an obstacle platform chooses from.</summary>
    public class ObstaclesKit : DataAsset
    {
        [SerializeField] private Obstacle[] _obstacles = Array.Empty<Obstacle>();

        public Obstacle GetRandomObstacle() => _obstacles[Random.Range(0, _obstacles.Length)];
    }
}
