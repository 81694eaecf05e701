using CustomTools.Data;

namespace CodeBase.UI
{
    /// <summary>
    /// One gun of the gun skin shop. Ownership and selection live in the player data store, so a
    /// bought gun survives a restart; the editor values are the state of a fresh store.
    /// </summary>
    public class GunSkin : DataAsset
    {
        [SerializeField] private string _name = "";
        [SerializeField] private string _description = "";
        [SerializeField] private GameObject? _model;
        [SerializeField] private int _cost;
        [SerializeField] private bool _available;
        [SerializeField] private bool _selected;

        public string Name => _name;
        public string Description => _description;
        public GameObject? Model => _model;

        public bool Available() => PlayerDataManager.Instance.IsGunSkinAvailable(this, _available);
        public bool Selected() => PlayerDataManager.Instance.IsGunSkinSelected(this, _selected);
        public void MakeAvailable() => PlayerDataManager.Instance.MakeGunSkinAvailable(this);
        public void MakeUnavailable() => PlayerDataManager.Instance.MakeGunSkinUnavailable(this);
        public void Select() => PlayerDataManager.Instance.SelectGunSkin(this);
        public void Unselect() => PlayerDataManager.Instance.UnselectGunSkin(this);

        public bool CanBuy() => PlayerDataManager.Instance.CanBuy(_cost);

        public void Buy()
        {
            if (!CanBuy()) throw new ArithmeticException("Not enough coins");
            PlayerDataManager.Instance.Buy(_cost);
        }
    }
}
