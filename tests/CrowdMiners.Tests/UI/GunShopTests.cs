/*
 * Tests the gun shop: unlocking a random gun for coins, choosing an owned gun, the picture of the
 * current gun and the reveal after an unlock. Open builds the whole shop from a short list of
 * skins and wires it as the editor would, with both events leading to the picture's update. Tests
 * then call the category's methods and compare a compact text of locks and frames, the coins and
 * the event counts. Coins must be stored before Open, while Restart followed by a second Open
 * checks what was saved.
 */
using CodeBase.UI;
using CustomTools.Data;
using CustomTools.Event;
using Lode.Events;
using Lode.UI;

namespace CrowdMiners.Tests.UI;

public class GunShopTests : GameTest
{
    private const int Price = 100;
    /// <summary>
    /// Fully opaque, so the half-transparent state shows as an alpha of exactly 0.5.
    /// </summary>
    private static readonly Color ButtonColor = new(0.2f, 0.4f, 0.8f, 1f);
    private CountingEvent _purchase = null!;
    private CountingEvent _selected = null!;

    private static GunSkin Skin(string name, bool available, bool selected)
    {
        var s = new GunSkin();
        EditorValues.Set(s, "_name", name);
        EditorValues.Set(s, "_available", available);
        EditorValues.Set(s, "_selected", selected);
        return Assets.Add("Gun" + name, s);
    }

    /// <summary>
    /// Picture is the component that moves and updates; Shown is the image on the same object whose
    /// sprite tells which gun it displays.
    /// </summary>
    private sealed record Shop(GunsCategory Category, SelectedGun Picture, Image Button, Image Shown);

    /// <summary>A shop over skins given as (name, available, selected), with the purchase event bound to the picture.</summary>
    private Shop Open(params (string name, bool available, bool selected)[] skins)
    {
        // New events on each call, so the counts begin at zero again when a test reopens the shop.
        _purchase = Assets.Add("purchase", new CountingEvent());
        _selected = Assets.Add("selected", new CountingEvent());
        var assets = skins.Select(s => Skin(s.name, s.available, s.selected)).ToArray();
        Shop? shop = null;
        Runtime.LoadScene(_ =>
        {
            var root = new GameObject("shop");
            var category = root.AddComponent<GunsCategory>();
            var items = new GunItem[assets.Length];
            for (int i = 0; i < assets.Length; i++)
            {
                var cell = new GameObject("cell " + assets[i].Name);
                cell.transform.SetParent(root.transform, false);
                var item = cell.AddComponent<GunItem>();
                var picture = cell.AddComponent<Image>();
                // The sprite carries the skin's name, which lets a test read from the picture
                // which gun is shown.
                picture.sprite = Sprite.CreateShape(SpriteShape.Ellipse, name: assets[i].Name);
                EditorValues.Set(item, "_gunSkin", assets[i]);
                EditorValues.Set(item, "_gunImage", picture);
                EditorValues.Set(item, "_gunNameText", Child<Text>(cell, "name"));
                // Look finds the lock and the frame by these child names, so they must match the
                // ones it searches for.
                EditorValues.Set(item, "_lockImage", Child<Image>(cell, "lock"));
                EditorValues.Set(item, "_selectBoardImage", Child<Image>(cell, "frame"));
                EditorValues.Set(item, "_selecedItemEvent", _selected);
                items[i] = item;
            }
            var button = Child<Image>(root, "button");
            button.color = ButtonColor;
            EditorValues.Set(category, "_gunItems", items);
            EditorValues.Set(category, "_randomOpenButtonImage", button);
            EditorValues.Set(category, "_priceForRandomItem", Price);
            EditorValues.Set(category, "_purchaseEvent", _purchase);

            var pic = new GameObject("selected");
            var shown = pic.AddComponent<Image>();
            var selected = pic.AddComponent<SelectedGun>();
            EditorValues.Set(selected, "_currentGunImage", shown);
            EditorValues.Set(selected, "_gunsCategory", category);
            EditorValues.Set(selected, "_yMoveDistance", 10f);
            EditorValues.Set(selected, "_circleTimeAnimation", 0.5f);
            // Buying and selecting both refresh the picture, so each event gets its own listener
            // with the same response.
            foreach (var evt in new[] { _purchase, _selected })
            {
                var listener = pic.AddComponent<GameEventListener>();
                EditorValues.Set(listener, "_event", evt);
                EditorValues.Get<Response>(listener, "_response").Add(selected, nameof(SelectedGun.UpdateSelectedGun));
            }
            shop = new Shop(category, selected, button, shown);
        });
        return shop!;
    }

