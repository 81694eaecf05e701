/*
 * Registers the build function of the game's single scene, which makes its objects in code and
 * connects them. Build works downward: a component is added, then EditorValues.Set writes
 * references into its fields by name, so a component that others need, such as the crowd generator
 * or the camera follow, is made before those that take it. Templates and assets are fetched by
 * name on the way, so their registration must come before the scene is built. Event listeners are
 * wired near the end, once the objects they call exist; Wire makes one scene object per call and
 * leaves the filling to GameEvents.Listen.
 */
using CodeBase.Camera;
using CodeBase.Crowd;
using CodeBase.Input;
using CodeBase.Levels;
using CodeBase.Resources;
using CodeBase.Trolley;
using CodeBase.UI;
using CustomTools.Data;
using CustomTools.Event;
using CustomTools.Managers;

namespace CodeBase.Content
{
    /// <summary>
    /// The one scene of the game: managers, camera and light, the crowd, the trolley, the level holder
    /// and a listener for every game event, answering with the operations named for it.
    /// </summary>
    public static class GameScene
    {
        public const int BuildIndex = 0;

        // Scene tuning, in one place.
        private const int CircleSpawnRadius = 10;
        private const float UnitScale = 0.5f;
        private const int StartCrowdSize = 4;
        private const float MaximumCenteringDistance = 1.5f;
        private const float TimeForCentering = 0.6f;
        private const float ForwardSpeed = 4.5f;
        private const float LateralSpeed = 12f;
        /// <summary>Where the camera rides from the crowd; scenery is laid out of its way.</summary>
        public static readonly Vector3 CameraOffset = new(0f, 7.5f, -7.5f);
        /// <summary>The camera stops sliding sideways past this x either way.</summary>
        public const float CameraLimitX = 1.5f;
        /// <summary>
        /// Negative z is the camera's side: the trolley starts 3.2 units behind the crowd, which
        /// stands at the origin.
        /// </summary>
        private static readonly Vector3 TrolleyOffset = new(0f, 0f, -3.2f);

        /// <summary>
        /// Uses a radius of 10. The other overload captures the radius in the build function, so it
        /// is fixed at registration and stays the same when the scene is built again.
        /// </summary>
        public static void Register() => Register(CircleSpawnRadius);

        /// <summary>The scene with a formation of another size (the benchmarks fill crowds beyond the game's).</summary>
        public static void Register(int circleSpawnRadius) => SceneManager.Register(BuildIndex, "Game", scene => Build(scene, circleSpawnRadius));

