/*
 * Builds the scene that the crowd tests run in and gives them access to its parts. Build creates
 * the recording events and templates first, then assembles managers, trolley, crowd body, slot
 * generator and crowd generator inside the scene load, filling their private editor fields before
 * they wake. The starting crowd appears when they do, so limits and log subscriptions have to be
 * in place by then. Events and count changes share one list, which lets a test check their order
 * across sources. Static helpers add ore blocks and trigger volumes for tests that need something
 * to run into.
 */
using CodeBase.Content;
using CodeBase.Crowd;
using CodeBase.Input;
using CodeBase.Resources;
using CodeBase.Trolley;
using CustomTools.Data;
using CustomTools.Event;
using CustomTools.Managers;

namespace CrowdMiners.Tests.Crowd;

/// <summary>A game event that writes its tag into a shared log whenever it is raised.</summary>
public sealed class RecordingEvent : GameEvent
{
    private readonly List<string> _log;
    private readonly string _tag;

    public RecordingEvent(List<string> log, string tag)
    {
        _log = log;
        _tag = tag;
        name = tag;
    }

    /// <summary>
    /// The tag is logged before the listeners run, so anything they log in turn comes after it.
    /// </summary>
    public override void Raise()
    {
        _log.Add(_tag);
        base.Raise();
    }
}

/// <summary>The editor values of the test miner.</summary>
public sealed class MinerSetup
{
    public int Health { get; init; } = 10;
    public float FirstDigDelay { get; init; } = 0.2f;
    public float SimpleDelay { get; init; } = 0.3f;
    public float MediumDelay { get; init; } = 0.5f;
    public float HeavyDelay { get; init; } = 0.7f;
    public float CheckDistance { get; init; } = 0.6f;
    public float CheckInterval { get; init; } = 0.1f;
    public float MoveSpeed { get; init; } = 9f;
    public float LateralSpeed { get; init; } = 9f;
    public float DeathColorTime { get; init; } = 0.3f;
    public float DestroyTime { get; init; } = 1f;
    /// <summary>
    /// Shared by every test miner so that a test can compare a renderer's colour with it after a
    /// death.
    /// </summary>
    public static readonly Color DeathColor = new(0.1f, 0.2f, 0.3f, 1f);
}

/// <summary>The editor values of the test crowd.</summary>
public sealed class RigSetup
{
    /// <summary>
    /// The outermost ring is one less than this value: 3 gives rings 1 and 2 with 1 + 6 = 7 slots,
    /// and 4 adds ring 3.
    /// </summary>
    public int Radius { get; init; } = 3;
    /// <summary>
    /// Spacing of the formation. At 0.5 the first slot of ring 2 lies at x = 0.5 and the first of
    /// ring 3 at x = 1, distances that tests rely on.
    /// </summary>
    public float Scale { get; init; } = 0.5f;
    /// <summary>
    /// Added to the stored unit count, which is 1 in fresh player data, so 0 still gives a crowd of
    /// one and 4 gives five.
    /// </summary>
    public int StartCrowdSize { get; init; }
    public float MaxCenteringDistance { get; init; } = 1.5f;
    // Not a whole number of 1/60 s frames, so the frame of the pass is certain.
    public float CenteringTime { get; init; } = 0.51f;
    /// <summary>
    /// Left and Right are handed to both the crowd generator and the steering, so units and body
    /// start out with the same limits.
    /// </summary>
    public Vector3 Left { get; init; } = new(-10, 0, 0);
    public Vector3 Right { get; init; } = new(10, 0, 0);
    public MinerSetup Unit { get; init; } = new();
    /// <summary>
    /// When false, the generator's defeat event is left unset, so the last removal logs only "count
    /// 0".
    /// </summary>
    public bool DefeatEvent { get; init; } = true;
    public CrowdUpgradeSettings? Upgrades { get; init; }
    public bool Steering { get; init; }
    public float ForwardSpeed { get; init; } = 4f;
    public float DragSpeed { get; init; } = 6f;
    public float BlockTime { get; init; } = 1f;
    public float StartTime { get; init; } = 0.25f;
    /// <summary>Another unit template in place of the test miner (the game's own, say).</summary>
    public UnitController? UnitTemplate { get; init; }
}

