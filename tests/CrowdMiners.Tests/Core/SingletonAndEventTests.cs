/*
 * Tests how a Singleton finds, creates and replaces its instance, and how a GameEvent passes a
 * raise on to its listeners. The singleton tests vary what the scene holds and then read Instance.
 * The event tests mostly wire listeners with Listen, raise the event and read who answered, in
 * order, from Recorder.Heard. That list is static and shared by all recorders, so the
 * GameEventTests constructor clears it before each test.
 */
using CustomTools;
using CustomTools.Event;
using CustomTools.Managers;
using Lode.Events;

namespace CrowdMiners.Tests.Core;

public class TestManager : Singleton<TestManager> { }

/// <summary>
/// Listener responses name these methods as strings, so renaming one here means changing the
/// strings in the tests too.
/// </summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Being static, the list can still be read after the recorders that wrote to it are destroyed.
    /// </summary>
    public static readonly List<string> Heard = new();
    public void Hear(string who) => Heard.Add(who);
    public void DisableSelf() => gameObject.SetActive(false);
}

public class SingletonTests : GameTest
{
    [Fact]
    public void MissingManagerIsCreatedHiddenOnceAndReused()
    {
        Runtime.LoadScene(_ => { });
        var a = TestManager.Instance;
        Assert.Equal(HideFlags.HideAndDontSave, a.gameObject.hideFlags);
        Assert.Same(a, TestManager.Instance);
    }

    [Fact]
    public void TwoManagersInTheSceneLogOnePerSearchAndTheFirstWins()
    {
        TestManager? first = null;
        Runtime.LoadScene(_ =>
        {
            first = new GameObject("one").AddComponent<TestManager>();
            new GameObject("two").AddComponent<TestManager>();
        });
        using var log = Log.Capture();
        Assert.Same(first, TestManager.Instance);
        Assert.Same(first, TestManager.Instance);
        // Two reads of Instance give one error: the first read searches the scene, and the second
        // reuses the manager found.
        Assert.Equal(new[] { "There is more than one TestManager in the scene" }, log.Errors);
    }

    [Fact]
    public void DestroyedManagerIsLookedUpAgain()
    {
        Runtime.LoadScene(_ => new GameObject("m").AddComponent<TestManager>());
        var old = TestManager.Instance;
        Object.Destroy(old.gameObject);
        // The destruction is carried out by the step; until then the old manager could still be
        // found.
        Runtime.Step();
        var next = TestManager.Instance;
        Assert.NotSame(old, next);
        // An object converts to true only while it is alive, so this rules out a destroyed manager
        // being handed back.
        Assert.True(next);
    }

    [Fact]
    public void SceneReloadFindsTheNewScenesManager()
    {
        Runtime.LoadScene(_ => new GameObject("m").AddComponent<TestManager>());
        var old = TestManager.Instance;
        SceneManager.LoadScene(0);
        Runtime.Step();
        Assert.NotSame(old, TestManager.Instance);
        // The name shows that the manager came from the rebuilt scene and was not created on
        // demand by Instance.
        Assert.Equal("m", TestManager.Instance.name);
    }

    [Fact]
    public void FreshSceneIsPaused()
    {
        Runtime.LoadScene(_ => new GameObject("pause").AddComponent<PauseManager>());
        Assert.True(PauseManager.Instance.IsPause);
        PauseManager.Instance.SetResume();
        Assert.False(PauseManager.Instance.IsPause);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void UsualTimeScaleRestoresWhatWasFoundAtCreation(int slowCalls)
    {
        Runtime.LoadScene(_ => { });
        // Both values must be set before Instance is first read, because the manager remembers
        // what it finds when it is created.
        Time.timeScale = 0.8f;
        Time.fixedDeltaTime = 0.01f;
        var m = ScaleTimeManager.Instance;
        for (int i = 0; i < slowCalls; i++) m.SetRationTimeScale();
        // One slow call and two end at the same numbers, so the slowdown does not compound. The
        // second call must not replace the remembered values either, or 0.8 and 0.01 could not
        // come back below.
        Assert.Equal(0.1f, Time.timeScale, 5);
        Assert.Equal(0.002f, Time.fixedDeltaTime, 6);
        m.SetUsualTimeScale();
        Assert.Equal(0.8f, Time.timeScale);
        Assert.Equal(0.01f, Time.fixedDeltaTime);
    }
}

public class GameEventTests : GameTest
{
    private readonly GameEvent _event;

    public GameEventTests()
    {
        _event = Assets.Add("TestEvent", new GameEvent());
        Recorder.Heard.Clear();
        Runtime.LoadScene(_ => { });
    }

    private GameEventListener Listen(string who, string method = "Hear")
    {
        var go = new GameObject(who);
        // The object stays inactive while it is wired, because a listener enabled without its
        // event fails. Activating it at the end registers it with _event.
        go.SetActive(false);
        var rec = go.AddComponent<Recorder>();
        var l = go.AddComponent<GameEventListener>();
        EditorValues.Set(l, "_event", _event);
        if (method == "Hear") l.Response.Add(rec, "Hear", who);
        else l.Response.Add(rec, method).Add(rec, "Hear", who);
        go.SetActive(true);
        return l;
    }

    [Fact]
    public void RaiseWithNoListenersDoesNothing() => _event.Raise();

