using System.Globalization;
using CodeBase.Crowd;
using CustomTools.Data;
using CustomTools.Event;
using Lode.UI;

namespace CodeBase.UI
{
    /// <summary>
    /// An upgrade for sale. The price label is the only holder of the current price: a purchase
    /// charges what the label shows.
    /// </summary>
    public abstract class SoldItem : Behaviour
    {
        [SerializeField] protected CrowdUpgradeSettings? _crowdUpgradeSettings;
        [SerializeField] protected Text? _priceText;
        [SerializeField] protected Text? _levelText;
        [SerializeField] protected GameEvent? _buyButtonEvent;
        [SerializeField] protected PurchaseButton? _purchaseButton;

        /// <summary>The upgrade's stored level, 0-based.</summary>
        protected abstract int StoredLevel { get; }

        /// <summary>The price of the purchase made at stored level <paramref name="level"/>.</summary>
        protected abstract int PriceAt(int level);

        protected override void Awake()
        {
            int level = StoredLevel;
            UpdatePrice(PriceAt(level));
            UpdateLevel(level + 1);
            RefreshLook();
        }

        public void BuyItem()
        {
            int price = Price;
            var data = PlayerDataManager.Instance;
            if (!data.CanBuy(price))
            {
                if (_purchaseButton) _purchaseButton!.Refuse();
                return;
            }
            // The coins and what the listener stores for them are one action.
            data.Batch(() =>
            {
                data.Buy(price);
                // The labels show the state after this purchase before the listener applies it.
                int level = StoredLevel;
                UpdatePrice(PriceAt(level + 1));
                UpdateLevel(level + 2);
                RefreshLook();
                RaiseBought();
            });
        }

        /// <summary>Dims the buy button while the coins do not cover the price; answers every change of the coins.</summary>
        public void RefreshLook()
        {
            if (_purchaseButton) _purchaseButton!.SetAffordable(PlayerDataManager.Instance.CanBuy(Price));
        }

        protected int Price => int.Parse(Label(_priceText, nameof(_priceText)).text, NumberStyles.Integer, CultureInfo.InvariantCulture);

        protected CrowdUpgradeSettings Settings => _crowdUpgradeSettings ?? throw new InvalidOperationException($"{this} has no upgrade settings");

        protected void UpdatePrice(int price) => Label(_priceText, nameof(_priceText)).text = price.ToString(CultureInfo.InvariantCulture);

        protected void UpdateLevel(int level) => Label(_levelText, nameof(_levelText)).text = "Lvl: " + level.ToString(CultureInfo.InvariantCulture);

        protected void RaiseBought()
        {
            if (_buyButtonEvent != null) _buyButtonEvent.Raise();
        }

        private Text Label(Text? label, string field) => label ?? throw new InvalidOperationException($"{this} has no {field}");
    }
}
