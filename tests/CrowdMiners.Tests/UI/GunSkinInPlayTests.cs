using CodeBase.Content;
using CodeBase.Crowd;
using CodeBase.UI;
using CustomTools.UI;
using CrowdMiners.Tests.Play;
using Lode.UI;

namespace CrowdMiners.Tests.UI;

/// <summary>The gun skin the shop selects is the tool every miner carries, in the menu and in play.</summary>
public class GunSkinInPlayTests : PlayTest
{
    private static string[] Tools()
        => Object.FindObjectsOfType<CrowdGenerator>().Single().Units.Select(u => u.GetComponent<UnitTool>()!.Tool!.name).Distinct().ToArray();

    [Fact]
    public void TheMinersCarryTheUnlockedGunThenTheOnePickedInTheShopAndKeepItAfterARestart()
    {
        Boot();
        Assert.Equal(new[] { ToolTemplates.Pickaxe }, Tools());

        Preferences.SetInt("CoinsCount", GunSkinShopTemplate.PriceForRandomItem);
        Click(ScreenKey.MainMenu, "GunSkinShop");
        var shop = Screens.GetScreen(ScreenKey.GunSkinShop);
        Click(ScreenKey.GunSkinShop, "RandomUnlock");
        var reveal = shop.GetComponent<GunReveal>()!;
        Assert.True(reveal.IsShowing);
        var unlocked = reveal.Showing!;
        Assert.NotEqual("Pickaxe", unlocked.Name);
        Assert.Equal(unlocked.Name, shop.GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "Name" && t.transform.parent!.name == "Reveal").text);
        // The miners at the start line already hold it.
        Assert.Equal(new[] { unlocked.Model!.name }, Tools());

        // A press closes the reveal; a press on the owned pickaxe picks it again.
        Click(ScreenKey.GunSkinShop, "Backdrop");
        Assert.False(reveal.IsShowing);
        Click(ScreenKey.GunSkinShop, "Gun Pickaxe");
        Assert.Equal(new[] { ToolTemplates.Pickaxe }, Tools());
        Click(ScreenKey.GunSkinShop, "Gun " + unlocked.Name);
        Assert.Equal(new[] { unlocked.Model!.name }, Tools());

        Restart();
        Boot();
        Assert.Equal(new[] { unlocked.Model!.name }, Tools());
        // Miners a gate adds carry it too.
        var generator = Object.FindObjectsOfType<CrowdGenerator>().Single();
        generator.SpawnUnits(5);
        Assert.Equal(new[] { unlocked.Model!.name }, Tools());

        // Miners that leave from the middle of the crowd take their tools off the list; a pick made
        // afterwards still reaches every miner left, and none of the gone ones.
        int before = generator.UnitsCount;
        generator.DestroyUnits(7);
        // Past their fading out.
        Runtime.Step(4 * 60);
        Assert.Equal(before - 7, generator.UnitsCount);
        Assert.Equal(generator.UnitsCount, ToolSelection.Instance.CarrierCount);
        Click(ScreenKey.MainMenu, "GunSkinShop");
        Click(ScreenKey.GunSkinShop, "Gun Pickaxe");
        Assert.Equal(new[] { ToolTemplates.Pickaxe }, Tools());
    }
}
