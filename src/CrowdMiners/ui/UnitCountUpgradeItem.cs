using CustomTools.Data;

namespace CodeBase.UI
{
    /// <summary>The upgrade that buys more units at the start of every level; the listener of the event stores the new level.</summary>
    public class UnitCountUpgradeItem : SoldItem
    {
        protected override int StoredLevel => PlayerDataManager.Instance.CountUnitsUpgradeLevel;

        protected override int PriceAt(int level) => Settings.GetUpgradeCountEffectPrice(level);
    }
}
