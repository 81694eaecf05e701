/*
 * Gives the screen tests small stand-alone scenes built in code, without the game's real content.
 * A test makes templates with Probes or Template, passes them to Scene, and gets back a manager
 * that has not yet run a frame. It then steps the runtime itself and reads the counters on the
 * live objects.
 */
using CodeBase.Levels;
using CustomTools.Event;
using CustomTools.UI;
using Lode.UI;

namespace CrowdMiners.Tests.UI;

/// <summary>A screen that only counts how often it was shown.</summary>
public class ProbeScreen : CustomTools.UI.Screen
{
    [NonSerialized] public int Shown;
    public override void OnShow() => Shown++;
}

/// <summary>A game event that counts its raises.</summary>
public class CountingEvent : GameEvent
{
    [NonSerialized] public int Raised;
    /// <summary>
    /// Counts before the base call, so a listener that runs within it already sees this raise in
    /// the total.
    /// </summary>
    public override void Raise()
    {
        Raised++;
        base.Raise();
    }
}

/// <summary>Scenes with a canvas, a screen manager and code-built screen templates.</summary>
public abstract class ScreenTest : GameTest
{
    protected static CountingEvent Event(string name) => Assets.Add(name, new CountingEvent());

    /// <summary>
    /// The setup runs inside the build callback, on the template itself, so what it sets is in
    /// place before a screen is made from it.
    /// </summary>
    protected static CustomTools.UI.Screen Template<T>(string name, Action<T>? setup = null) where T : CustomTools.UI.Screen
    {
        var root = Templates.Build(() =>
        {
            var go = new GameObject(name);
            go.AddComponent<RectTransform>();
            var s = go.AddComponent<T>();
            setup?.Invoke(s);
            return go;
        });
        return root.GetComponent<T>()!;
    }

    protected static Dictionary<ScreenKey, CustomTools.UI.Screen> Probes(params ScreenKey[] keys)
    {
        var map = new Dictionary<ScreenKey, CustomTools.UI.Screen>();
        foreach (var k in keys) map[k] = Template<ProbeScreen>(k.ToString());
        return map;
    }

    protected static LevelsSettings Levels(int tutorials, int usual) => TestLevels.Settings(tutorials, usual);

    /// <summary>Loads a scene holding a canvas, the manager with <paramref name="prefabs"/> and optionally a levels manager.</summary>
    protected ScreenManager Scene(Dictionary<ScreenKey, CustomTools.UI.Screen> prefabs, LevelsSettings? levels = null, Action? more = null)
    {
        // Assigned inside the load callback and returned after it, which relies on LoadScene
        // running the callback before it returns.
        ScreenManager? manager = null;
        Runtime.LoadScene(_ =>
        {
            if (levels != null)
            {
                var m = new GameObject("Levels").AddComponent<LevelsManager>();
                EditorValues.Set(m, "_levelHolder", new GameObject("Level holder").transform);
                EditorValues.Set(m, "_levelsSettings", levels);
            }
            var canvasObject = new GameObject("Canvas");
            canvasObject.AddComponent<RectTransform>();
            var canvas = canvasObject.AddComponent<Canvas>();
            manager = new GameObject("ScreenManager").AddComponent<ScreenManager>();
            EditorValues.Set(manager, "_screenSpawnCanvas", canvas);
            // The prefab map belongs to the manager and is filled in place. Private fields are
            // reached by name, so renaming one breaks this fixture at run time, not at compile
            // time.
            var map = EditorValues.Get<Dictionary<ScreenKey, CustomTools.UI.Screen>>(manager, "_screenPrefabs");
            foreach (var (k, v) in prefabs) map[k] = v;
            more?.Invoke();
        });
        return manager!;
    }

    /// <summary>
    /// Throws unless exactly one such component is found, so it also guards against leftovers and
    /// duplicates.
    /// </summary>
    protected static T Live<T>() where T : Component => Object.FindObjectsOfType<T>().Single();
}