        private static void Build(Scene scene, int circleSpawnRadius)
        {
            Layers.Register();
            RenderSettings.ambientLight = new Color(0.55f, 0.57f, 0.62f);
            RenderSettings.fog = true;
            RenderSettings.fogUsesBackground = true;
            // Fog runs from 25 to 70 units, well short of the camera's far plane at 200, so
            // distant scenery has faded out before that plane could cut it off.
            RenderSettings.fogStartDistance = 25f;
            RenderSettings.fogEndDistance = 70f;

            var managers = new GameObject("Managers");
            managers.AddComponent<PauseManager>();
            managers.AddComponent<ScaleTimeManager>();
            managers.AddComponent<DynamicDataManager>();
            var data = managers.AddComponent<PlayerDataManager>();
            // The field is given as a string, so the compiler does not notice when it is renamed
            // in the component: a rename there has to be repeated here. The same goes for the
            // other Set calls.
            EditorValues.Set(data, "_crowdUpgradeSettings", Assets.Load<CrowdUpgradeSettings>("CrowdUpgradeSettings"));
            managers.AddComponent<InputManager>();
            var sound = managers.AddComponent<SoundManager>();
            var tools = managers.AddComponent<ToolSelection>();
            // Loads one skin for each name in GunSkinAssets and keeps their order, so an index
            // means the same gun in both lists.
            EditorValues.Set(tools, "_gunSkins", Array.ConvertAll(ScreenTemplates.GunSkinAssets, Assets.Load<GunSkin>));

            // The crowd body carries the formation; units are separate bodies that chase their slots.
            var crowd = new GameObject("Crowd") { layer = Layers.Crowd };
            var crowdBody = crowd.AddComponent<Rigidbody>();
            // Kinematic, so collisions and gravity do not push the formation about: it is moved by
            // script, through the CrowdMovement that is given this body below.
            crowdBody.isKinematic = true;
            crowdBody.useGravity = false;
            crowdBody.freezeRotation = true;
            var slots = new GameObject("Slots");
            // The slots and their centre are children of the crowd at local zero, so they travel
            // with it.
            slots.transform.SetParent(crowd.transform, false);
            var startPoint = new GameObject("SlotsCentre");
            startPoint.transform.SetParent(crowd.transform, false);
            // Not a child of the crowd: units under it take no movement from the crowd's transform
            // and have to chase their slots themselves.
            var units = new GameObject("Units");
            var targets = crowd.AddComponent<TargetsGenerator>();
            EditorValues.Set(targets, "_targetPrefab", Templates.Get<UnitTarget>(CrowdTemplates.Slot));
            EditorValues.Set(targets, "_startSpawnPoint", startPoint.transform);
            EditorValues.Set(targets, "_targetsHolder", slots.transform);
            EditorValues.Set(targets, "_unitScale", UnitScale);
            EditorValues.Set(targets, "_circleSpawnRadius", circleSpawnRadius);
            var generator = crowd.AddComponent<CrowdGenerator>();
            EditorValues.Set(generator, "_defeatEvent", GameEvents.Get(GameEvents.Defeat));
            EditorValues.Set(generator, "_crowdUpgradeSettings", Assets.Load<CrowdUpgradeSettings>("CrowdUpgradeSettings"));
            EditorValues.Set(generator, "_startCrowdSize", StartCrowdSize);
            EditorValues.Set(generator, "_targetsGenerator", targets);
            EditorValues.Set(generator, "_unitsHolder", units.transform);
            EditorValues.Set(generator, "_unitPrefab", Templates.Get<UnitController>(UnitTemplate.Name));
            EditorValues.Set(generator, "_maximumCenteringDistance", MaximumCenteringDistance);
            EditorValues.Set(generator, "_timeForCenteringAfterDestroing", TimeForCentering);
            var movement = crowd.AddComponent<CrowdMovement>();
            EditorValues.Set(movement, "_crowdGenerator", generator);
            EditorValues.Set(movement, "_rigidbody", crowdBody);
            EditorValues.Set(movement, "_moveForwardSpeed", ForwardSpeed);
            EditorValues.Set(movement, "_moveLateralSpeed", LateralSpeed);
            var score = crowd.AddComponent<CrowdScore>();
            EditorValues.Set(score, "_crowdGenerator", generator);

            // The view that drives this text is added after the camera exists, as it needs the
            // camera's transform. The label is a root object, not a child of the crowd.
            var label = new GameObject("CrowdCount");
            label.transform.position = new Vector3(0f, 1.6f, 0.2f);
            var labelText = label.AddComponent<TextLabel>();
            labelText.fontSize = 0.6f;
            labelText.bold = true;
            labelText.color = Color.white;
            // Readable over the white and green gate panels it passes.
            labelText.outlineWidth = 0.06f;
            labelText.outlineColor = Color.FromHex(0x1B2233);
            // Lower than the 20 of the floating effect texts, so those draw over the count where
            // they overlap.
            labelText.sortingOrder = 10;

            var trolley = Object.Instantiate(Templates.Get(TrolleyTemplate.Name), TrolleyOffset, Quaternion.Identity);
            var trolleyMovement = trolley.GetComponent<TrolleyMovement>()!;
            EditorValues.Set(trolleyMovement, "_target", crowd.transform);
            var trolleyManagerGo = new GameObject("TrolleyManager");
            var trolleyManager = trolleyManagerGo.AddComponent<TrolleyManager>();
            // The true argument includes inactive children, so the spawner is found even while its
            // object is switched off.
            EditorValues.Set(trolleyManager, "_trolleyOreSpawner", trolley.GetComponentInChildren<TrolleyOreSpawner>(true));
            var parts = new Dictionary<OreType, OrePart>();
            // Covers each value of OreType, so a new ore type also needs a part template
            // registered under its PartName before the scene is built.
            foreach (var type in Enum.GetValues<OreType>()) parts[type] = Templates.Get<OrePart>(OreTemplates.PartName(type));
            EditorValues.Set(trolleyManager, "_oreTypesPrefabs", parts);
            EditorValues.Set(trolleyManager, "_timeToPutOre", 0.6f);

            var cameraGo = new GameObject("Main Camera");
            cameraGo.transform.position = CameraOffset;
            // Pitched 35 degrees down from 7.5 up and 7.5 back, the view's centre meets the ground
            // 7.5 / tan 35 = 10.7 ahead of the camera, about 3.2 in front of the crowd, so the
            // view favours the track ahead.
            cameraGo.transform.eulerAngles = new Vector3(35f, 0f, 0f);
            var camera = cameraGo.AddComponent<Lode.Camera>();
            camera.backgroundColor = Palette.Sky;
            camera.fieldOfView = 60f;
            camera.farClipPlane = 200f;
            var leftView = new GameObject("CameraLeftLimit");
            // Markers for the follow script: the camera stays within x -1.5 to 1.5 while the
            // level's own limiters stand at -3 and 3, so near an edge the crowd moves away from
            // the middle of the view.
            leftView.transform.position = new Vector3(-CameraLimitX, 0, 0);
            var rightView = new GameObject("CameraRightLimit");
            rightView.transform.position = new Vector3(CameraLimitX, 0, 0);
            var follow = cameraGo.AddComponent<CameraFollow>();
            EditorValues.Set(follow, "_crowdGenerator", generator);
            EditorValues.Set(follow, "_target", crowd.transform);
            EditorValues.Set(follow, "_leftRestriction", leftView.transform);
            EditorValues.Set(follow, "_rightRestriction", rightView.transform);
            // The shake sits on top of the follow and the finish glide; it runs after both.
            var shake = cameraGo.AddComponent<CameraShake>();
            managers.AddComponent<QualityChooser>();
            // Added here and not with the first managers because it needs the shake, which exists
            // only once the camera does.
            var vibration = managers.AddComponent<VibrationManager>();
            EditorValues.Set(vibration, "_cameraShake", shake);
            var countView = label.AddComponent<CrowdCountView>();
            EditorValues.Set(countView, "_cameraTransform", cameraGo.transform);
            EditorValues.Set(countView, "_countText", labelText);
            EditorValues.Set(countView, "_crowdGenerator", generator);

            var sun = new GameObject("Sun");
            sun.transform.eulerAngles = new Vector3(50f, -30f, 0f);
            var light = sun.AddComponent<Light>();
            light.intensity = 1.05f;

            var levelHolder = new GameObject("Level");
            var levels = managers.AddComponent<LevelsManager>();
            EditorValues.Set(levels, "_levelHolder", levelHolder.transform);
            EditorValues.Set(levels, "_cameraFollow", follow);
            EditorValues.Set(levels, "_crowdMovement", movement);
            EditorValues.Set(levels, "_crowdGenerator", generator);
            // One settings object goes both to the component and to the static Prepare, so the two
            // work from the same level list.
            var levelsSettings = Assets.Load<LevelsSettings>("LevelsSettings");
            EditorValues.Set(levels, "_levelsSettings", levelsSettings);
            LevelsManager.Prepare(levelsSettings);
            EditorValues.Set(levels, "_levelLoadedEvent", GameEvents.Get(GameEvents.LevelLoaded));

            ScreenTemplates.AddTo();
            SaveFailureNoticeTemplate.AddTo();

            // Both survive reloads; the copies later scenes bring remove themselves.
            new GameObject("Orvela").AddComponent<Orvela.OrvelaBehaviour>();
            new GameObject("PlayStats").AddComponent<Orvela.SetupGameAnalitics>();

            var pause = managers.GetComponent<PauseManager>()!;
            // The method names come from nameof, so a rename in code carries over, but they are
            // passed on as strings and the compiler does not check that a signature fits.
            Wire(GameEvents.Finish, (score, nameof(CrowdScore.OnFinished)), (movement, nameof(CrowdMovement.OnFinished)), (trolleyMovement, nameof(TrolleyMovement.OnFinished)), (follow, nameof(CameraFollow.OnFinished)));
            Wire(GameEvents.StartMine, (movement, nameof(CrowdMovement.OnUnitStartMine)), (follow, nameof(CameraFollow.OnUnitStartMine)));
            Wire(GameEvents.StopMine, (movement, nameof(CrowdMovement.OnUnitStopMine)), (follow, nameof(CameraFollow.OnUnitStopMine)));
            // EndGameplay reverses only the last of these calls, by disabling the trolley. The
            // pause is lifted before movement resumes.
            Wire(GameEvents.StartGameplay, (score, nameof(CrowdScore.OnStartGameplay)), (pause, nameof(PauseManager.SetResume)), (movement, nameof(CrowdMovement.ResumeMovement)), (trolleyManager, nameof(TrolleyManager.EnableTrolley)));
            Wire(GameEvents.EndGameplay, (trolleyManager, nameof(TrolleyManager.DisableTrolley)));
            // With no miner left the run is over: the empty crowd body (and the camera on it) stops.
            Wire(GameEvents.Defeat, (movement, nameof(CrowdMovement.OnFinished)));
            // What an upgrade gave floats over the crowd, read after the generator has applied it.
            var upgradeFloat = crowd.AddComponent<UpgradeFloat>();
            EditorValues.Set(upgradeFloat, "_text", Templates.Get<FloatingText>(GateTemplate.UpgradeTextName));
            EditorValues.Set(upgradeFloat, "_follow", crowd.transform);
            // The same settings asset the generator is given, so the amount shown and the amount
            // applied come from one source.
            EditorValues.Set(upgradeFloat, "_crowdUpgradeSettings", Assets.Load<CrowdUpgradeSettings>("CrowdUpgradeSettings"));
            EditorValues.Set(upgradeFloat, "_color", GateTemplate.GoodEffect);
            EditorValues.Set(upgradeFloat, "_offset", new Vector3(0f, 1.2f, -0.6f));
            Wire(GameEvents.CountUpgradeBought, (generator, nameof(CrowdGenerator.SpawnUnitsAfterUpgrade)), (sound, nameof(SoundManager.PlayPurchase)), (upgradeFloat, nameof(UpgradeFloat.ShowCountBought)));
            Wire(GameEvents.ForceUpgradeBought, (generator, nameof(CrowdGenerator.SetNewForceAfterUpgrade)), (sound, nameof(SoundManager.PlayPurchase)), (upgradeFloat, nameof(UpgradeFloat.ShowForceBought)));
            // The miners carry the gun the shop last unlocked or picked.
            Wire(GameEvents.Purchase, (sound, nameof(SoundManager.PlayPurchase)), (tools, nameof(ToolSelection.UpdateTool)));
            Wire(GameEvents.GunSelected, (tools, nameof(ToolSelection.UpdateTool)));
            Wire(GameEvents.PlayButtonDown, (sound, nameof(SoundManager.PlayButton)));
            // This name comes from ScreenEvents: Wire accepts the name of any GameEvent asset, not
            // just those listed in GameEvents.
            Wire(ScreenEvents.NotEnoughCoins, (sound, nameof(SoundManager.PlayNotEnoughCoins)));
        }

        /// <summary>A listener object in the scene that answers one game event with the given calls, in order.</summary>
        public static GameEventListener Wire(string eventName, params (Object target, string method)[] calls)
            => GameEvents.Listen(new GameObject("On " + eventName), eventName, calls);
    }
}