    private static T Child<T>(GameObject parent, string name) where T : Component
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Two characters per gun: L if locked, then S if framed as selected. An owned, selected gun
    /// reads "-S" and a locked one "L-". Single throws if a cell has no such image or more than
    /// one.
    /// </summary>
    private static string Look(GunItem item)
    {
        var images = item.GetComponentsInChildren<Image>();
        bool locked = images.Single(i => i.name == "lock").enabled;
        bool framed = images.Single(i => i.name == "frame").enabled;
        return (locked ? "L" : "-") + (framed ? "S" : "-");
    }

    private static string Looks(Shop shop) => string.Join(" ", shop.Category.GunItems.Select(Look));

    [Fact]
    public void ExactCoinsUnlockAndSelectTheOneLockedGun()
    {
        // Exactly the price, the lowest amount that must still buy.
        Preferences.SetInt("CoinsCount", Price);
        var shop = Open(("A", true, true), ("B", true, false), ("C", false, false));
        Assert.Equal("-S -- L-", Looks(shop));
        Assert.Equal(1f, shop.Button.color.a);
        shop.Category.OpenRandomGunItem();
        // A keeps its frame: an unlock selects the new gun without clearing the earlier selection,
        // so two guns can be framed at once.
        Assert.Equal("-S -- -S", Looks(shop));
        Assert.Equal(0, Preferences.GetInt("CoinsCount"));
        Assert.Equal(1, _purchase.Raised);
        // No coins are left, so the button fades at once, without the shop being reopened.
        Assert.Equal(ButtonColor.WithAlpha(0.5f), shop.Button.color);
        Assert.Equal("C", shop.Shown.sprite!.name);
    }

    [Fact]
    public void ShortOfCoinsTheButtonIsHalfTransparentAndAPressDoesNothing()
    {
        // One coin short, 99 against 100, the other side of the boundary.
        Preferences.SetInt("CoinsCount", Price - 1);
        var shop = Open(("A", true, true), ("B", false, false));
        Assert.Equal(ButtonColor.WithAlpha(0.5f), shop.Button.color);
        shop.Category.OpenRandomGunItem();
        Assert.Equal("-S L-", Looks(shop));
        Assert.Equal((Price - 1, 0), (Preferences.GetInt("CoinsCount"), _purchase.Raised));
    }

    [Fact]
    public void UnlockingAKeepsCSelectedAndThePictureShowsTheLastSelected()
    {
        // Enough for three purchases: 200 coins remain after one, which is why the button keeps
        // its full colour at the end.
        Preferences.SetInt("CoinsCount", Price * 3);
        var shop = Open(("A", false, false), ("B", true, false), ("C", true, true));
        Assert.Equal("C", shop.Shown.sprite!.name);
        shop.Category.OpenRandomGunItem();
        Assert.Equal("-S -- -S", Looks(shop));
        // A is the gun just bought, but with A and C both framed the picture takes the later one
        // in shop order.
        Assert.Equal("C", shop.Shown.sprite!.name);
        Assert.Equal(ButtonColor, shop.Button.color);
    }

    [Fact]
    public void WithEveryGunUnlockedNothingIsTakenOrRaised()
    {
        // Plenty of coins, so the lack of a locked gun is the only thing that can stop the
        // purchase.
        Preferences.SetInt("CoinsCount", 500);
        var shop = Open(("A", true, true), ("B", true, false));
        shop.Category.OpenRandomGunItem();
        Assert.Equal("-S --", Looks(shop));
        Assert.Equal((500, 0), (Preferences.GetInt("CoinsCount"), _purchase.Raised));
    }

