/*
 * Checks the game's real screen templates: when they are built, how they are laid out, where their
 * buttons lead and how they animate. RealScene loads a scene with the real manager and a recorder
 * on the play event, and Show then brings up one screen and lets it settle. Tests read the live
 * copy, not the template, and find widgets by object name, so those names are part of what is
 * checked. Input goes through simulated pointer presses where hit areas matter, and through
 * onClick directly where only the wiring does.
 */
using CodeBase.Content;
using CodeBase.UI;
using CustomTools.Event;
using CustomTools.UI;
using Lode.Events;
using Lode.UI;

namespace CrowdMiners.Tests.UI;

/// <summary>
/// Serves as a call target for event listeners, which find Hear by its name. The count tells a
/// missed event from a doubled one.
/// </summary>
public class PressRecorder : Behaviour
{
    [NonSerialized] public int Heard;
    public void Hear() => Heard++;
}

public class ScreenTemplateTests : GameTest
{
    private ScreenManager _manager = null!;
    private PressRecorder _recorder = null!;

    /// <summary>
    /// Must run before the other helpers, since it sets both fields. Window size and preferences
    /// have to be set before it, because the menu is laid out and filled during its two steps.
    /// </summary>
    private void RealScene()
    {
        Runtime.LoadScene(_ =>
        {
            _manager = ScreenTemplates.AddTo();
            var go = new GameObject("play listener");
            _recorder = go.AddComponent<PressRecorder>();
            var listener = go.AddComponent<GameEventListener>();
            EditorValues.Set(listener, "_event", ScreenEvents.Get(ScreenEvents.PlayButtonDown));
            EditorValues.Get<Response>(listener, "_response").Add(_recorder, nameof(PressRecorder.Hear));
        });
        // The manager shows the menu on the first frame; its widgets fill themselves on the next.
        Runtime.Step(2);
    }

    /// <summary>
    /// The menu is already up after RealScene, and showing it a second time would throw, so that
    /// key skips the switch. For other keys the new screen is shown before the menu is hidden.
    /// </summary>
    private CustomTools.UI.Screen Show(ScreenKey key)
    {
        if (key != ScreenKey.MainMenu)
        {
            _manager.ShowScreen(key);
            _manager.HideScreen(ScreenKey.MainMenu);
        }
        // One second is enough for opening animations to end, so layout checks see the final
        // positions. Tests of the animation itself must not come through here.
        Runtime.StepSeconds(1f);
        return _manager.GetScreen(key);
    }

    /// <summary>
    /// Throws when the name is missing or occurs twice for that component type, so a renamed widget
    /// fails here and not in a later assert.
    /// </summary>
    private static T Named<T>(CustomTools.UI.Screen screen, string name) where T : Component
        => screen.GetComponentsInChildren<T>().Single(c => c.gameObject.name == name);

    [Fact]
    public void OnlyTheMenuIsBuiltForTheFirstFramesAndAnotherScreenIsBuiltWhenFirstShown()
    {
        RealScene();
        // The comparison works both ways: the menu has to be built, and every other key has to be
        // still unbuilt.
        foreach (var key in Enum.GetValues<ScreenKey>())
            Assert.True(Templates.IsBuilt(ScreenTemplates.NameOf(key)) == (key == ScreenKey.MainMenu), key.ToString());
        var victory = Show(ScreenKey.Victory);
        Assert.IsType<VictoryScreen>(victory);
        Assert.True(Templates.IsBuilt(ScreenTemplates.NameOf(ScreenKey.Victory)));
        // The template stays built, but showing the screen again must give a new copy and not the
        // one just hidden.
        _manager.HideScreen(ScreenKey.Victory);
        _manager.ShowScreen(ScreenKey.Victory);
        Assert.NotSame(victory, _manager.GetScreen(ScreenKey.Victory));
    }

