using CustomTools.Data;

namespace CodeBase.UI
{
    /// <summary>One gun of the gun skin shop.</summary>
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

        public bool Available() => _available;
        public bool Selected() => _selected;
        public void MakeAvailable() => _available = true;
        public void MakeUnavailable() => _available = false;
        public void Select() => _selected = true;
        public void Unselect() => _selected = false;

        public bool CanBuy() => PlayerDataManager.Instance.CanBuy(_cost);

        public void Buy()
        {
            if (!CanBuy()) throw new ArithmeticException("Not enough coins");
            PlayerDataManager.Instance.Buy(_cost);
        }
    }
}
