/*
 * Keeps a running coin total from the stored count and the current level's count, and refreshes
 * its text whenever either count is set. Start loads the stored value, and SaveData writes the
 * total back and begins a new session.
 */
using System.Globalization;
using Lode.UI;

namespace CustomTools.Data
{
    /// <summary>Shows the stored coins plus the level's coins (times a multiplier) and stores the sum on request.</summary>
    public class CoinCount : Behaviour
    {
        [SerializeField] private Text? _text;

        private int _globalCount;
        private int _sessionCount;
        private int _sessionMultiplier = 1;

        public int GlobalCount
        {
            get => _globalCount;
            set
            {
                _globalCount = value;
                Show();
            }
        }

        public int SessionCount
        {
            get => _sessionCount;
            set
            {
                _sessionCount = value;
                Show();
            }
        }

        /// <summary>
        /// The multiplier applies to the level's coins only: 100 stored and 20 collected at a
        /// multiplier of 2 give 140.
        /// </summary>
        public int FullCount => _globalCount + _sessionCount * _sessionMultiplier;

        protected override void Start() => Reload();

        public void Reload()
        {
            GlobalCount = PlayerDataManager.Instance.CoinCount;
            SessionCount = 0;
            _sessionMultiplier = 1;
        }

        public void IncrementSessionCount() => SessionCount = SessionCount + 1;

        public void IncrementSessionMultiplier() => _sessionMultiplier++;

        public void SaveData()
        {
            // The total must be stored before Reload clears the session. Afterwards the session is
            // zero, so saving twice doesn't count its coins again.
            PlayerDataManager.Instance.CoinCount = FullCount;
            Reload();
        }

        private void Show()
        {
            if (_text != null) _text.text = FullCount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
