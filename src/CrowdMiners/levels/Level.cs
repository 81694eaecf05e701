/*
 * Gives LevelsManager the references it wires after copying a template: the limiter positions
 * bound the crowd and the generator supplies the finish data, so loading throws if either limiter
 * or the generator is missing.
 */
namespace CodeBase.Levels
{
    /// <summary>The root of every level template: its track and its side limits.</summary>
    public class Level : Behaviour
    {
        [SerializeField] private Vector2 _coinsCountForLevelVictory;
        [SerializeField] private LevelGenerator? _levelGenerator;
        [SerializeField] private Transform? _leftLimiter;
        [SerializeField] private Transform? _rightLimiter;

        public Vector2 CoinsCountForLevelVictory => _coinsCountForLevelVictory;
        public LevelGenerator? LevelGenerator => _levelGenerator;
        public Transform? LeftLimiter => _leftLimiter;
        public Transform? RightLimiter => _rightLimiter;
    }
}
