using CustomTools.Data;

namespace CodeBase.UI
{
    /// <summary>The upgrade that buys more digging force for every unit; the listener of the event stores the new level.</summary>
    public class ForceUpgradeItem : SoldItem
    {
        protected override int StoredLevel => PlayerDataManager.Instance.ForceUnitsUpgradeLevel;

        protected override int PriceAt(int level) => Settings.GetForceEffectPrice(level);
    }
}
