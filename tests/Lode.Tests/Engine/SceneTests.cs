/*
 * Covers replacing one scene by another: LoadNow does it during the call, LoadScene at the end of
 * the current frame. Scenes are registered as builder functions under an index, and a load runs
 * the builder again for a fresh set of objects. The tests watch the order of old and new hooks,
 * which objects survive, and what isLoaded reports on the way.
 */
namespace Lode.Tests.EngineRules;

public class SceneTests : EngineTest
{
    private int _builds;

    private void RegisterCountingScene()
    {
        SceneManager.Register(1, "one", _ =>
        {
            _builds++;
            // The running number goes into the label, so build1 and build2 tell the objects of the
            // two loads apart.
            Make<Probe>($"build{_builds}");
        });
        SceneManager.LoadNow(1);
        Drain();
    }

    [Fact]
    public void LoadSceneTakesEffectAtTheEndOfTheFrame()
    {
        RegisterCountingScene();
        var first = Object.FindObjectsOfType<Probe>().Single();
        SceneManager.LoadScene(1);
        // The load is only queued so far, so the old object must still be alive.
        Assert.True(first);
        Runtime.Step();
        Assert.False(first);
        Assert.Equal(2, _builds);
        var hooks = Drain();
        Assert.Contains("build1.OnDisable", hooks);
        Assert.Contains("build1.OnDestroy", hooks);
        Assert.Contains("build2.Awake", hooks);
        // The old scene is completely gone before the new one wakes, so new objects never meet the
        // old ones in Awake.
        Assert.True(hooks.IndexOf("build1.OnDestroy") < hooks.IndexOf("build2.Awake"));
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void DontDestroyOnLoadKeepsAnObjectAcrossLoads()
    {
        RegisterCountingScene();
        var keeper = Make<Probe>("keeper");
        Object.DontDestroyOnLoad(keeper.gameObject);
        SceneManager.LoadScene(1);
        Runtime.Step();
        Assert.True(keeper);
        Assert.DoesNotContain("keeper.OnDestroy", Drain());
        Assert.Contains(keeper, Object.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void LoadingAnUnregisteredSceneIsRefused()
        => Assert.Throws<ArgumentException>(() => SceneManager.LoadScene(42));

    [Fact]
    public void ObjectsCreatedInAwakeDuringTheBuildJoinTheNewScene()
    {
        SceneManager.Register(2, _ => new GameObject("maker").AddComponent<MakesChild>());
        SceneManager.LoadNow(2);
        // The builder makes just the maker; the child appears later, from Awake, and still has to
        // land in the scene being loaded.
        Assert.Equal(SceneManager.GetActiveScene(), MakesChild.made!.gameObject.Scene);
    }

    [Fact]
    public void ASceneBeingTornDownReadsAsNotLoadedInItsObjectsDisableAndDestroyHooks()
    {
        WatchesScene.seen.Clear();
        SceneManager.Register(4, _ => new GameObject("watcher").AddComponent<WatchesScene>());
        SceneManager.LoadNow(4);
        var first = SceneManager.GetActiveScene();
        Assert.True(first.isLoaded);
        // Loading the same index again tears down the first scene. The new watcher adds nothing to
        // the list, since it records only disabling and destruction.
        SceneManager.LoadNow(4);
        Assert.Equal(new[] { "OnDisable:False", "OnDestroy:False" }, WatchesScene.seen);
        Assert.False(first.isLoaded);
        Assert.True(SceneManager.GetActiveScene().isLoaded);
    }

    [Fact]
    public void ABuildThatThrowsWakesNothingItMadeAndLeavesAnUnloadedScene()
    {
        SceneManager.Register(5, _ =>
        {
            Make<Probe>("half");
            throw new InvalidOperationException("the build broke");
        });
        var e = Assert.Throws<InvalidOperationException>(() => SceneManager.LoadNow(5));
        Assert.Equal("the build broke", e.Message);
        // Two frames are run to show that the half-built object is not woken later either.
        Runtime.Step(2);
        Assert.Empty(Drain());
        Assert.Empty(Object.FindObjectsOfType<Probe>());
        Assert.False(SceneManager.GetActiveScene().isLoaded);
    }

    private sealed class WatchesScene : Behaviour
    {
        public static readonly List<string> seen = new();
        /// <summary>
        /// The scene reference has to be still set at this point, although the scene already reads
        /// as not loaded.
        /// </summary>
        protected internal override void OnDisable() => seen.Add("OnDisable:" + gameObject.Scene!.isLoaded);
        protected internal override void OnDestroy() => seen.Add("OnDestroy:" + gameObject.Scene!.isLoaded);
    }

    private sealed class MakesChild : Behaviour
    {
        public static Probe? made;
        protected internal override void Awake() => made = new GameObject("made").AddComponent<Probe>();
    }
}
