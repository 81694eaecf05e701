using CustomTools.Data;

namespace CodeBase.UI
{
    /// <summary>The upgrade that buys more units at the start of every level; the listener of the event stores the new level.</summary>
    public class UnitCountUpgradeItem : SoldItem
    {
        protected override void Awake()
        {
            int level = PlayerDataManager.Instance.CountUnitsUpgradeLevel;
            UpdatePrice(Settings.GetUpgradeCountEffectPrice(level));
            UpdateLevel(level + 1);
        }

        public void BuyItem()
        {
            int price = Price;
            var data = PlayerDataManager.Instance;
            if (!data.CanBuy(price)) return;
            data.Buy(price);
            // The labels show the state after this purchase before the listener applies it.
            int level = data.CountUnitsUpgradeLevel;
            UpdatePrice(Settings.GetUpgradeCountEffectPrice(level + 1));
            UpdateLevel(level + 2);
            RaiseBought();
        }
    }
}
