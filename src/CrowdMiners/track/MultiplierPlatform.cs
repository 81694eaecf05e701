/*
 * Fills the platform's gate grid with random gates when LevelGenerator initialises the newly
 * placed copy.
 */
using CodeBase.Bonuses;

namespace CodeBase.Platforms
{
    public class MultiplierPlatform : Platform
    {
        [SerializeField] private MultipliersSpawner? _multipliersSpawner;

        public override void Initialize() => _multipliersSpawner!.SpawnGates();
    }
}
