using CustomTools.Event;

namespace CodeBase.Content
{
    /// <summary>
    /// The game events the screens raise or answer, by asset name. The scene wires the listeners
    /// outside the screens to these same assets (the crowd generator to the two upgrade events, the
    /// pause manager and the crowd to the gameplay events, ...).
    /// </summary>
    public static class ScreenEvents
    {
        public const string StartGameplay = "StartGameplayEvent";
        public const string EndGameplay = "EndGameplayEvent";
        public const string PlayButtonDown = "PlayButtonDownEvent";
        public const string UnitCountUpgradeBought = "UnitCountUpgradeBoughtEvent";
        public const string ForceUpgradeBought = "ForceUpgradeBoughtEvent";
        public const string GunPurchase = "GunPurchaseEvent";
        public const string GunSelected = "GunSelectedEvent";
        public const string NotEnoughCoins = "NotEnoughCoinsEvent";
        public const string Defeat = "DefeatEvent";
        public const string ResourcesThrownIntoChests = "ResourcesThrownIntoChestsEvent";

        public static GameEvent Get(string name) => Assets.Load<GameEvent>(name);
    }
}
