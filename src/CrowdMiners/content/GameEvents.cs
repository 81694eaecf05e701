using CustomTools.Event;

namespace CodeBase.Content
{
    /// <summary>The game-event assets, by the names of their files under data/assets/.</summary>
    public static class GameEvents
    {
        public const string LevelLoaded = "LevelLoadedEvent";
        public const string Finish = "FinishEvent";
        public const string StartMine = "StartMineEvent";
        public const string StopMine = "StopMineEvent";
        public const string Defeat = "DefeatEvent";
        public const string ResourcesThrownIntoChests = "ResourcesThrownIntoChestsEvent";
        public const string StartGameplay = "StartGameplayEvent";
        public const string EndGameplay = "EndGameplayEvent";
        public const string PlayButtonDown = "PlayButtonDownEvent";
        public const string CountUpgradeBought = "UnitCountUpgradeBoughtEvent";
        public const string ForceUpgradeBought = "ForceUpgradeBoughtEvent";
        public const string Purchase = "GunPurchaseEvent";
        public const string GunSelected = "GunSelectedEvent";
        public const string Victory = "VictoryEvent";

        public static GameEvent Get(string name) => Assets.Load<GameEvent>(name);

        /// <summary>Adds a listener to <paramref name="on"/> that answers the event with the given calls, in order.</summary>
        public static GameEventListener Listen(GameObject on, string eventName, params (Object target, string method)[] calls)
        {
            bool wasActive = on.activeSelf;
            // Filled before it is enabled, so it registers with its event set.
            on.SetActive(false);
            var listener = on.AddComponent<GameEventListener>();
            EditorValues.Set(listener, "_event", Get(eventName));
            foreach (var (target, method) in calls) listener.Response.Add(target, method);
            on.SetActive(wasActive);
            return listener;
        }
    }
}
