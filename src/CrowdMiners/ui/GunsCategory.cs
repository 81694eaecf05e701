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
        [SerializeField] private GunReveal? _reveal;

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
                var item = candidates[Random.Range(0, candidates.Count)];
                var skin = item.GunSkin;
                // The gun and its price are one action.
                data.Batch(() =>
                {
                    skin.MakeAvailable();
                    skin.Select();
                    data.Buy(_priceForRandomItem);
                    if (_purchaseEvent != null) _purchaseEvent.Raise();
                });
                InitializeUnlockButton();
                if (_reveal) _reveal!.Show(item);
            }
            ReloadCategory();
        }

        /// <summary>
        /// A press on a gun of the grid: an owned gun becomes the only selected one (the tool the
        /// miners carry); a locked one stays as it is.
        /// </summary>
        public void SelectGunItem(GunItem item)
        {
            if (item == null || !item.GunSkin.Available()) return;
            // One action: the store never holds two selections or none.
            PlayerDataManager.Instance.Batch(() =>
            {
                foreach (var other in _gunItems)
                    if (other != item && other.GunSkin.Selected()) other.GunSkin.Unselect();
                if (!item.GunSkin.Selected()) item.GunSkin.Select();
            });
            ReloadCategory();
            item.RaiseSelected();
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