/// <summary>
/// A crowd in a bare scene: managers, a kinematic crowd body with its slots, the generator with a
/// small test miner, optionally the steering, and a minimal trolley so broken blocks have somewhere to go.
/// Every game event, count change and digging event lands in <see cref="Log"/> in order.
/// </summary>
public sealed class CrowdRig
{
    public readonly List<string> Log = new();
    /// <summary>
    /// The null! fields are filled in by Build and can be used from beforeAwake onwards. Movement
    /// stays null unless the setup asks for Steering.
    /// </summary>
    public PauseManager Pause = null!;
    public InputManager Input = null!;
    public CrowdGenerator Generator = null!;
    public CrowdMovement? Movement;
    public Rigidbody Body = null!;
    public Transform Slots = null!;
    public Transform Units = null!;
    public RecordingEvent StartMine = null!, StopMine = null!, Defeat = null!;

    /// <summary>
    /// Indexed by ring number, with the centre in ring 1, so code that walks the slots skips entry
    /// 0.
    /// </summary>
    public List<UnitTarget>[] Table => Generator.UnitTargets;
    public IReadOnlyList<UnitController> Crowd => Generator.Units;

    public static UnitTarget SlotTemplate() => Templates.Build(() =>
    {
        var go = new GameObject("Slot");
        go.AddComponent<UnitTarget>();
        return go;
    }).GetComponent<UnitTarget>()!;

    /// <summary>A miner with the five unit components, three coloured renderers and an animator without a controller, so set triggers stay pending for the test to read.</summary>
    public static UnitController UnitTemplate(MinerSetup u, GameEvent startMine, GameEvent stopMine) => Templates.Build(() =>
    {
        var root = new GameObject("Miner") { layer = Layers.Unit };
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.freezeRotation = true;
        root.AddComponent<SphereCollider>().radius = 0.1f;
        // Gives each body part its own white material, so the three renderers do not share one
        // material instance.
        SkinnedMeshRenderer Part(string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(root.transform, false);
            var r = go.AddComponent<SkinnedMeshRenderer>();
            r.sharedMaterial = new Material(Color.white);
            return r;
        }
        var torso = Part("Body");
        var vest = Part("Vest");
        var trousers = Part("Trousers");
        var animator = root.AddComponent<Animator>();

        var movement = root.AddComponent<UnitMovement>();
        EditorValues.Set(movement, "_rigidbody", body);
        EditorValues.Set(movement, "_moveSpeed", u.MoveSpeed);
        EditorValues.Set(movement, "_lateralMoveSpeed", u.LateralSpeed);
        var checker = root.AddComponent<UnitObstacleChecker>();
        var getter = root.AddComponent<OreGetter>();
        EditorValues.Set(getter, "_minerHealth", u.Health);
        EditorValues.Set(getter, "_startMineEvent", startMine);
        EditorValues.Set(getter, "_stopMineEvent", stopMine);
        EditorValues.Set(getter, "_delayBeforeSimpleOre", u.SimpleDelay);
        EditorValues.Set(getter, "_delayBeforeMediumOre", u.MediumDelay);
        EditorValues.Set(getter, "_delayBeforeHeavyOre", u.HeavyDelay);
        EditorValues.Set(getter, "_delayBeforeDig", u.FirstDigDelay);
        // The field takes a bit mask, not a layer index, so the index is shifted into a mask with
        // only the ore layer's bit set.
        EditorValues.Set(getter, "_oreLayer", (LayerMask)(1 << Layers.Ore));
        EditorValues.Set(getter, "_oreCheckDistance", u.CheckDistance);
        EditorValues.Set(getter, "_timeToCheckOre", u.CheckInterval);

        var unit = root.AddComponent<UnitController>();
        EditorValues.Set(unit, "_unitMovement", movement);
        EditorValues.Set(unit, "_unitObstacleChecker", checker);
        EditorValues.Set(unit, "_oreGetter", getter);
        EditorValues.Set(unit, "_deathColor", MinerSetup.DeathColor);
        EditorValues.Set(unit, "_timeForSetDeathColor", u.DeathColorTime);
        EditorValues.Set(unit, "_timeToDestroyUnit", u.DestroyTime);
        EditorValues.Set(unit, "_meshRenderer", torso);
        EditorValues.Set(unit, "_trousersRenderer", trousers);
        EditorValues.Set(unit, "_vestRenderer", vest);

        var anim = root.AddComponent<UnitAnimationController>();
        EditorValues.Set(anim, "_animator", animator);
        EditorValues.Set(anim, "_unitMovement", movement);
        EditorValues.Set(anim, "_oreGetter", getter);
        EditorValues.Set(anim, "_unitObstacleChecker", checker);
        return root;
    }).GetComponent<UnitController>()!;

