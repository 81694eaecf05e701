/*
 * Supplies the engine tests with a recording behaviour and a common base class. Probe appends each
 * hook it receives to one static journal; EngineTest creates a runtime with an empty scene per
 * test, disposes it afterwards, and offers Make and Drain to create probes and read the journal.
 * Because the journal is static, tests that use it have to run one at a time.
 */
namespace Lode.Tests.EngineRules;

/// <summary>Records every hook it receives into a shared journal.</summary>
public class Probe : Behaviour
{
    public static readonly List<string> Journal = new();
    public string label = "";
    /// <summary>The frame hook (Update, FixedUpdate, LateUpdate) that throws after noting itself.</summary>
    public string? throwIn;

    private void Note(string hook) => Journal.Add($"{label}.{hook}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => FrameHook("Update");
    protected internal override void FixedUpdate() => FrameHook("FixedUpdate");
    protected internal override void LateUpdate() => FrameHook("LateUpdate");

    private void FrameHook(string hook)
    {
        // Noted before the throw, so a failing call still counts in the journal.
        Note(hook);
        if (throwIn == hook) throw new InvalidOperationException($"boom in {hook}");
    }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

[ExecutionOrder(-10)]
public class EarlyProbe : Probe { }

[ExecutionOrder(10)]
public class LateProbe : Probe { }

public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessRuntime Runtime;

    protected EngineTest()
    {
        // Entries left by an earlier test would otherwise show up in this one's first Drain.
        Probe.Journal.Clear();
        Runtime = new HeadlessRuntime(logToFile: false);
        Runtime.LoadScene(_ => { });
    }

    protected static T Make<T>(string label, GameObject? parent = null) where T : Probe
    {
        var go = new GameObject(label);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        // Added after the parent is set, so it wakes in its final place. On an active object
        // outside a scene build, Awake and OnEnable run here, before the label is set.
        var p = go.AddComponent<T>();
        p.label = label;
        return p;
    }

    protected static List<string> Drain()
    {
        var copy = Probe.Journal.ToList();
        Probe.Journal.Clear();
        return copy;
    }

    public void Dispose() => Runtime.Dispose();
}
