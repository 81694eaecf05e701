using CustomTools.Event;

namespace CustomTools.Managers
{
    /// <summary>Carries the coins earned in the level being played from the chests to the victory screen.</summary>
    public class DynamicDataManager : Singleton<DynamicDataManager>
    {
        [SerializeField] private GameEvent? _victoryEvent;
        [SerializeField] private GameEvent? _defeatEvent;

        public int CoinsCountForLevelVictory { get; set; }
    }
}
