/*
 * Builds the main menu as a tree of UI objects and returns its root object. Build places the
 * buttons and texts, hands the components the texts and events they work with, and makes both
 * upgrade cards through UpgradeCard. Plain buttons call the screen's methods directly, while play
 * and the two purchases go through events from ScreenEvents. Each of these events has to be given
 * both to the component that holds it and to UiKit.Listen, otherwise the menu does not react.
 */
using CodeBase.UI;
using CustomTools.Event;
using CustomTools.UI;
using Lode.UI;

namespace CodeBase.Content
{
    /// <summary>The main menu: level caption, progress markers, coins, the two upgrades, side screens and the play button.</summary>
    public static class MainMenuTemplate
    {
        public static GameObject Build()
        {
            var screen = ScreenTemplates.Root<MainMenuScreen>("MainMenu");
            var root = screen.transform;

            UiKit.Button(root, "Settings", UiKit.TopLeft, new Vector2(150, -90), new Vector2(240, 110), UiPalette.Muted, "Settings", 40, screen, nameof(MainMenuScreen.OpenSettings));
            UiKit.Button(root, "Exit", UiKit.TopLeft, new Vector2(150, -220), new Vector2(240, 100), UiPalette.Danger, "Exit", 40, screen, nameof(MainMenuScreen.ExitGame));

            // Unlike the shop, the menu keeps the badge's image, because the CoinsPanel component
            // is added to that image's object and then updates the text by itself.
            var coinsText = UiKit.CoinsBadge(root, "CoinsPanel", UiKit.TopRight, new Vector2(-190, -90), new Vector2(320, 110), "0", 52, out var coinsPanelImage);
            var coinsPanel = coinsPanelImage.gameObject.AddComponent<CoinsPanel>();
            EditorValues.Set(coinsPanel, "_coinsCount", coinsText);

            var caption = UiKit.Label(root, "LevelCaption", UiKit.Top, new Vector2(0, -360), new Vector2(700, 130), "Level 1", 100, bold: true);
            // "Level 1" is just the starting text; the screen gets the label as _levelAt so that
            // it can write the real level.
            EditorValues.Set(screen, "_levelAt", caption);
            WidgetTemplates.ProgressRow(root, UiKit.Top, new Vector2(0, -520));

            // These anchors are the middles of the left and right edges, so x offsets point
            // inwards: 180 on the left, -180 on the right.
            var left = new Vector2(0f, 0.5f);
            var right = new Vector2(1f, 0.5f);
            UiKit.Button(root, "GunSkinShop", left, new Vector2(180, 130), new Vector2(300, 120), UiPalette.Action, "Gun skins", 44, screen, nameof(MainMenuScreen.OpenGunSkinShop));
            UiKit.Button(root, "JetPackSkin", left, new Vector2(180, -20), new Vector2(300, 120), UiPalette.Action, "Jetpack", 44, screen, nameof(MainMenuScreen.OpenJetPackSkin));
            UiKit.Button(root, "DailyRewards", right, new Vector2(-180, 130), new Vector2(300, 120), UiPalette.Action, "Rewards", 44, screen, nameof(MainMenuScreen.OpenDailyRewards));

            // Play answers the press itself, through the play event, so the finger can steer at once.
            // It and the upgrades sit low, below the crowd at the start line: an upgrade shows at once.
            var play = UiKit.Panel(root, "PlayButton", UiKit.Bottom, new Vector2(0, 505), new Vector2(600, 180), UiPalette.Play, 56);
            UiKit.Label(play.transform, "Caption", UiKit.Center, Vector2.Zero, new Vector2(560, 150), "PLAY", 100, bold: true);
            var playButton = play.gameObject.AddComponent<PlayButton>();
            var playEvent = ScreenEvents.Get(ScreenEvents.PlayButtonDown);
            EditorValues.Set(playButton, "_playButtonDownEvent", playEvent);
            // Opening the gameplay depends on this subscription; PlayButton itself is given no
            // reference to the screen.
            UiKit.Listen(root, playEvent, (screen, nameof(MainMenuScreen.OpenGameplay)));

            // Both cards share this one settings object.
            var settings = ScreenTemplates.UpgradeSettings();
            var unitsEvent = ScreenEvents.Get(ScreenEvents.UnitCountUpgradeBought);
            var forceEvent = ScreenEvents.Get(ScreenEvents.ForceUpgradeBought);
            // The cards are 530 apart and 480 wide, which leaves a gap of 50 between them.
            var units = UpgradeCard<UnitCountUpgradeItem>(root, "UnitCountUpgrade", new Vector2(-265, 185), "More miners", settings, unitsEvent);
            var force = UpgradeCard<ForceUpgradeItem>(root, "ForceUpgrade", new Vector2(265, 185), "Stronger miners", settings, forceEvent);
            // Either purchase changes the coins, so both buttons look again.
            UiKit.Listen(root, unitsEvent, (coinsPanel, nameof(CoinsPanel.UpdateCoinsCount)), (units, nameof(SoldItem.RefreshLook)), (force, nameof(SoldItem.RefreshLook)));
            // Repeats the three listeners of the line above for the other event. Anything else
            // that depends on the coins must be added to both calls.
            UiKit.Listen(root, forceEvent, (coinsPanel, nameof(CoinsPanel.UpdateCoinsCount)), (units, nameof(SoldItem.RefreshLook)), (force, nameof(SoldItem.RefreshLook)));
            return screen.gameObject;
        }

        /// <summary>
        /// Builds one upgrade card around a component of type T. The SoldItem constraint lets the
        /// caller hook RefreshLook to the result, and bought must be the event the caller
        /// subscribes to for this card.
        /// </summary>
        private static T UpgradeCard<T>(Transform root, string name, Vector2 position, string title, Crowd.CrowdUpgradeSettings settings, GameEvent bought) where T : SoldItem
        {
            var card = UiKit.Panel(root, name, UiKit.Bottom, position, new Vector2(480, 300), UiPalette.Panel, 36);
            var c = card.transform;
            UiKit.Label(c, "Title", UiKit.Center, new Vector2(0, 102), new Vector2(440, 64), title, 44, bold: true);
            var level = UiKit.Label(c, "Level", UiKit.Center, new Vector2(0, 42), new Vector2(440, 54), "Lvl: 1", 40, color: UiPalette.TextDim);
            // Added before the buy button, which needs it as the target of its press.
            var item = card.gameObject.AddComponent<T>();
            // The method name is a plain string, so the compiler does not notice if BuyItem is
            // renamed in the item classes.
            var buy = UiKit.Button(c, "Buy", UiKit.Center, new Vector2(0, -72), new Vector2(400, 116), UiPalette.Gold, "", 0, item, "BuyItem");
            var b = buy.transform;
            UiKit.Picture(b, "Coin", UiKit.Center, new Vector2(-110, 0), new Vector2(72, 72), Sprite.Create(ProceduralArt.Coin(), "Coin"));
            var price = UiKit.Label(b, "Price", UiKit.Center, new Vector2(50, 0), new Vector2(220, 100), "0", 56, TextAnchor.MiddleLeft, true);
            EditorValues.Set(item, "_crowdUpgradeSettings", settings);
            // The item receives the price and level labels here to replace their starting texts,
            // "0" and "Lvl: 1".
            EditorValues.Set(item, "_priceText", price);
            EditorValues.Set(item, "_levelText", level);
            EditorValues.Set(item, "_buyButtonEvent", bought);
            EditorValues.Set(item, "_purchaseButton", UiKit.Refusal(buy, UiKit.Center, new Vector2(0, 188)));
            return item;
        }
    }
}