    [Fact]
    public void PressingPlayOnTheFreshMainMenuRaisesThePlayEventAndStartsGameplay()
    {
        RealScene();
        var menu = _manager.GetScreen(ScreenKey.MainMenu);
        Assert.Equal("Level 1", Named<Text>(menu, "LevelCaption").text);
        var markers = menu.GetComponentInChildren<PassedLevelsProgress>()!.LevelItems;
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, markers.Select(m => m.LevelNumber));
        // The first marker is the current level; the four after it share the unopened look.
        Assert.Single(markers.Skip(1).Select(m => m.Background).Distinct());
        Assert.NotSame(markers[0].Background, markers[1].Background);

        // On a 540x960 window the 1080x1920 layout is drawn at half size, so 200 by 80 pixels here
        // are 400 by 160 layout units.
        var rect = Named<PlayButton>(menu, "PlayButton").GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(rect.width > 200 && rect.height > 80, $"play button {rect} is too small on a 540x960 window");
        Runtime.Platform.PointerDown(rect.center);
        Runtime.Step();
        // Play reacts to the press itself, before any release. The same count after PointerUp
        // shows that the release does not raise the event again.
        Assert.Equal(1, _recorder.Heard);
        // The press has to be marked as taken by the UI, so that the gameplay it starts can tell
        // it from a press of its own.
        Assert.True(UIEventSystem.PointerConsumedThisPress);
        Assert.True(_manager.IsScreenDisplaying(ScreenKey.Gameplay));
        Assert.False(_manager.IsScreenDisplaying(ScreenKey.MainMenu));
        Runtime.Platform.PointerUp();
        Runtime.Step();
        Assert.Equal(1, _recorder.Heard);
    }

    public static IEnumerable<object[]> Keys => Enum.GetValues<ScreenKey>().Select(k => new object[] { k });

    /// <summary>
    /// Pairs each screen with a portrait and a landscape window, as the scale is limited by width
    /// in one shape and by height in the other.
    /// </summary>
    public static IEnumerable<object[]> KeysAndWindows =>
        Enum.GetValues<ScreenKey>().SelectMany(k => new[] { new object[] { k, 540, 960 }, new object[] { k, 1280, 720 } });

    [Theory]
    [MemberData(nameof(KeysAndWindows))]
    public void EveryScreenKeepsItsLabelsOnScreenApartAndWideEnough(ScreenKey key, int width, int height)
    {
        Runtime.Platform.ScreenWidth = width;
        Runtime.Platform.ScreenHeight = height;
        RealScene();
        var screen = Show(key);
        // Disabled and empty texts draw nothing, so they may overlap or sit anywhere.
        var labels = screen.GetComponentsInChildren<Text>().Where(t => t.isActiveAndEnabled && t.text.Length > 0).ToArray();
        Assert.NotEmpty(labels);
        var screenRect = new Rect(0, 0, Display.width, Display.height);
        // The smaller ratio keeps the whole layout visible. 540x960 gives min(0.5, 0.5) = 0.5, and
        // 1280x720 gives min(1.19, 0.375) = 0.375.
        float scale = MathF.Min(Display.width / 1080f, Display.height / 1920f);
        foreach (var t in labels)
        {
            var r = t.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= screenRect.width && r.yMax <= screenRect.height, $"{t.gameObject.Path} {r} leaves the screen");
            // A rough glyph width: about 0.6 of the font size for bold capitals.
            float need = t.text.Length * t.fontSize * 0.6f * scale;
            // For example, 8 characters at size 60 and scale 0.5 need 8 * 60 * 0.6 * 0.5 = 144
            // pixels of width and 30 of height. The extra pixel absorbs rounding.
            Assert.True(need <= r.width + 1 && t.fontSize * scale <= r.height + 1, $"{t.gameObject.Path} \"{t.text}\" does not fit {r}");
        }
        // The inner loop starts after i, so each pair is compared once and no label is compared
        // with itself.
        for (int i = 0; i < labels.Length; i++)
            for (int j = i + 1; j < labels.Length; j++)
            {
                var a = labels[i].GetComponent<RectTransform>()!.GetScreenRect();
                var b = labels[j].GetComponent<RectTransform>()!.GetScreenRect();
                // Strict comparisons let labels share an edge: one ending at x = 100 and one
                // starting at 100 do not overlap.
                bool overlap = a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
                Assert.False(overlap, $"{labels[i].gameObject.Path} {a} overlaps {labels[j].gameObject.Path} {b}");
            }
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void EveryButtonCallsAnOperationOfTheShownCopy(ScreenKey key)
    {
        RealScene();
        var screen = Show(key);
        foreach (var button in screen.GetComponentsInChildren<Button>())
        {
            // A button without calls would look right and do nothing, and the loop below would
            // pass it without a check.
            Assert.NotEmpty(button.onClick.Calls);
            foreach (var call in button.onClick.Calls)
            {
                var target = Assert.IsAssignableFrom<Component>(call.target);
                Assert.False(target.gameObject.isTemplate, $"{button.gameObject.Path} calls {call} on the template");
                // The nearest screen above the target must be the one on display. A call still
                // bound to the template or to another screen fails here.
                Assert.Same(screen.gameObject, target.GetComponentInParent<CustomTools.UI.Screen>()!.gameObject);
            }
        }
    }

    [Theory]
    [InlineData(ScreenKey.Settings, "Back", ScreenKey.MainMenu)]
    [InlineData(ScreenKey.DailyRewards, "Back", ScreenKey.MainMenu)]
    [InlineData(ScreenKey.JetPackSkin, "Back", ScreenKey.MainMenu)]
    [InlineData(ScreenKey.GunSkinShop, "Back", ScreenKey.MainMenu)]
    [InlineData(ScreenKey.GettingCoins, "Continue", ScreenKey.ProgressSkinJetPack)]
    [InlineData(ScreenKey.ProgressSkinJetPack, "Continue", ScreenKey.MainMenu)]
    [InlineData(ScreenKey.Gameplay, "MainMenu", ScreenKey.MainMenu)]
    [InlineData(ScreenKey.Defeat, "MainMenu", ScreenKey.MainMenu)]
    public void ClickingAScreensButtonReplacesItWithTheNextScreen(ScreenKey from, string button, ScreenKey to)
    {
        RealScene();
        var screen = Show(from);
        // Pressing at the centre of the drawn rectangle also proves that nothing lies over the
        // button and takes the press.
        var rect = Named<Button>(screen, button).GetComponent<RectTransform>()!.GetScreenRect();
        Runtime.Platform.PointerDown(rect.center);
        Runtime.Step();
        Runtime.Platform.PointerUp();
        Runtime.Step();
        // The menu of a finished run reloads the scene: the next screen belongs to the new manager.
        Runtime.Step();
        var manager = ScreenManager.Instance;
        Assert.True(manager.IsScreenDisplaying(to));
        Assert.False(manager.IsScreenDisplaying(from));
    }

    [Theory]
    [InlineData("GunSkinShop", ScreenKey.GunSkinShop)]
    [InlineData("JetPackSkin", ScreenKey.JetPackSkin)]
    [InlineData("Settings", ScreenKey.Settings)]
    [InlineData("DailyRewards", ScreenKey.DailyRewards)]
    public void MainMenuButtonsOpenTheirScreens(string button, ScreenKey to)
    {
        RealScene();
        var menu = _manager.GetScreen(ScreenKey.MainMenu);
        // Runs the button's calls without a pointer, so this covers only where the button leads,
        // not whether it can be hit.
        Named<Button>(menu, button).onClick.Invoke();
        Runtime.Step();
        Assert.True(_manager.IsScreenDisplaying(to));
        Assert.False(_manager.IsScreenDisplaying(ScreenKey.MainMenu));
    }

    [Fact]
    public void ExitClosesTheGame()
    {
        RealScene();
        Named<Button>(_manager.GetScreen(ScreenKey.MainMenu), "Exit").onClick.Invoke();
        Assert.True(Application.isQuitting);
    }

    [Fact]
    public void VictoryRevealsFromTransparentAndZeroScale()
    {
        RealScene();
        // Shown directly because Show would step a full second, past the reveal. The asserts that
        // follow read the state before any frame has run.
        _manager.ShowScreen(ScreenKey.Victory);
        var victory = _manager.GetScreen(ScreenKey.Victory);
        var background = Named<Image>(victory, "Background");
        var banner = Named<RawImage>(victory, "SucceedImage");
        Assert.Equal(0f, background.color.a);
        Assert.Equal(Vector3.Zero, banner.transform.localScale);
        // Just over half a second has to complete both the fade and the growth, with exact end
        // values rather than close ones.
        Runtime.StepSeconds(0.6f);
        Assert.Equal(UiPalette.Backdrop, background.color);
        Assert.Equal(Vector3.One, banner.transform.localScale);
        Assert.Equal("+0", Named<Text>(victory, "Count").text);
    }

    [Fact]
    public void GunShopShowsSixGunsWithTheirOwnPicturesAndTheFirstOneOwnedAndSelected()
    {
        RealScene();
        var shop = Show(ScreenKey.GunSkinShop);
        var items = shop.GetComponentInChildren<GunsCategory>()!.GunItems;
        Assert.True(items.Length >= 6);
        // Equal counts mean that no two guns share a texture.
        Assert.Equal(items.Length, items.Select(i => i.GunSprite!.texture).Distinct().Count());
        Assert.True(items[0].GunSkin.Available() && items[0].GunSkin.Selected());
        Assert.All(items.Skip(1), i => Assert.False(i.GunSkin.Available() || i.GunSkin.Selected()));
        Assert.Equal(0.5f, Named<Image>(shop, "RandomUnlock").color.a);
    }

    [Fact]
    public void AnUpgradeTheCoinsDoNotCoverLooksDimAndAPressOnItShakesAndSaysSo()
    {
        var settings = ScreenTemplates.UpgradeSettings();
        // With prices of 100 and 60, say, the coins come to 100 + 60 - 1 = 159. Either upgrade can
        // be bought, but buying the first leaves 59, one short of the second.
        int units = settings.GetUpgradeCountEffectPrice(0), force = settings.GetForceEffectPrice(0);
        // Enough for either upgrade, not for both.
        Preferences.SetInt("CoinsCount", Math.Max(units, force) + Math.Min(units, force) - 1);
        RealScene();
        var go = new GameObject("refusal listener");
        var notEnough = go.AddComponent<PressRecorder>();
        GameEvents.Listen(go, ScreenEvents.NotEnoughCoins, (notEnough, nameof(PressRecorder.Hear)));
        var menu = _manager.GetScreen(ScreenKey.MainMenu);
        // Finds the card by its object name, then the button within it, since both cards hold the
        // same kind of button.
        PurchaseButton Look(string card) => menu.GetComponentsInChildren<SoldItem>().Single(i => i.gameObject.name == card).GetComponentInChildren<PurchaseButton>()!;
        var unitsLook = Look("UnitCountUpgrade");
        var forceLook = Look("ForceUpgrade");
        Assert.False(unitsLook.Dimmed || forceLook.Dimmed);

        void Press(PurchaseButton look)
        {
            Runtime.Platform.PointerDown(look.GetComponent<RectTransform>()!.GetScreenRect().center);
            Runtime.Step();
            Runtime.Platform.PointerUp();
            Runtime.Step();
        }
        Press(unitsLook);
        // The other upgrade is out of reach now, and so is a second one of the same.
        Assert.True(unitsLook.Dimmed && forceLook.Dimmed);
        // Balance and position are taken after the purchase and before the refused press, so they
        // are what a refusal has to leave unchanged or return to.
        int coins = Preferences.GetInt("CoinsCount");
        var rest = forceLook.GetComponent<RectTransform>()!.anchoredPosition;
        // The dimmed button still takes the press: it answers with the event, the message and the
        // shake, and only on its own card.
        Press(forceLook);
        Assert.Equal(coins, Preferences.GetInt("CoinsCount"));
        Assert.Equal(1, notEnough.Heard);
        Assert.True(forceLook.ShowsRefusal);
        Assert.False(unitsLook.ShowsRefusal);
        Assert.NotEqual(rest, forceLook.GetComponent<RectTransform>()!.anchoredPosition);
        // By now the message has to be gone and the button back exactly at rest. A shake that
        // drifted would move it a little with each refusal.
        Runtime.StepSeconds(1.5f);
        Assert.False(forceLook.ShowsRefusal);
        Assert.Equal(rest, forceLook.GetComponent<RectTransform>()!.anchoredPosition);
    }
}
