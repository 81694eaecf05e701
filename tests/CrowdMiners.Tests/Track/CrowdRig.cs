using System.Reflection;
using CodeBase.Content;
using CodeBase.Crowd;
using CrowdMiners.Tests.Finish;

namespace CrowdMiners.Tests.Track;

/// <summary>A real crowd (generator, formation, unit template) without steering, for contact tests.</summary>
public static class CrowdRig
{
    /// <summary>Call inside a scene builder after <c>GameContent.Register()</c>; the crowd starts with <paramref name="units"/>.</summary>
    public static CrowdGenerator Build(int units, CountingEvent? defeat = null)
    {
        Preferences.SetInt("StartUnitsCount", units);
        Layers.Register();
        var crowd = new GameObject("Crowd");
        var slots = new GameObject("Slots");
        slots.transform.SetParent(crowd.transform, false);
        var centre = new GameObject("Centre");
        centre.transform.SetParent(crowd.transform, false);
        var targets = crowd.AddComponent<TargetsGenerator>();
        EditorValues.Set(targets, "_targetPrefab", Templates.Get<UnitTarget>(CrowdTemplates.Slot));
        EditorValues.Set(targets, "_startSpawnPoint", centre.transform);
        EditorValues.Set(targets, "_targetsHolder", slots.transform);
        EditorValues.Set(targets, "_unitScale", 0.5f);
        EditorValues.Set(targets, "_circleSpawnRadius", 10);
        var generator = crowd.AddComponent<CrowdGenerator>();
        EditorValues.Set(generator, "_defeatEvent", defeat);
        EditorValues.Set(generator, "_startCrowdSize", 0);
        EditorValues.Set(generator, "_targetsGenerator", targets);
        EditorValues.Set(generator, "_unitsHolder", new GameObject("Units").transform);
        EditorValues.Set(generator, "_unitPrefab", Templates.Get<UnitController>(UnitTemplate.Name));
        EditorValues.Set(generator, "_maximumCenteringDistance", 1.5f);
        EditorValues.Set(generator, "_timeForCenteringAfterDestroing", 0.6f);
        return generator;
    }

    /// <summary>A unit of the crowd that stands still where it is put (it has no slot to chase).</summary>
    public static UnitController Probe(CrowdGenerator crowd, Vector3 at)
    {
        var unit = Object.Instantiate(Templates.Get<UnitController>(UnitTemplate.Name), at, Quaternion.Identity);
        unit.SetCrowdGenerator(crowd);
        return unit;
    }

    private static readonly MethodInfo s_onTriggerEnter = typeof(Behaviour).GetMethod("OnTriggerEnter", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>Delivers a trigger contact the way the physics step does.</summary>
    public static void Enter(Behaviour receiver, Collider other)
    {
        try
        {
            s_onTriggerEnter.Invoke(receiver, new object[] { other });
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}
