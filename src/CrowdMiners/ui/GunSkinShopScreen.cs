using System.Globalization;
using CustomTools.Data;
using Lode.UI;

namespace CustomTools.UI
{
    /// <summary>The gun skin shop: a grid of guns, the coins and the selected gun.</summary>
    public class GunSkinShopScreen : Screen
    {
        [SerializeField] private Text? _coinsCountText;

        protected override void Awake() => UpdateCoinsCount();

        public void UpdateCoinsCount()
        {
            if (_coinsCountText != null) _coinsCountText.text = PlayerDataManager.Instance.CoinCount.ToString(CultureInfo.InvariantCulture);
        }

        public void OpenMainMenu()
        {
            ScreenManager.Instance.ShowScreen(ScreenKey.MainMenu);
            ScreenManager.Instance.HideScreen(ScreenKey.GunSkinShop);
        }
    }
}
