/*
 * Builds the objects that the finish tests share: a manager, its ore spawner with a stacking grid,
 * three chest points and an event that records its raises. Build wires them together by setting
 * private fields by name, so a renamed field has to be changed here as well. It creates objects in
 * the current scene and is meant to be called from inside a LoadScene builder.
 */
using CodeBase.Resources;
using CodeBase.Trolley;
using CustomTools.Event;

namespace CrowdMiners.Tests.Finish;

/// <summary>A game event that counts its raises.</summary>
public class CountingEvent : GameEvent
{
    [System.NonSerialized] public int raised;
    /// <summary>
    /// Stays at -1 until the first raise, so it cannot be mistaken for a raise at time 0.
    /// </summary>
    [System.NonSerialized] public float lastRaiseTime = -1f;

    public override void Raise()
    {
        // Count and time are stored before the base call, so listeners that run inside it already
        // see the new values.
        raised += 1;
        lastRaiseTime = Time.time;
        base.Raise();
    }
}

/// <summary>A trolley manager with its stacking spawner and chest points, built inside a scene builder.</summary>
public sealed class TrolleyRig
{
    public TrolleyManager Manager = null!;
    public TrolleyOreSpawner Spawner = null!;
    public Transform StartPoint = null!;
    public Transform Holder = null!;
    public Transform Bronze = null!, Silver = null!, Gold = null!;
    public CountingEvent Thrown = null!;
    public Dictionary<OreType, OrePart> Parts = null!;

    public static OrePart PartTemplate(OreType type) => Templates.Build(() =>
    {
        var go = new GameObject("Part " + type);
        go.AddComponent<OrePart>().SetOreType(type);
        return go;
    }).GetComponent<OrePart>()!;

    /// <summary>
    /// Covers each value of the enum, so a newly added ore type gets a template without a change
    /// here.
    /// </summary>
    public static Dictionary<OreType, OrePart> AllParts() => Enum.GetValues<OreType>().ToDictionary(t => t, PartTemplate);

    public static TrolleyRig Build(int countPerLanding = 3, float delay = 0.1f, float width = 1f, int fieldLength = 2, int fieldWidth = 2,
        float timeToPutOre = 0.5f, Dictionary<OreType, OrePart>? parts = null)
    {
        var rig = new TrolleyRig();
        var load = new GameObject("Load");
        // Away from the origin, so a mix-up of local and world positions shows: the start point
        // ends up at (-1, 0.5, -3) in the world.
        load.transform.position = new Vector3(0, 0, -3);
        rig.Holder = new GameObject("Parts").transform;
        // Passing false keeps the local position, so the holder moves to the load instead of
        // staying at the world origin.
        rig.Holder.SetParent(load.transform, false);
        rig.StartPoint = new GameObject("Start").transform;
        rig.StartPoint.SetParent(load.transform, false);
        rig.StartPoint.localPosition = new Vector3(-1, 0.5f, 0);
        rig.Spawner = load.AddComponent<TrolleyOreSpawner>();
        rig.Thrown = Assets.Create<CountingEvent>("Thrown");
        EditorValues.Set(rig.Spawner, "_delayBeforeSpawnParts", delay);
        EditorValues.Set(rig.Spawner, "_countOrePartsForSpawn", countPerLanding);
        EditorValues.Set(rig.Spawner, "_orePartWidth", width);
        EditorValues.Set(rig.Spawner, "_orePartsHolder", rig.Holder);
        EditorValues.Set(rig.Spawner, "_startSpawnPoint", rig.StartPoint);
        EditorValues.Set(rig.Spawner, "_fieldLength", fieldLength);
        EditorValues.Set(rig.Spawner, "_fieldWidth", fieldWidth);
        EditorValues.Set(rig.Spawner, "_resourcesThrownIntoChestsEvent", rig.Thrown);

        rig.Manager = new GameObject("TrolleyManager").AddComponent<TrolleyManager>();
        // Null means the full set; a test passes its own dictionary to leave a type out.
        rig.Parts = parts ?? AllParts();
        EditorValues.Set(rig.Manager, "_trolleyOreSpawner", rig.Spawner);
        EditorValues.Set(rig.Manager, "_oreTypesPrefabs", rig.Parts);
        EditorValues.Set(rig.Manager, "_timeToPutOre", timeToPutOre);

        rig.Bronze = Point("Bronze", new Vector3(5, 1, 0));
        rig.Silver = Point("Silver", new Vector3(5, 1, 2));
        rig.Gold = Point("Gold", new Vector3(5, 1, 4));
        // The order of the arguments decides which ore goes where: bronze takes Simple, silver
        // Medium and gold Heavy.
        rig.Manager.SetChestTransforms(rig.Bronze, rig.Silver, rig.Gold);
        return rig;
    }

    /// <summary>
    /// The object has no parent, so the given position is both local and world.
    /// </summary>
    public static Transform Point(string name, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.position = at;
        return t;
    }
}
