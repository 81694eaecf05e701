/*
 * Passes a jetpack skin's price check, payment and ownership to the player data store, keeping
 * only the skin's own descriptive data and cost here.
 */
using CustomTools.Data;

namespace CodeBase.UI
{
    /// <summary>A jetpack skin; whether it is owned lives in the player data store under its name.</summary>
    public class JetPackSkin : DataAsset
    {
        [SerializeField] private string _name = "";
        [SerializeField] private string _description = "";
        [SerializeField] private GameObject? _model;
        [SerializeField] private int _cost;

        public string Name => _name;
        public string Description => _description;
        public GameObject? Model => _model;

        public bool CanBuy() => PlayerDataManager.Instance.CanBuy(_cost);

        /// <summary>
        /// Takes the coins only; ownership is recorded separately by MakeAvailable, so a full
        /// purchase needs both calls. The check comes first, so a shortfall throws before the store
        /// is charged.
        /// </summary>
        public void Buy()
        {
            if (!CanBuy()) throw new ArithmeticException("Not enough coins");
            PlayerDataManager.Instance.Buy(_cost);
        }

        public bool Available() => PlayerDataManager.Instance.IsJetPackSkinAvailable(this);
        public void MakeAvailable() => PlayerDataManager.Instance.MakeJetPackSkinAvailable(this);
        public void MakeUnavailable() => PlayerDataManager.Instance.MakeJetPackSkinUnavailable(this);
    }
}
