using CustomTools.Data;

namespace CodeBase.UI
{
    /// <summary>The upgrade that buys more digging force for every unit; the listener of the event stores the new level.</summary>
    public class ForceUpgradeItem : SoldItem
    {
        protected override void Awake()
        {
            int level = PlayerDataManager.Instance.ForceUnitsUpgradeLevel;
            UpdatePrice(Settings.GetForceEffectPrice(level));
            UpdateLevel(level + 1);
        }

        public void BuyItem()
        {
            int price = Price;
            var data = PlayerDataManager.Instance;
            if (!data.CanBuy(price)) return;
            data.Buy(price);
            // The labels show the state after this purchase before the listener applies it.
            int level = data.ForceUnitsUpgradeLevel;
            UpdatePrice(Settings.GetForceEffectPrice(level + 1));
            UpdateLevel(level + 2);
            RaiseBought();
        }
    }
}
