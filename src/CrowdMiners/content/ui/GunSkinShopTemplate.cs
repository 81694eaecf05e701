/*
 * Builds the gun skin shop as a tree of UI objects and returns its root object, wiring the
 * components to each other on the way. Build adds the GunsCategory first, then makes one cell per
 * entry of ScreenTemplates.GunSkinAssets through Cell, and after that the pedestal, the unlock
 * button and the overlay from Reveal, since these use the finished cells. Component fields are set
 * through EditorValues.Set with their names as strings, so renaming a field means changing the
 * string here too. Once the shop runs, the purchase and selection events lead to UpdateCoinsCount
 * and UpdateSelectedGun.
 */
using CodeBase.UI;
using CustomTools.UI;
using Lode.UI;

namespace CodeBase.Content
{
    /// <summary>The gun skin shop: the selected gun on its pedestal, a grid of six guns, the random unlock and the coins.</summary>
    public static class GunSkinShopTemplate
    {
        /// <summary>
        /// Used both for the text on the button and for the category's _priceForRandomItem, so the
        /// two cannot drift apart.
        /// </summary>
        public const int PriceForRandomItem = 300;
        /// <summary>
        /// Cells are spaced by these sizes plus a gap of 30. The gap is written out in the grid
        /// size and again in the offsets inside the loop, so change it in both places.
        /// </summary>
        public const float CellWidth = 300f;
        public const float CellHeight = 330f;

