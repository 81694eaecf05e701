/*
 * Tests buying the two crowd upgrades, unit count and force, through their shop items. An item
 * takes the coins and raises the bought event; a listener in the scene passes that event to
 * UpgradeApplier, which raises the stored level. The tests then compare labels, event count and
 * preferences. Template must run before Scene, because it creates the event that Scene's listener
 * subscribes to, and the preferences are filled before either.
 */
using CodeBase.Crowd;
using CodeBase.UI;
using CustomTools.Data;
using CustomTools.Event;
using Lode.Events;
using Lode.UI;

namespace CrowdMiners.Tests.UI;

/// <summary>Stands in for the crowd generator: completes a purchase by raising the stored level.</summary>
public class UpgradeApplier : Behaviour
{
    /// <summary>
    /// The purchase tests expect the stored level to rise by exactly one per purchase, and this
    /// increment supplies it; an item that also raised the level itself would count twice.
    /// </summary>
    public void RaiseCountLevel() => PlayerDataManager.Instance.CountUnitsUpgradeLevel += 1;
    public void RaiseForceLevel() => PlayerDataManager.Instance.ForceUnitsUpgradeLevel += 1;
}

public class UpgradeItemTests : GameTest
{
    /// <summary>
    /// Replaced on each call of Template, so a scene built earlier listens to an older event.
    /// </summary>
    private CountingEvent _bought = null!;

    private static string LevelKey(bool force) => force ? "ForceUnitsUpgradeLevel" : "CountUnitsUpgradeLevel";

    /// <summary>
    /// Both price tables hold the same three prices, so one set of expected values serves both
    /// upgrades. Stored level 0 costs 10, level 1 costs 20, level 2 and above 30.
    /// </summary>
    private SoldItem Template(bool force)
    {
        var settings = new CrowdUpgradeSettings();
        EditorValues.Set(settings, "_pricesForCountUpgrade", new[] { 10, 20, 30 });
        EditorValues.Set(settings, "_pricesForForceUpgrade", new[] { 10, 20, 30 });
        Assets.Add("TestUpgrades", settings);
        _bought = Assets.Add("bought", new CountingEvent());
        return Templates.Build(() =>
        {
            var go = new GameObject("item");
            SoldItem item = force ? go.AddComponent<ForceUpgradeItem>() : go.AddComponent<UnitCountUpgradeItem>();
            var price = new GameObject("price").AddComponent<Text>();
            var level = new GameObject("level").AddComponent<Text>();
            price.transform.SetParent(go.transform, false);
            level.transform.SetParent(go.transform, false);
            // The private serialized fields are filled by name, as the editor would do; renaming
            // one in the item breaks this setup and not the compilation.
            EditorValues.Set(item, "_crowdUpgradeSettings", settings);
            EditorValues.Set(item, "_priceText", price);
            EditorValues.Set(item, "_levelText", level);
            EditorValues.Set(item, "_buyButtonEvent", _bought);
            return go;
        }).GetComponent<SoldItem>()!;
    }

    private SoldItem Open(SoldItem template) => Object.Instantiate(template);

    private void Scene(bool force)
    {
        Runtime.LoadScene(_ =>
        {
            var go = new GameObject("listener");
            var applier = go.AddComponent<UpgradeApplier>();
            var listener = go.AddComponent<GameEventListener>();
            EditorValues.Set(listener, "_event", _bought);
            // The response is bound by method name, so these strings must match the methods of
            // UpgradeApplier.
            EditorValues.Get<Response>(listener, "_response").Add(applier, force ? "RaiseForceLevel" : "RaiseCountLevel");
        });
    }

    /// <summary>
    /// Finds the texts by object name, which has to stay in step with the names given in Template.
    /// </summary>
    private static (string price, string level) Labels(SoldItem item)
    {
        var texts = item.GetComponentsInChildren<Text>();
        return (texts.Single(t => t.name == "price").text, texts.Single(t => t.name == "level").text);
    }

    /// <summary>
    /// BuyItem is called on the concrete type, hence the cast for each kind of item.
    /// </summary>
    private static void Buy(SoldItem item)
    {
        if (item is ForceUpgradeItem f) f.BuyItem();
        else ((UnitCountUpgradeItem)item).BuyItem();
    }

    /// <summary>
    /// In the last pair, stored level 5 lies past the three prices, so the last one applies: 100 -
    /// 30 leaves 70 coins, the level becomes 6 and the label, one above the stored level, reads 7.
    /// With 9 coins against a price of 10 nothing changes and no event is raised.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 10, 1, "20", "Lvl: 2", 0, 1)]
    [InlineData(true, 0, 10, 1, "20", "Lvl: 2", 0, 1)]
    [InlineData(false, 0, 9, 0, "10", "Lvl: 1", 9, 0)]
    [InlineData(true, 0, 9, 0, "10", "Lvl: 1", 9, 0)]
    [InlineData(false, 5, 100, 1, "30", "Lvl: 7", 70, 6)]
    [InlineData(true, 5, 100, 1, "30", "Lvl: 7", 70, 6)]
    public void OnePurchaseChargesTheShownPriceAndMovesTheLabelsOn(bool force, int stored, int coins, int raised, string price, string level, int coinsAfter, int storedAfter)
    {
        Preferences.SetInt(LevelKey(force), stored);
        Preferences.SetInt("CoinsCount", coins);
        var template = Template(force);
        Scene(force);
        var item = Open(template);
        Buy(item);
        // No frame is stepped after the purchase, so the labels must be up to date by the time
        // BuyItem returns.
        Assert.Equal((price, level), Labels(item));
        Assert.Equal(raised, _bought.Raised);
        Assert.Equal((coinsAfter, storedAfter), (Preferences.GetInt("CoinsCount"), Preferences.GetInt(LevelKey(force))));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TwoPurchasesInARowChargeTwoPricesAndReopeningShowsTheSameLabels(bool force)
    {
        Preferences.SetInt(LevelKey(force), 1);
        // Exactly the prices at stored levels 1 and 2. Charging the same price twice would leave
        // 10 coins over, or refuse the second purchase.
        Preferences.SetInt("CoinsCount", 20 + 30);
        var template = Template(force);
        Scene(force);
        var item = Open(template);
        Assert.Equal(("20", "Lvl: 2"), Labels(item));
        Buy(item);
        Buy(item);
        Assert.Equal(0, Preferences.GetInt("CoinsCount"));
        Assert.Equal(("30", "Lvl: 4"), Labels(item));
        Assert.Equal(3, Preferences.GetInt(LevelKey(force)));
        var before = Labels(item);
        Object.Destroy(item.gameObject);
        Runtime.Step();

        Restart();
        // The event and settings are built anew after the restart, so matching labels can only
        // come from the stored level.
        template = Template(force);
        Scene(force);
        var again = Open(template);
        Assert.Equal(before, Labels(again));
    }
}