    public static CrowdRig Build(HeadlessRuntime rt, RigSetup s, Action<CrowdRig>? beforeAwake = null)
    {
        // The events come first because the unit template stores references to two of them, and
        // the templates come before the scene that uses them.
        var rig = new CrowdRig();
        rig.StartMine = new RecordingEvent(rig.Log, "start mine");
        rig.StopMine = new RecordingEvent(rig.Log, "stop mine");
        rig.Defeat = new RecordingEvent(rig.Log, "defeat");
        var slotTemplate = SlotTemplate();
        var unitTemplate = s.UnitTemplate ?? UnitTemplate(s.Unit, rig.StartMine, rig.StopMine);
        rt.LoadScene(_ =>
        {
            Layers.Register();
            var managers = new GameObject("Managers");
            rig.Pause = managers.AddComponent<PauseManager>();
            managers.AddComponent<PlayerDataManager>();
            rig.Input = managers.AddComponent<InputManager>();
            AddTrolley();

            var crowd = new GameObject("Crowd") { layer = Layers.Crowd };
            rig.Body = crowd.AddComponent<Rigidbody>();
            rig.Body.isKinematic = true;
            rig.Body.useGravity = false;
            rig.Body.freezeRotation = true;
            var slots = new GameObject("Slots");
            // The slots hang under the crowd, so they move with its body.
            slots.transform.SetParent(crowd.transform, false);
            rig.Slots = slots.transform;
            var centre = new GameObject("SlotsCentre");
            centre.transform.SetParent(crowd.transform, false);
            // The units' holder stays at the scene root, not under the crowd. Units therefore are
            // not carried along by the body and have to run after their slots themselves.
            rig.Units = new GameObject("Units").transform;

            // Added before the crowd generator, which needs a reference to it.
            var targets = crowd.AddComponent<TargetsGenerator>();
            EditorValues.Set(targets, "_targetPrefab", slotTemplate);
            EditorValues.Set(targets, "_startSpawnPoint", centre.transform);
            EditorValues.Set(targets, "_targetsHolder", slots.transform);
            EditorValues.Set(targets, "_unitScale", s.Scale);
            EditorValues.Set(targets, "_circleSpawnRadius", s.Radius);
            var generator = crowd.AddComponent<CrowdGenerator>();
            if (s.DefeatEvent) EditorValues.Set(generator, "_defeatEvent", rig.Defeat);
            if (s.Upgrades != null) EditorValues.Set(generator, "_crowdUpgradeSettings", s.Upgrades);
            EditorValues.Set(generator, "_startCrowdSize", s.StartCrowdSize);
            EditorValues.Set(generator, "_targetsGenerator", targets);
            EditorValues.Set(generator, "_unitsHolder", rig.Units);
            EditorValues.Set(generator, "_unitPrefab", unitTemplate);
            EditorValues.Set(generator, "_maximumCenteringDistance", s.MaxCenteringDistance);
            EditorValues.Set(generator, "_timeForCenteringAfterDestroing", s.CenteringTime);
            // Limits reach only units created after this call, so they must be set before the
            // starting crowd is spawned.
            generator.SetLimiters(s.Left, s.Right);
            // Subscribed here, before the generator wakes, so that the log also holds the counts
            // of the starting crowd: five starting units log "count 1" to "count 5".
            generator.CrowdCountChanged += n => rig.Log.Add("count " + n);
            rig.Generator = generator;

            if (s.Steering)
            {
                var movement = crowd.AddComponent<CrowdMovement>();
                EditorValues.Set(movement, "_crowdGenerator", generator);
                EditorValues.Set(movement, "_rigidbody", rig.Body);
                EditorValues.Set(movement, "_moveForwardSpeed", s.ForwardSpeed);
                EditorValues.Set(movement, "_moveLateralSpeed", s.DragSpeed);
                EditorValues.Set(movement, "_timeToBlockLateralMoveAfterEndMining", s.BlockTime);
                EditorValues.Set(movement, "_timeToStartMoveAfterEndMining", s.StartTime);
                movement.SetLimiters(s.Left, s.Right);
                rig.Movement = movement;
            }
            // Runs last, so the callback finds the rig fully connected, but before the components
            // wake, so it can still change editor values or add objects that should be there from
            // the start.
            beforeAwake?.Invoke(rig);
        });
        return rig;
    }

