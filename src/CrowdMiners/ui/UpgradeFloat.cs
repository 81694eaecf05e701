using System.Globalization;
using CodeBase.Crowd;
using CustomTools.Data;

namespace CodeBase.UI
{
    /// <summary>
    /// What an upgrade just bought gives, floated over the crowd at the start line ("+2 miners",
    /// "+0.25 force"), as a taken gate floats its value. It answers the purchase events after the
    /// crowd generator, so the stored level has already moved on to the next purchase.
    /// </summary>
    public class UpgradeFloat : Behaviour
    {
        [SerializeField] private FloatingText? _text;
        [SerializeField] private Transform? _follow;
        [SerializeField] private CrowdUpgradeSettings? _crowdUpgradeSettings;
        [SerializeField] private Color _color = Color.white;
        [SerializeField] private Vector3 _offset = new(0f, 1.9f, 0f);

        public void ShowCountBought()
        {
            if (_crowdUpgradeSettings == null) return;
            int n = _crowdUpgradeSettings.GetCountForSpawnUnits(Math.Max(0, PlayerDataManager.Instance.CountUnitsUpgradeLevel - 1));
            Show(n == 1 ? "+1 miner" : "+" + n.ToString(CultureInfo.InvariantCulture) + " miners");
        }

        public void ShowForceBought()
        {
            if (_crowdUpgradeSettings == null) return;
            float f = _crowdUpgradeSettings.GetForceUnits(Math.Max(0, PlayerDataManager.Instance.ForceUnitsUpgradeLevel - 1));
            Show("+" + f.ToString("0.##", CultureInfo.InvariantCulture) + " force");
        }

        private void Show(string text)
        {
            if (_text == null || _follow == null) return;
            FloatingText.Show(_text, text, _color, _follow, _offset);
        }
    }
}