        public static GameObject Build()
        {
            var screen = ScreenTemplates.Root<GunSkinShopScreen>("GunSkinShop");
            var root = screen.transform;
            var background = UiKit.Panel(root, "Background", UiKit.Center, Vector2.Zero, Vector2.Zero, UiPalette.Screen, 0);
            background.GetComponent<RectTransform>()!.Stretch();

            UiKit.Button(root, "Back", UiKit.TopLeft, new Vector2(130, -100), new Vector2(200, 100), UiPalette.Muted, "Back", 40, screen, nameof(GunSkinShopScreen.OpenMainMenu));
            // The screen holds the coins text itself, so the badge's image is discarded.
            var coins = UiKit.CoinsBadge(root, "Coins", UiKit.TopRight, new Vector2(-190, -100), new Vector2(320, 110), "0", 52, out _);
            EditorValues.Set(screen, "_coinsCountText", coins);
            UiKit.Label(root, "Title", UiKit.Top, new Vector2(0, -250), new Vector2(700, 110), "GUN SKINS", 80, bold: true, color: UiPalette.Gold);

            var pedestal = UiKit.Panel(root, "Pedestal", UiKit.Top, new Vector2(0, -560), new Vector2(400, 400), UiPalette.PanelLight, 200);
            // Three cells of 300 with two gaps of 30 make 960 wide; two cells of 330 with one gap
            // make 690 high.
            var grid = UiKit.Node(root, "Guns", UiKit.Center, new Vector2(0, -220), new Vector2(CellWidth * 3 + 60, CellHeight * 2 + 30));
            // Added before the cells because their press calls it; its own list, _gunItems, can be
            // filled only after the loop has made them.
            var category = grid.gameObject.AddComponent<GunsCategory>();
            // The lock and frame sprites are made once here and shared by all cells.
            var lockSprite = Sprite.Create(ProceduralArt.Lock(), "Lock");
            var frameSprite = Sprite.Create(ProceduralArt.SelectionFrame(), "Selection frame");
            var items = new GunItem[ScreenTemplates.GunSkinAssets.Length];
            for (int i = 0; i < items.Length; i++)
            {
                // Columns fall at x -330, 0 and 330, rows at y 180 and -180, so index 4 is the
                // middle of the lower row. There is room for six: index 6 would land on the place
                // of index 3.
                float x = (i % 3 - 1) * (CellWidth + 30);
                float y = i < 3 ? (CellHeight + 30) * 0.5f : -(CellHeight + 30) * 0.5f;
                items[i] = Cell(grid.transform, i, new Vector2(x, y), lockSprite, frameSprite, category);
            }

            // The pedestal starts with the first cell's sprite, so the loop must have run and the
            // asset list must not be empty, or items[0] throws.
            var selected = UiKit.Picture(pedestal.transform, "SelectedGun", UiKit.Center, Vector2.Zero, new Vector2(320, 320), items[0].GunSprite!);
            var bobbing = selected.gameObject.AddComponent<SelectedGun>();
            EditorValues.Set(bobbing, "_currentGunImage", selected);
            EditorValues.Set(bobbing, "_gunsCategory", category);
            EditorValues.Set(bobbing, "_yMoveDistance", 24f);
            EditorValues.Set(bobbing, "_circleTimeAnimation", 0.9f);

            // The button gets no caption of its own, because the caption, coin and price are added
            // below as separate children.
            var unlock = UiKit.Button(root, "RandomUnlock", UiKit.Bottom, new Vector2(0, 200), new Vector2(680, 160), UiPalette.Gold, "", 0, category, nameof(GunsCategory.OpenRandomGunItem));
            var u = unlock.transform;
            UiKit.Label(u, "Caption", UiKit.Center, new Vector2(-100, 0), new Vector2(420, 120), "UNLOCK RANDOM", 50, bold: true);
            UiKit.Picture(u, "Coin", UiKit.Center, new Vector2(160, 0), new Vector2(64, 64), Sprite.Create(ProceduralArt.Coin(), "Coin"));
            // The invariant culture keeps the number's text independent of the device's language
            // settings.
            UiKit.Label(u, "Price", UiKit.Center, new Vector2(265, 0), new Vector2(130, 100), PriceForRandomItem.ToString(System.Globalization.CultureInfo.InvariantCulture), 54, TextAnchor.MiddleLeft, true);

            var purchase = ScreenEvents.Get(ScreenEvents.GunPurchase);
            EditorValues.Set(category, "_gunItems", items);
            EditorValues.Set(category, "_randomOpenButtonImage", unlock.GetComponent<Image>());
            EditorValues.Set(category, "_priceForRandomItem", PriceForRandomItem);
            // This is the same event that the coins text and the pedestal are subscribed to below;
            // a different one here would leave both out of date after a purchase.
            EditorValues.Set(category, "_purchaseEvent", purchase);
            EditorValues.Set(category, "_purchaseButton", UiKit.Refusal(unlock, UiKit.Bottom, new Vector2(0, 325)));
            UiKit.Listen(root, purchase, (screen, nameof(GunSkinShopScreen.UpdateCoinsCount)), (bobbing, nameof(SelectedGun.UpdateSelectedGun)));
            // Cell looks up the event by the same key for _selecedItemEvent. The coins text is
            // left out, as it follows purchases.
            UiKit.Listen(root, ScreenEvents.Get(ScreenEvents.GunSelected), (bobbing, nameof(SelectedGun.UpdateSelectedGun)));
            EditorValues.Set(category, "_reveal", Reveal(root, items[0].GunSprite!));
            return screen.gameObject;
        }

