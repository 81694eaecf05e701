using System.Globalization;
using CodeBase.Crowd;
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
