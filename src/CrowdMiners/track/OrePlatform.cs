/*
 * Fills the platform with ore through its spawner's random-length layout, and exposes that
 * spawner.
 */
using CodeBase.Resources;

namespace CodeBase.Platforms
{
    public class OrePlatform : Platform
    {
        [SerializeField] private OreSpawner? _oreSpawner;

        public OreSpawner? OreSpawner => _oreSpawner;

        public override void Initialize() => _oreSpawner!.SpawnField();
    }
}
