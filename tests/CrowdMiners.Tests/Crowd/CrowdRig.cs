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
    public static readonly Color DeathColor = new(0.1f, 0.2f, 0.3f, 1f);
}

/// <summary>The editor values of the test crowd.</summary>
public sealed class RigSetup
{
    public int Radius { get; init; } = 3;
    public float Scale { get; init; } = 0.5f;
    public int StartCrowdSize { get; init; }
    public float MaxCenteringDistance { get; init; } = 1.5f;
    // Not a whole number of 1/60 s frames, so the frame of the pass is certain.
    public float CenteringTime { get; init; } = 0.51f;
    public Vector3 Left { get; init; } = new(-10, 0, 0);
    public Vector3 Right { get; init; } = new(10, 0, 0);
    public MinerSetup Unit { get; init; } = new();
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
    public PauseManager Pause = null!;
    public InputManager Input = null!;
    public CrowdGenerator Generator = null!;
    public CrowdMovement? Movement;
    public Rigidbody Body = null!;
    public Transform Slots = null!;
    public Transform Units = null!;
    public RecordingEvent StartMine = null!, StopMine = null!, Defeat = null!;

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
        Inspector.Set(movement, "_rigidbody", body);
        Inspector.Set(movement, "_moveSpeed", u.MoveSpeed);
        Inspector.Set(movement, "_lateralMoveSpeed", u.LateralSpeed);
        var checker = root.AddComponent<UnitObstacleChecker>();
        var getter = root.AddComponent<OreGetter>();
        Inspector.Set(getter, "_minerHealth", u.Health);
        Inspector.Set(getter, "_startMineEvent", startMine);
        Inspector.Set(getter, "_stopMineEvent", stopMine);
        Inspector.Set(getter, "_delayBeforeSimpleOre", u.SimpleDelay);
        Inspector.Set(getter, "_delayBeforeMediumOre", u.MediumDelay);
        Inspector.Set(getter, "_delayBeforeHeavyOre", u.HeavyDelay);
        Inspector.Set(getter, "_delayBeforeDig", u.FirstDigDelay);
        Inspector.Set(getter, "_oreLayer", (LayerMask)(1 << Layers.Ore));
        Inspector.Set(getter, "_oreCheckDistance", u.CheckDistance);
        Inspector.Set(getter, "_timeToCheckOre", u.CheckInterval);

        var unit = root.AddComponent<UnitController>();
        Inspector.Set(unit, "_unitMovement", movement);
        Inspector.Set(unit, "_unitObstacleChecker", checker);
        Inspector.Set(unit, "_oreGetter", getter);
        Inspector.Set(unit, "_deathColor", MinerSetup.DeathColor);
        Inspector.Set(unit, "_timeForSetDeathColor", u.DeathColorTime);
        Inspector.Set(unit, "_timeToDestroyUnit", u.DestroyTime);
        Inspector.Set(unit, "_meshRenderer", torso);
        Inspector.Set(unit, "_trousersRenderer", trousers);
        Inspector.Set(unit, "_vestRenderer", vest);

        var anim = root.AddComponent<UnitAnimationController>();
        Inspector.Set(anim, "_animator", animator);
        Inspector.Set(anim, "_unitMovement", movement);
        Inspector.Set(anim, "_oreGetter", getter);
        Inspector.Set(anim, "_unitObstacleChecker", checker);
        return root;
    }).GetComponent<UnitController>()!;

    public static CrowdRig Build(HeadlessRuntime rt, RigSetup s, Action<CrowdRig>? beforeAwake = null)
    {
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
            slots.transform.SetParent(crowd.transform, false);
            rig.Slots = slots.transform;
            var centre = new GameObject("SlotsCentre");
            centre.transform.SetParent(crowd.transform, false);
            rig.Units = new GameObject("Units").transform;

            var targets = crowd.AddComponent<TargetsGenerator>();
            Inspector.Set(targets, "_targetPrefab", slotTemplate);
            Inspector.Set(targets, "_startSpawnPoint", centre.transform);
            Inspector.Set(targets, "_targetsHolder", slots.transform);
            Inspector.Set(targets, "_unitScale", s.Scale);
            Inspector.Set(targets, "_circleSpawnRadius", s.Radius);
            var generator = crowd.AddComponent<CrowdGenerator>();
            if (s.DefeatEvent) Inspector.Set(generator, "_defeatEvent", rig.Defeat);
            if (s.Upgrades != null) Inspector.Set(generator, "_crowdUpgradeSettings", s.Upgrades);
            Inspector.Set(generator, "_startCrowdSize", s.StartCrowdSize);
            Inspector.Set(generator, "_targetsGenerator", targets);
            Inspector.Set(generator, "_unitsHolder", rig.Units);
            Inspector.Set(generator, "_unitPrefab", unitTemplate);
            Inspector.Set(generator, "_maximumCenteringDistance", s.MaxCenteringDistance);
            Inspector.Set(generator, "_timeForCenteringAfterDestroing", s.CenteringTime);
            generator.SetLimiters(s.Left, s.Right);
            generator.CrowdCountChanged += n => rig.Log.Add("count " + n);
            rig.Generator = generator;

            if (s.Steering)
            {
                var movement = crowd.AddComponent<CrowdMovement>();
                Inspector.Set(movement, "_crowdGenerator", generator);
                Inspector.Set(movement, "_rigidbody", rig.Body);
                Inspector.Set(movement, "_moveForwardSpeed", s.ForwardSpeed);
                Inspector.Set(movement, "_moveLateralSpeed", s.DragSpeed);
                Inspector.Set(movement, "_timeToBlockLateralMoveAfterEndMining", s.BlockTime);
                Inspector.Set(movement, "_timeToStartMoveAfterEndMining", s.StartTime);
                movement.SetLimiters(s.Left, s.Right);
                rig.Movement = movement;
            }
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
        Inspector.Set(spawner, "_orePartsHolder", spawnerGo.transform);
        Inspector.Set(spawner, "_startSpawnPoint", spawnerGo.transform);
        var manager = new GameObject("TrolleyManager").AddComponent<TrolleyManager>();
        Inspector.Set(manager, "_trolleyOreSpawner", spawner);
        Inspector.Set(manager, "_oreTypesPrefabs", new Dictionary<OreType, OrePart> { [OreType.Simple] = part, [OreType.Medium] = part, [OreType.Heavy] = part });
        var chest = new GameObject("Chest").transform;
        manager.SetChestTransforms(chest, chest, chest);
    }

    /// <summary>An ore block on the ore layer: a static box with no fragments and no dust.</summary>
    public static Ore Block(OreType type, float strength, Vector3 position, Vector3 size)
    {
        var go = new GameObject("Ore " + type) { layer = Layers.Ore };
        go.SetActive(false);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        var ore = go.AddComponent<Ore>();
        Inspector.Set(ore, "_oreType", type);
        Inspector.Set(ore, "_oreStrength", strength);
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
        if (deadly) go.AddComponent<CodeBase.Platforms.Obstacle>();
        return go;
    }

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
