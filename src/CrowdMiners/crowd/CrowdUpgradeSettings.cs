namespace CodeBase.Crowd
{
    /// <summary>
    /// Price and effect tables of the two upgrades. Entry L describes the purchase at stored level L;
    /// a level past the end of a table takes its last entry, so upgrades have no maximum.
    /// </summary>
    public class CrowdUpgradeSettings : DataAsset
    {
        [SerializeField] private int[] _pricesForForceUpgrade = Array.Empty<int>();
        [SerializeField] private float[] _addedEffectsFromForceUpgrade = Array.Empty<float>();
        [SerializeField] private int[] _pricesForCountUpgrade = Array.Empty<int>();
        [SerializeField] private int[] _addedEffectsFromCountUpgrade = Array.Empty<int>();

        public int GetForceEffectPrice(int level) => Pick(_pricesForForceUpgrade, level, nameof(_pricesForForceUpgrade));

        public float GetForceUnits(int level) => Pick(_addedEffectsFromForceUpgrade, level, nameof(_addedEffectsFromForceUpgrade));

        public int GetUpgradeCountEffectPrice(int level) => Pick(_pricesForCountUpgrade, level, nameof(_pricesForCountUpgrade));

        public int GetCountForSpawnUnits(int level) => Pick(_addedEffectsFromCountUpgrade, level, nameof(_addedEffectsFromCountUpgrade));

        // A missing table would let a purchase take the coins and give nothing.
        protected override void Validate()
        {
            Require(_pricesForForceUpgrade, nameof(_pricesForForceUpgrade), "price");
            Require(_addedEffectsFromForceUpgrade, nameof(_addedEffectsFromForceUpgrade), "effect");
            Require(_pricesForCountUpgrade, nameof(_pricesForCountUpgrade), "price");
            Require(_addedEffectsFromCountUpgrade, nameof(_addedEffectsFromCountUpgrade), "effect");
        }

        private static void Require<T>(T[]? table, string field, string what)
        {
            if (table == null || table.Length == 0)
                throw new DataAssetProblem(field, $"the {what} table is missing or empty: every upgrade level needs its {what}");
        }

        private T Pick<T>(T[] table, int level, string field)
        {
            if (table == null || table.Length == 0)
                throw new InvalidOperationException($"Upgrade table {field} of {name} is empty");
            return level < table.Length ? table[level] : table[^1];
        }
    }
}
