using CustomTools.Data;
using CustomTools.Event;
using Lode.UI;

namespace CodeBase.UI
{
    /// <summary>The gun grid and its button that buys a random locked gun.</summary>
    public class GunsCategory : Behaviour
    {
        [SerializeField] private GunItem[] _gunItems = Array.Empty<GunItem>();
        [SerializeField] private Image? _randomOpenButtonImage;
        [SerializeField] private int _priceForRandomItem;
        [SerializeField] private GameEvent? _purchaseEvent;
        [SerializeField] private Color _startColorRandomOpenButton;
        [SerializeField] private PurchaseButton? _purchaseButton;

        public GunItem[] GunItems => _gunItems;

        protected override void Awake()
        {
            if (_randomOpenButtonImage != null) _startColorRandomOpenButton = _randomOpenButtonImage.color;
            InitializeUnlockButton();
            ReloadCategory();
        }

        public void OpenRandomGunItem()
        {
            var data = PlayerDataManager.Instance;
            if (!data.CanBuy(_priceForRandomItem))
            {
                if (_purchaseButton) _purchaseButton!.Refuse();
                return;
            }
            var candidates = new List<GunItem>();
            foreach (var item in _gunItems)
                if (!item.GunSkin.Available()) candidates.Add(item);
            if (candidates.Count > 0)
            {
                var skin = candidates[Random.Range(0, candidates.Count)].GunSkin;
                // The gun and its price are one action.
                data.Batch(() =>
                {
                    skin.MakeAvailable();
                    skin.Select();
                    data.Buy(_priceForRandomItem);
                    if (_purchaseEvent != null) _purchaseEvent.Raise();
                });
                InitializeUnlockButton();
            }
            ReloadCategory();
        }

        public void ReloadCategory()
        {
            foreach (var item in _gunItems) item.InitializeItem();
        }

        private void InitializeUnlockButton()
        {
            if (_randomOpenButtonImage == null) return;
            var c = _startColorRandomOpenButton;
            if (!PlayerDataManager.Instance.CanBuy(_priceForRandomItem)) c.a = 0.5f;
            _randomOpenButtonImage.color = c;
        }
    }
}
