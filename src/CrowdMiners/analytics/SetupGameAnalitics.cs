using PlayStats;

namespace Orvela
{
    /// <summary>Starts the outside game-analytics service on its first frame; every copy that gets there starts it again.</summary>
    public class SetupGameAnalitics : Behaviour
    {
        public static SetupGameAnalitics? Instance { get; private set; }

        protected override void Awake()
        {
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }

        protected override void Start() => PlayStatsService.Initialize();
    }
}
