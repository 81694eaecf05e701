using CodeBase.Crowd;
using CustomTools.UI;
using Lode.UI;

namespace CodeBase.Content
{
    /// <summary>
    /// The screen templates, one per <see cref="ScreenKey"/>, registered as "Screen/&lt;key&gt;", and the
    /// canvas with its screen manager that a scene holds.
    /// </summary>
    public static class ScreenTemplates
    {
        public const string UpgradeSettingsAsset = "CrowdUpgradeSettings";

        public static readonly string[] GunSkinAssets =
        {
            "GunSkin_Pickaxe", "GunSkin_Shovel", "GunSkin_Drill", "GunSkin_Hammer", "GunSkin_Blaster", "GunSkin_CrystalPick",
        };

        public static string NameOf(ScreenKey key) => "Screen/" + key;

        /// <summary>Registers every screen template; a second call changes nothing.</summary>
        public static void Register()
        {
            // The gun skin assets the shop loads name the tools as their models.
            ToolTemplates.Register();
            Add(ScreenKey.MainMenu, MainMenuTemplate.Build);
            Add(ScreenKey.Gameplay, GameplayTemplate.Build);
            Add(ScreenKey.Victory, VictoryTemplate.Build);
            Add(ScreenKey.Defeat, DefeatTemplate.Build);
            Add(ScreenKey.GunSkinShop, GunSkinShopTemplate.Build);
            Add(ScreenKey.JetPackSkin, SideScreenTemplates.JetPackSkin);
            Add(ScreenKey.Settings, SideScreenTemplates.Settings);
            Add(ScreenKey.DailyRewards, SideScreenTemplates.DailyRewards);
            Add(ScreenKey.GettingCoins, SideScreenTemplates.GettingCoins);
            Add(ScreenKey.ProgressSkinJetPack, SideScreenTemplates.ProgressSkinJetPack);
        }

        /// <summary>
        /// Creates, in the scene being built, the canvas object and a screen manager that shows the
        /// screens under it, with every template named in its map.
        /// </summary>
        public static ScreenManager AddTo(Transform? parent = null)
        {
            Register();
            var canvasObject = new GameObject("Canvas");
            if (parent != null) canvasObject.transform.SetParent(parent, false);
            canvasObject.AddComponent<RectTransform>();
            var canvas = canvasObject.AddComponent<Canvas>();
            canvas.referenceResolution = new Vector2(1080, 1920);

            var managerObject = new GameObject("ScreenManager");
            if (parent != null) managerObject.transform.SetParent(parent, false);
            var manager = managerObject.AddComponent<ScreenManager>();
            EditorValues.Set(manager, "_screenSpawnCanvas", canvas);
            // Only the menu is built for the first frame; the others when first shown, or between the
            // first frames when the program asks (GameContent.BuildLater).
            var names = EditorValues.Get<Dictionary<ScreenKey, string>>(manager, "_screenTemplates");
            foreach (var key in Enum.GetValues<ScreenKey>()) names[key] = NameOf(key);
            EditorValues.Get<Dictionary<ScreenKey, CustomTools.UI.Screen>>(manager, "_screenPrefabs")[ScreenKey.MainMenu] = Templates.Get<CustomTools.UI.Screen>(NameOf(ScreenKey.MainMenu));
            var escape = managerObject.AddComponent<EscapeKey>();
            EditorValues.Set(escape, "_screenManager", manager);
            return manager;
        }

        /// <summary>The upgrade tables the two shop items price from.</summary>
        internal static CrowdUpgradeSettings UpgradeSettings() => Assets.Load<CrowdUpgradeSettings>(UpgradeSettingsAsset);

        /// <summary>A screen root stretched over the canvas, with its screen component.</summary>
        internal static T Root<T>(string name, float open = 0.4f, float close = 1f) where T : CustomTools.UI.Screen
        {
            var rt = UiKit.Fill(null, name);
            var screen = rt.gameObject.AddComponent<T>();
            EditorValues.Set(screen, "_timeToOpenScreen", open);
            EditorValues.Set(screen, "_timeToCloseScreen", close);
            return screen;
        }

        private static void Add(ScreenKey key, Func<GameObject> build)
        {
            var name = NameOf(key);
            if (!Templates.IsRegistered(name)) Templates.Register(name, build);
        }
    }
}