    /// <summary>A trolley manager whose parts land in a bare spawner, so a broken block completes its break.</summary>
    private static void AddTrolley()
    {
        var part = Templates.Build(() =>
        {
            var go = new GameObject("Part");
            go.AddComponent<OrePart>();
            return go;
        }).GetComponent<OrePart>()!;
        var spawnerGo = new GameObject("TrolleySpawner");
        var spawner = spawnerGo.AddComponent<TrolleyOreSpawner>();
        EditorValues.Set(spawner, "_orePartsHolder", spawnerGo.transform);
        EditorValues.Set(spawner, "_startSpawnPoint", spawnerGo.transform);
        var manager = new GameObject("TrolleyManager").AddComponent<TrolleyManager>();
        EditorValues.Set(manager, "_trolleyOreSpawner", spawner);
        // One part template serves all three ore types, so a block of any of them finds an entry
        // here when it breaks.
        EditorValues.Set(manager, "_oreTypesPrefabs", new Dictionary<OreType, OrePart> { [OreType.Simple] = part, [OreType.Medium] = part, [OreType.Heavy] = part });
        // A single transform stands for all three chest positions, since the rig needs them only
        // to exist.
        var chest = new GameObject("Chest").transform;
        manager.SetChestTransforms(chest, chest, chest);
    }

    /// <summary>An ore block on the ore layer: a static box with no fragments and no dust.</summary>
    public static Ore Block(OreType type, float strength, Vector3 position, Vector3 size)
    {
        var go = new GameObject("Ore " + type) { layer = Layers.Ore };
        // The object is inactive while it is put together, so Ore wakes only on the later
        // SetActive(true), when its type, strength, position and collider size are set. Adding the
        // component to an active object would wake it with unset fields.
        go.SetActive(false);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        var ore = go.AddComponent<Ore>();
        EditorValues.Set(ore, "_oreType", type);
        EditorValues.Set(ore, "_oreStrength", strength);
        go.SetActive(true);
        return ore;
    }

    /// <summary>A static trigger volume; with <paramref name="deadly"/> it carries the obstacle marker.</summary>
    public static GameObject Volume(Vector3 position, Vector3 size, bool deadly)
    {
        var go = new GameObject(deadly ? "Obstacle" : "Scenery");
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        // The marker component is the only thing besides the name that tells a deadly volume from
        // scenery, so a test can use the same box both ways.
        if (deadly) go.AddComponent<CodeBase.Platforms.Obstacle>();
        return go;
    }

    /// <summary>
    /// Position of the unit's slot within its own ring, or -1 when the unit has no slot. The first
    /// slot of ring 2 and the first of ring 3 both give 0, so combine it with the ring number to
    /// identify a slot.
    /// </summary>
    public int SlotIndex(UnitController unit)
    {
        var slot = unit.GetTarget();
        return slot == null ? -1 : Table[slot.RingNumber].IndexOf(slot);
    }

    /// <summary>Where each living unit stands in the formation: (ring, index in its ring), in creation order.</summary>
    public (int ring, int index)[] Places() => Crowd.Select(u => (u.GetTarget()!.RingNumber, SlotIndex(u))).ToArray();

    public static Animator AnimatorOf(UnitController unit) => unit.GetComponent<Animator>()!;

    public static OreGetter GetterOf(UnitController unit) => unit.GetComponent<OreGetter>()!;
}
