using System.Globalization;
using CodeBase.Resources;
using CodeBase.Trolley;
using CustomTools.Managers;

namespace CodeBase.Chests
{
    /// <summary>One of the three finish chests: turns the parts of its ore type into coins for the level.</summary>
    public class Chest : Behaviour
    {
        [SerializeField] private Transform? _coverPivot;
        [SerializeField] private float _timeForChestCoverClosing = 0.5f;
        [SerializeField] private GameObject? _canvas;
        [SerializeField] private TextLabel? _coinsCount;
        [SerializeField] private OreType _oreType;
        [SerializeField] private float _orePartCost = 1f;

        public OreType OreType => _oreType;

        protected override void Awake()
        {
            if (_canvas) _canvas!.SetActive(false);
        }

        public void CloseChestCover()
            => _coverPivot!.TweenLocalRotate(Quaternion.Identity, _timeForChestCoverClosing);

        // Coins as a person writes them, to the cent: 0.3 × 7 reads "2.1", not the float's
        // round-trip "2.1000001".
        private static string Shown(float coins)
            => Math.Round((double)coins, 2, MidpointRounding.AwayFromZero).ToString("0.##", CultureInfo.CurrentCulture);

        public void UpdateCoinsCount()
        {
            if (_canvas) _canvas!.SetActive(true);
            int parts = TrolleyManager.Instance.GetCountOfCollectedOreParts(_oreType);
            float coins = _orePartCost * parts;
            if (_coinsCount) _coinsCount!.text = "+" + Shown(coins);
            DynamicDataManager.Instance.CoinsCountForLevelVictory += (int)coins;
            SoundManager.Instance.PlayChestPayout(_oreType, (int)coins);
        }
    }
}