    [Fact]
    public void ListenersAreToldFromTheLastRegisteredToTheFirst()
    {
        Listen("A");
        Listen("B");
        Listen("C");
        _event.Raise();
        Assert.Equal(new[] { "C", "B", "A" }, Recorder.Heard);
    }

    [Fact]
    public void DoubleRegistrationIsToldTwiceAndOneUnregisterRemovesOne()
    {
        var a = Listen("A");
        // Listen has already registered this listener once by activating it, so this adds a second
        // entry; unregistering once leaves one.
        _event.RegisterListener(a);
        _event.Raise();
        Assert.Equal(2, Recorder.Heard.Count);
        _event.UnregisterListener(a);
        Recorder.Heard.Clear();
        _event.Raise();
        Assert.Single(Recorder.Heard);
    }

    [Fact]
    public void ListenerThatDisablesItselfDoesNotDisturbTheOthers()
    {
        Listen("A");
        Listen("B", "DisableSelf");
        Listen("C");
        _event.Raise();
        // B switches itself off in mid-raise, yet the rest of its response still runs and A is
        // still told. Only the next raise leaves B out.
        Assert.Equal(new[] { "C", "B", "A" }, Recorder.Heard);
        Recorder.Heard.Clear();
        _event.Raise();
        Assert.Equal(new[] { "C", "A" }, Recorder.Heard);
    }

    [Fact]
    public void ListenerRegisteredDuringARaiseIsNotToldByThatRaise()
    {
        var spawnerGo = new GameObject("spawner");
        var spawner = spawnerGo.AddComponent<ListenerSpawner>();
        spawner.evt = _event;
        var l = spawnerGo.AddComponent<GameEventListener>();
        EditorValues.Set(l, "_event", _event);
        // Switching the component off and on again once the event is set makes it register with
        // _event.
        l.enabled = false;
        l.Response.Add(spawner, "SpawnListener");
        l.enabled = true;
        // This raise creates the "late" listener, which stays silent until the next one.
        _event.Raise();
        Assert.Empty(Recorder.Heard);
        _event.Raise();
        Assert.Equal(new[] { "late" }, Recorder.Heard);
    }

    public class ListenerSpawner : Behaviour
    {
        public GameEvent? evt;
        /// <summary>
        /// Limits the spawner to one listener; without it the second raise would create another
        /// "late" object.
        /// </summary>
        private bool _done;
        public void SpawnListener()
        {
            if (_done) return;
            _done = true;
            var go = new GameObject("late");
            go.SetActive(false);
            var rec = go.AddComponent<Recorder>();
            var l = go.AddComponent<GameEventListener>();
            EditorValues.Set(l, "_event", evt);
            l.Response.Add(rec, "Hear", "late");
            go.SetActive(true);
        }
    }

    [Fact]
    public void AnEventRaisedWhileItsSceneIsTornDownReachesNoListenerOfThatSceneAndLogsNothing()
    {
        // The answering object dies first, the raiser raises from its own end, the listener is last.
        Runtime.LoadScene(_ =>
        {
            var answer = new GameObject("answer").AddComponent<Recorder>();
            new GameObject("raiser").AddComponent<RaisesOnDestroy>().evt = _event;
            var go = new GameObject("listener");
            go.SetActive(false);
            var l = go.AddComponent<GameEventListener>();
            EditorValues.Set(l, "_event", _event);
            l.Response.Add(answer, "Hear", "answer");
            go.SetActive(true);
        }, buildIndex: 3);
        // Taken before the kept object gets its own Recorder, as Single needs exactly one in
        // existence.
        var gone = Object.FindObjectsOfType<Recorder>().Single();
        var far = new GameObject("kept");
        // Surviving the reload, this listener proves that the raise during teardown really took
        // place.
        Object.DontDestroyOnLoad(far);
        var keptListener = far.AddComponent<GameEventListener>();
        far.SetActive(false);
        EditorValues.Set(keptListener, "_event", _event);
        keptListener.Response.Add(far.AddComponent<Recorder>(), "Hear", "kept");
        far.SetActive(true);
        // Capture starts only after the wiring, because adding the kept listener to an active
        // object before its event was set logs an error of its own.
        using var log = Log.Capture();

        // Reloading scene 3 destroys its objects, which triggers the raise in OnDestroy, and then
        // builds them anew.
        SceneManager.LoadScene(3);
        Runtime.Step();

        Assert.False(gone);
        Assert.Empty(log.Errors);
        Assert.Equal(new[] { "kept" }, Recorder.Heard);
        Recorder.Heard.Clear();
        _event.Raise();
        // The rebuilt scene's listener answers again beside the kept one. Sets are compared, so
        // their order is left open.
        Assert.Equal(new[] { "answer", "kept" }.ToHashSet(), Recorder.Heard.ToHashSet());
    }

    public class RaisesOnDestroy : Behaviour
    {
        public GameEvent? evt;
        /// <summary>
        /// Raises in the middle of the scene's teardown, when some of its objects may already be
        /// gone.
        /// </summary>
        protected override void OnDestroy() => evt!.Raise();
    }

    [Fact]
    public void ListenerWithoutAnEventFailsWhenEnabled()
    {
        using var log = Log.Capture();
        // The new object is active, so adding the component enables it at once; the exception ends
        // up in the log and does not reach this caller.
        new GameObject("lonely").AddComponent<GameEventListener>();
        Assert.Contains(log.Errors, e => e.Contains("NullReferenceException"));
    }
}