        /// <summary>The overlay that shows the gun a random unlock gave; last in the screen, so it covers the rest.</summary>
        private static GunReveal Reveal(Transform root, Sprite anyGun)
        {
            // Sits on the screen's root and not on the overlay it receives as _root, so switching
            // the overlay off does not switch this component off with it.
            var reveal = root.gameObject.AddComponent<GunReveal>();
            var overlayRect = UiKit.Node(root, "Reveal", UiKit.Center, Vector2.Zero, Vector2.Zero);
            overlayRect.Stretch();
            var overlay = overlayRect.transform;
            var backdrop = UiKit.Panel(overlay, "Backdrop", UiKit.Center, Vector2.Zero, Vector2.Zero, RevealBackdrop, 0);
            backdrop.GetComponent<RectTransform>()!.Stretch();
            // The whole backdrop is the close button, so a press beside the picture closes the
            // overlay too.
            var close = backdrop.gameObject.AddComponent<Button>();
            close.targetGraphic = backdrop;
            close.onClick.Add(reveal, nameof(GunReveal.Close));
            var glow = UiKit.Panel(overlay, "Glow", UiKit.Center, new Vector2(0, 60), new Vector2(560, 560), UiPalette.PanelLight, 280);
            // The glow and the picture lie over the backdrop; taking them out of raycasts lets a
            // press on them reach its close button.
            glow.raycastTarget = false;
            var title = UiKit.Label(overlay, "Title", UiKit.Center, new Vector2(0, 440), new Vector2(800, 120), "NEW GUN!", 90, bold: true, color: UiPalette.Gold);
            var picture = UiKit.Picture(overlay, "Picture", UiKit.Center, new Vector2(0, 60), new Vector2(440, 440), anyGun);
            picture.raycastTarget = false;
            var name = UiKit.Label(overlay, "Name", UiKit.Center, new Vector2(0, -280), new Vector2(800, 110), "", 76, bold: true);
            EditorValues.Set(reveal, "_root", overlayRect.gameObject);
            EditorValues.Set(reveal, "_picture", picture);
            EditorValues.Set(reveal, "_nameText", name);
            // A graphic added to the overlay must be listed here as well, or the reveal has no
            // reference to fade it by.
            EditorValues.Set(reveal, "_fading", new Graphic[] { backdrop, glow, title, picture, name });
            return reveal;
        }

        /// <summary>
        /// At alpha 0.82 the shop behind still shows through a little.
        /// </summary>
        private static readonly Color RevealBackdrop = new(0.05f, 0.07f, 0.12f, 0.82f);

        private static GunItem Cell(Transform grid, int index, Vector2 position, Sprite lockSprite, Sprite frameSprite, GunsCategory category)
        {
            // The index picks both the skin asset and the painted picture, so reordering
            // GunSkinAssets gives the skins different pictures.
            var skin = Assets.Load<GunSkin>(ScreenTemplates.GunSkinAssets[index]);
            var cell = UiKit.Panel(grid, "Gun " + skin.Name, UiKit.Center, position, new Vector2(CellWidth, CellHeight), UiPalette.Panel, 30);
            var c = cell.transform;
            var picture = UiKit.Picture(c, "Picture", UiKit.Center, new Vector2(0, 40), new Vector2(220, 220), Sprite.Create(ProceduralArt.Gun(index), skin.Name));
            var name = UiKit.Label(c, "Name", UiKit.Center, new Vector2(0, -120), new Vector2(280, 60), skin.Name, 38, bold: true);
            // Shares the picture's centre at (0, 40) and is added after it, so it is drawn over
            // the gun.
            var lockImage = UiKit.Picture(c, "Lock", UiKit.Center, new Vector2(0, 40), new Vector2(120, 120), lockSprite);
            var frame = UiKit.Picture(c, "SelectBoard", UiKit.Center, Vector2.Zero, new Vector2(CellWidth, CellHeight), frameSprite);
            var item = cell.gameObject.AddComponent<GunItem>();
            EditorValues.Set(item, "_gunSkin", skin);
            EditorValues.Set(item, "_gunImage", picture);
            EditorValues.Set(item, "_gunNameText", name);
            EditorValues.Set(item, "_lockImage", lockImage);
            EditorValues.Set(item, "_selectBoardImage", frame);
            EditorValues.Set(item, "_selecedItemEvent", ScreenEvents.Get(ScreenEvents.GunSelected));
            // A press on an owned gun selects it.
            var press = cell.gameObject.AddComponent<Button>();
            press.targetGraphic = cell;
            // The item goes along as the argument, which lets one category method serve all cells.
            press.onClick.Add(category, nameof(GunsCategory.SelectGunItem), item);
            return item;
        }
    }
}
