using System.Globalization;
using CustomTools.Data;
using Lode.UI;

namespace CodeBase.UI
{
    /// <summary>The player's coins; refreshed by whoever changes them (a purchase, a reward).</summary>
    public class CoinsPanel : Behaviour
    {
        [SerializeField] private Text? _coinsCount;

        protected override void Awake() => UpdateCoinsCount();

        public void UpdateCoinsCount()
        {
            if (_coinsCount != null) _coinsCount.text = PlayerDataManager.Instance.CoinCount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
