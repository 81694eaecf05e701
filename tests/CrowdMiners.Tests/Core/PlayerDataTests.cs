/*
 * Tests how PlayerDataManager keeps progress, coins, upgrades and skins in Preferences. xUnit
 * builds a new instance of the class for each test, so the constructor gives each one a scene with
 * its own manager, reached through Data. The persistence tests call Restart and load an empty
 * scene before they read values back.
 */
using CodeBase.UI;
using CustomTools.Data;

namespace CrowdMiners.Tests.Core;

public class PlayerDataTests : GameTest
{
    public PlayerDataTests() => Runtime.LoadScene(_ => new GameObject("data").AddComponent<PlayerDataManager>());

    private static PlayerDataManager Data => PlayerDataManager.Instance;

    [Fact]
    public void EmptyStoreReadsTheDefaults()
    {
        var d = Data;
        // Level numbers and the starting unit count begin at 1 on an empty store, while coins,
        // keys and upgrade levels begin at 0.
        Assert.Equal((1, 1, 1, 1), (d.TotalPassedLevels, d.TutorialLevelAt, d.UsualLevelAt, d.StartUnitsCount));
        Assert.Equal((0, 0, 0, 0), (d.CoinCount, d.CountUnitsUpgradeLevel, d.ForceUnitsUpgradeLevel, d.KeysCount));
        Assert.Equal(1f, d.StartUnitsForce);
        Assert.Equal(0f, d.JetPackSkinProgress);
        Assert.Equal("Player", d.PlayerName);
        var gun = Skin<GunSkin>("Blaster");
        Assert.False(d.IsGunSkinAvailable(gun));
        Assert.False(d.IsGunSkinSelected(gun));
        Assert.False(d.IsJetPackSkinAvailable(Skin<JetPackSkin>("Rocket")));
    }

    /// <summary>
    /// The name matters because the skin flags are stored under it; Set hands back the object, so
    /// the skin can be built in one expression.
    /// </summary>
    private static T Skin<T>(string name) where T : DataAsset, new()
        => EditorValues.Set(new T(), "_name", name);

    [Fact]
    public void EveryPropertyWritesItsOwnKeyAndSurvivesARestart()
    {
        // The values all differ from the defaults and from one another, so a property that wrote
        // to another one's key would show up below.
        var d = Data;
        d.TotalPassedLevels = 5; d.TutorialLevelAt = 4; d.UsualLevelAt = 9; d.CoinCount = 120;
        d.CountUnitsUpgradeLevel = 2; d.StartUnitsCount = 6; d.ForceUnitsUpgradeLevel = 3; d.StartUnitsForce = 2.5f;
        d.PlayerName = "Ada"; d.KeysCount = 7; d.JetPackSkinProgress = 0.75f;
        Restart();
        Runtime.LoadScene(_ => { });
        Assert.Equal(5, Preferences.GetInt("TotalPassedLevels"));
        // Some keys differ from their property: TutorialLevelAt is stored as TutorialLevelNumber,
        // UsualLevelAt as UsualLevelNumber and CoinCount as CoinsCount. Changing a key would cut
        // players off from values already saved under it.
        Assert.Equal(4, Preferences.GetInt("TutorialLevelNumber"));
        Assert.Equal(9, Preferences.GetInt("UsualLevelNumber"));
        Assert.Equal(120, Preferences.GetInt("CoinsCount"));
        Assert.Equal(2, Preferences.GetInt("CountUnitsUpgradeLevel"));
        Assert.Equal(6, Preferences.GetInt("StartUnitsCount"));
        Assert.Equal(3, Preferences.GetInt("ForceUnitsUpgradeLevel"));
        Assert.Equal(2.5f, Preferences.GetFloat("StartUnitsForce"));
        Assert.Equal("Ada", Preferences.GetString("PlayerName"));
        Assert.Equal(7, Preferences.GetInt("KeysCount"));
        Assert.Equal(0.75f, Preferences.GetFloat("JetPackSkinProgress"));
    }

    /// <summary>
    /// Coins equal to the cost are enough, 10 - 10 leaving 0; 9 against 10 leaves the 9 untouched.
    /// A negative cost counts as covered and is subtracted like any other, so 0 - (-5) gives 5.
    /// </summary>
    [Theory]
    [InlineData(10, 10, true, 0)]
    [InlineData(9, 10, false, 9)]
    [InlineData(0, -5, true, 5)]
    public void BuyTakesTheCostOnlyWhenItIsCovered(int coins, int cost, bool canBuy, int left)
    {
        Data.CoinCount = coins;
        Assert.Equal(canBuy, Data.CanBuy(cost));
        Data.Buy(cost);
        Assert.Equal(left, Data.CoinCount);
    }

    [Fact]
    public void SkinsShareOneKeySpaceByName()
    {
        var gun = Skin<GunSkin>("Comet");
        var jet = Skin<JetPackSkin>("Comet");
        Data.MakeGunSkinAvailable(gun);
        Assert.True(Data.IsJetPackSkinAvailable(jet));
        Data.SelectGunSkin(gun);
        // The selection key is the skin's name with "selected" joined on directly, without a
        // separator.
        Assert.Equal(1, Preferences.GetInt("Cometselected"));
        // A stored 3 still reads as available. Clearing the flag through the jet pack skin then
        // takes the gun skin away too, as both use the key "Comet".
        Preferences.SetInt("Comet", 3);
        Assert.True(Data.IsGunSkinAvailable(gun));
        Data.MakeJetPackSkinUnavailable(jet);
        Assert.False(Data.IsGunSkinAvailable(gun));
    }

    [Fact]
    public void ResetsPutTheUpgradeKeysBackToTheirDefaults()
    {
        Data.CountUnitsUpgradeLevel = 4; Data.StartUnitsCount = 9; Data.ForceUnitsUpgradeLevel = 2; Data.StartUnitsForce = 3f;
        Data.ResetUpgradesUnitCount();
        Data.ResetUpgradesUnitForce();
        // Upgrade levels return to 0 but the unit count and force return to 1, the same values an
        // empty store gives.
        Assert.Equal((0, 1, 0, 1f), (Data.CountUnitsUpgradeLevel, Data.StartUnitsCount, Data.ForceUnitsUpgradeLevel, Data.StartUnitsForce));
    }

    [Fact]
    public void JetPackSkinBuyTakesCoinsWithoutUnlockingAndRefusesWhenShort()
    {
        // The cost equals the balance, so the first purchase leaves exactly 0 and the second must
        // be refused.
        var jet = EditorValues.Set(Skin<JetPackSkin>("Jet"), "_cost", 30);
        Data.CoinCount = 30;
        jet.Buy();
        Assert.Equal(0, Data.CoinCount);
        Assert.False(jet.Available());
        // The skin's own Buy throws when coins are short, whereas Data.Buy leaves the balance
        // alone without an exception.
        var e = Assert.Throws<ArithmeticException>(() => jet.Buy());
        Assert.Equal("Not enough coins", e.Message);
        jet.MakeAvailable();
        Restart();
        Runtime.LoadScene(_ => { });
        Assert.True(jet.Available());
    }
}
