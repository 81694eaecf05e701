using CustomTools.Event;

namespace CustomTools.Managers
{
    /// <summary>Carries the coins and the stars earned in the level being played to the victory screen.</summary>
    public class DynamicDataManager : Singleton<DynamicDataManager>
    {
        [SerializeField] private GameEvent? _victoryEvent;
        [SerializeField] private GameEvent? _defeatEvent;

        public int CoinsCountForLevelVictory { get; set; }

        /// <summary>How well the won level went, 1 to 3; set when the crowd crosses the finish line.</summary>
        public int StarsForLevelVictory { get; set; } = 1;
    }
}