    [Fact]
    public void BoughtGunsStayBoughtAndSelectedAfterARestart()
    {
        Preferences.SetInt("CoinsCount", Price);
        var shop = Open(("A", true, true), ("B", false, false));
        shop.Category.OpenRandomGunItem();
        Assert.Equal("-S -S", Looks(shop));

        Restart();
        // A fresh run reads the same editor values; the store now says otherwise for B.
        shop = Open(("A", true, true), ("B", false, false));
        Assert.Equal("-S -S", Looks(shop));
        Assert.Equal(0, PlayerDataManager.Instance.CoinCount);
        // Both guns come back selected, and the picture again settles on the later of the two.
        Assert.Equal("B", shop.Shown.sprite!.name);
    }

    [Fact]
    public void SelectedGunBobsUpAndDownForAsLongAsItExists()
    {
        var shop = Open(("A", true, true));
        var t = shop.Picture.transform;
        // Heights are measured from the starting position, so the layout of the scene does not
        // matter.
        float y0 = t.position.Y;
        var ys = new List<float>();
        // Each half second is one stroke of 10 units, up and then down. Four strokes make two full
        // cycles, which shows that the movement repeats.
        for (int i = 0; i < 4; i++)
        {
            Runtime.StepSeconds(0.5f);
            ys.Add(t.position.Y - y0);
        }
        // One decimal leaves room for small errors from easing in frame steps.
        Assert.Equal(new[] { 10f, 0f, 10f, 0f }, ys.Select(y => MathF.Round(y, 1)));
    }

    [Theory]
    // Skins A (owned, selected), B (owned), C (locked); the press lands on the named one.
    [InlineData(1, "-- -S L-", "B", 1)]
    [InlineData(0, "-S -- L-", "A", 1)]
    [InlineData(2, "-S -- L-", "A", 0)]
    public void APressOnAnOwnedGunMakesItTheOnlySelectedOneAndALockedGunStaysAsItIs(int pressed, string looks, string shown, int raised)
    {
        // No coins are stored, so a press on C can only be a selection attempt and not a purchase.
        var shop = Open(("A", true, true), ("B", true, false), ("C", false, false));
        shop.Category.SelectGunItem(shop.Category.GunItems[pressed]);
        Assert.Equal(looks, Looks(shop));
        Assert.Equal(shown, shop.Shown.sprite!.name);
        Assert.Equal(raised, _selected.Raised);

        Restart();
        shop = Open(("A", true, true), ("B", true, false), ("C", false, false));
        // The editor values again say that A is selected, so a different result here can come only
        // from the saved choice.
        Assert.Equal(looks, Looks(shop));
    }

    [Fact]
    public void TheRandomUnlockRevealsTheGunItGaveThenTheRevealCloses()
    {
        // Enough for two purchases, so the second press below fails because nothing is locked and
        // not for want of coins.
        Preferences.SetInt("CoinsCount", Price * 2);
        var shop = Open(("A", true, true), ("B", false, false));
        // Filled while inactive, so its creation step sees its references.
        var holder = new GameObject("reveal");
        holder.SetActive(false);
        var reveal = holder.AddComponent<GunReveal>();
        var overlay = new GameObject("overlay");
        overlay.transform.SetParent(holder.transform, false);
        var name = Child<Text>(overlay, "name");
        EditorValues.Set(reveal, "_root", overlay);
        EditorValues.Set(reveal, "_nameText", name);
        EditorValues.Set(reveal, "_picture", Child<Image>(overlay, "picture"));
        // Attached after the shop has opened, so the category has to read the reference when it
        // unlocks a gun.
        EditorValues.Set(shop.Category, "_reveal", reveal);
        holder.SetActive(true);
        Runtime.Step();
        // The reveal must start hidden and wait for an unlock.
        Assert.False(reveal.IsShowing);

        shop.Category.OpenRandomGunItem();
        Assert.True(reveal.IsShowing);
        Assert.Equal("B", reveal.Showing!.Name);
        Assert.Equal("B", name.text);
        // Still open after 1 second and closed after 3 in all, which leaves the exact duration
        // free within that span.
        Runtime.StepSeconds(1f);
        Assert.True(reveal.IsShowing);
        Runtime.StepSeconds(2f);
        Assert.False(reveal.IsShowing);

        // With nothing left to unlock there is nothing to reveal.
        shop.Category.OpenRandomGunItem();
        Assert.False(reveal.IsShowing);
    }
}
