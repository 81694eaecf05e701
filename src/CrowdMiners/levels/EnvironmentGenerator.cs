using CodeBase.Levels;

namespace CodeBase.Platforms
{
    /// <summary>Marks the scenery of a level; no behaviour of its own.</summary>
    public class EnvironmentGenerator : Behaviour
    {
        [SerializeField] private LevelGenerator? _levelGenerator;
        [SerializeField] private Transform? _environmentHolder;
    }
}
