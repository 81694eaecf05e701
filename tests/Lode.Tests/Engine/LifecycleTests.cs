/*
 * Pins down when a behaviour's hooks run: on creation, activation, enabling, through the phases of
 * a frame, and on destruction. Tests build objects in the empty scene that EngineTest loads,
 * advance time with Runtime.Step or StepSeconds, and mostly judge by the "label.hook" entries that
 * Probe writes to a static journal. Drain returns the journal and empties it, so an assertion sees
 * just the hooks since the previous Drain; a Drain whose result is dropped marks a new starting
 * point. Small private behaviours act inside a hook where a test needs something created,
 * destroyed or looked up at that moment.
 */
namespace Lode.Tests.EngineRules;

public class LifecycleTests : EngineTest
{
    [Fact]
    public void AddComponentOnActiveObjectRunsAwakeAndEnableAtOnceAndStartOnTheNextFrame()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        // label is set after AddComponent, so the first hooks carry the empty label.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Drain());
        p.label = "a";
        Assert.Empty(Drain());
        Runtime.Step();
        var frame = Drain();
        Assert.Equal("a.Start", frame[0]);
        // IndexOf gives -1 for a missing entry, and a.Start is at 0, so this also fails when
        // Update did not run at all.
        Assert.True(frame.IndexOf("a.Start") < frame.IndexOf("a.Update"));
    }

    [Fact]
    public void FrameRunsStartThenFixedThenUpdateThenLate()
    {
        var p = Make<Probe>("p");
        Drain();
        Runtime.Step();
        var frame = Drain();
        Assert.Equal("p.Start", frame[0]);
        Assert.Equal("p.Update", frame[^2]);
        Assert.Equal("p.LateUpdate", frame[^1]);
        // The number of fixed steps in a frame is left open. Dropping one entry in front and two
        // at the end leaves what ran between Start and Update, and an empty remainder passes too.
        Assert.All(frame.Skip(1).SkipLast(2), h => Assert.Equal("p.FixedUpdate", h));
    }

    [Fact]
    public void InactiveObjectWakesOnFirstActivation()
    {
        var go = new GameObject("sleeper");
        // Switched off before AddComponent, because on an active object Awake and OnEnable would
        // run inside that call.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.label = "s";
        Runtime.Step(2);
        Assert.Empty(Drain());
        go.SetActive(true);
        Assert.Equal(new[] { "s.Awake", "s.OnEnable" }, Drain());
        go.SetActive(false);
        go.SetActive(true);
        // Awake is missing here because it runs once in a component's life, while OnDisable and
        // OnEnable follow each switch.
        Assert.Equal(new[] { "s.OnDisable", "s.OnEnable" }, Drain());
    }

    [Fact]
    public void DisabledComponentWakesButDoesNotEnableOrStartUntilEnabled()
    {
        var go = new GameObject("d");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.label = "d";
        // Has to be set while the object is still inactive; on an active one AddComponent would
        // already have run OnEnable.
        p.enabled = false;
        go.SetActive(true);
        Runtime.Step(2);
        Assert.Equal(new[] { "d.Awake" }, Drain());
        p.enabled = true;
        Assert.Equal(new[] { "d.OnEnable" }, Drain());
        Runtime.Step();
        Assert.Equal("d.Start", Drain()[0]);
    }

    [Fact]
    public void ComponentCreatedDuringUpdateStartsOnTheNextFrame()
    {
        var spawner = new GameObject("spawner").AddComponent<SpawnOnFirstUpdate>();
        Runtime.Step();
        Assert.NotNull(spawner.spawned);
        // The spawner empties the journal after creating the child, so this covers what ran later
        // in the same frame. The child must not join the Update phase that is already under way.
        Assert.DoesNotContain("child.Update", Drain());
        Runtime.Step();
        var next = Drain();
        Assert.Equal("child.Start", next[0]);
        Assert.Contains("child.Update", next);
    }

    private sealed class SpawnOnFirstUpdate : Behaviour
    {
        public Probe? spawned;
        protected internal override void Update()
        {
            // Without this guard the second frame would spawn again and clear the journal, wiping
            // out the child.Start that the test looks for.
            if (spawned != null) return;
            spawned = new GameObject("child").AddComponent<Probe>();
            spawned.label = "child";
            Probe.Journal.Clear();
        }
    }

    [Fact]
    public void DestroyRunsDisableThenDestroyAtEndOfFrameAndNullTestSeesIt()
    {
        var p = Make<Probe>("x");
        Runtime.Step();
        Drain();
        Object.Destroy(p.gameObject);
        // Destroy only marks the object: until the frame ends it still compares as alive and no
        // hook has run.
        Assert.True(p.gameObject != null);
        Assert.Empty(Drain());
        Runtime.Step();
        var hooks = Drain();
        // SkipWhile drops the frame's ordinary hooks. Comparing all that remains also proves that
        // nothing runs after OnDestroy.
        Assert.Equal(new[] { "x.OnDisable", "x.OnDestroy" }, hooks.SkipWhile(h => h != "x.OnDisable"));
        var go = p.gameObject;
        // The C# reference itself still exists. The engine's own == and its conversion to bool are
        // what report a destroyed object as null or false.
        Assert.True(go == null);
        Assert.False(p);
        Assert.True(p == null);
    }

    [Fact]
    public void DestroyWithDelayWaitsInGameTime()
    {
        var go = new GameObject("late");
        Object.Destroy(go, 0.5f);
        Runtime.StepSeconds(0.4f);
        Assert.True(go);
        // 0.4 + 0.2 = 0.6 seconds of game time, past the 0.5 second delay; the check before it was
        // made at 0.4.
        Runtime.StepSeconds(0.2f);
        Assert.False(go);
    }

    [Fact]
    public void OnDestroyRunsOnlyForAwokenComponents()
    {
        var go = new GameObject("never");
        go.SetActive(false);
        go.AddComponent<Probe>().label = "n";
        // The component was added to an inactive object, so Awake never ran. Destroying it must
        // therefore give neither OnDisable nor OnDestroy.
        Object.DestroyImmediate(go);
        Assert.Empty(Drain());
    }

    [Fact]
    public void DestroyingAParentDestroysTheWholeTree()
    {
        var parent = Make<Probe>("parent");
        var child = Make<Probe>("child", parent.gameObject);
        Drain();
        Object.DestroyImmediate(parent.gameObject);
        Assert.False(child);
        Assert.Contains("child.OnDestroy", Drain());
    }

    // Two in a row throw, between one before and one after them: the phase goes on past each.
    [Theory]
    [InlineData("Update")]
    [InlineData("FixedUpdate")]
    [InlineData("LateUpdate")]
    public void ThrowingHookIsLoggedAndTheLoopGoesOn(string hook)
    {
        using var log = Log.Capture();
        Make<EarlyProbe>("first");
        Make<Probe>("bad1").throwIn = hook;
        Make<Probe>("bad2").throwIn = hook;
        Make<LateProbe>("last");
        Drain();
        Runtime.Step(3);
        // The leading dot matters: "bad1.LateUpdate" ends with "Update" but not with ".Update".
        var calls = Drain().Where(h => h.EndsWith("." + hook)).ToList();
        // Integer division rounds down, so this holds only for a multiple of four, meaning that
        // all four probes ran in every round. For 12 calls 12 / 4 * 4 is 12, for 11 it would be 8.
        Assert.Equal(calls.Count / 4 * 4, calls.Count);
        Assert.True(calls.Count >= 8, $"{hook} ran {calls.Count} times in 3 frames");
        Assert.Equal(new[] { "first", "bad1", "bad2", "last" }, calls.Take(4).Select(h => h[..h.IndexOf('.')]));
        // Two of the four probes throw, so half the calls must have logged an error: 12 calls give
        // 6.
        Assert.Equal(calls.Count / 2, log.Errors.Count(e => e.StartsWith($"{hook} of ") && e.Contains($"boom in {hook}")));
    }

    [Fact]
    public void ExecutionOrderSortsEveryPhaseAndTheSceneWake()
    {
        // Hooks wait until the build is over, which is why the Awake entries carry labels and can
        // be sorted by execution order although the probes are made in the opposite order.
        Runtime.LoadScene(_ =>
        {
            Make<LateProbe>("late");
            Make<Probe>("mid");
            Make<EarlyProbe>("early");
        });
        var wake = Drain().Where(h => h.EndsWith(".Awake")).ToList();
        Assert.Equal(new[] { "early.Awake", "mid.Awake", "late.Awake" }, wake);
        Runtime.Step();
        var updates = Drain().Where(h => h.EndsWith(".Update")).ToList();
        Assert.Equal(new[] { "early.Update", "mid.Update", "late.Update" }, updates);
    }

    /// <summary>
    /// Sixty probes of three execution orders, made in a mixed order; each frame a few are destroyed at
    /// once, some between frames and some by another behaviour in the middle of Update. The next frame's
    /// updates are exactly the ones left, by order, then creation, and the phase lists hold no more.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void DestroyedBehavioursLeaveEveryPhaseAndTheRestKeepTheirOrder(int seed)
    {
        var random = new System.Random(seed);
        var alive = new List<Probe>();
        for (int i = 0; i < 60; i++)
        {
            Probe p = random.Next(3) switch { 0 => Make<EarlyProbe>("e" + i), 1 => Make<Probe>("m" + i), _ => Make<LateProbe>("l" + i) };
            alive.Add(p);
        }
        // It has no execution order of its own and is created last, so its Update comes after the
        // early and plain probes and before the late ones. Its victims thus include some that have
        // updated in this frame and some that have not.
        var killer = new GameObject("killer").AddComponent<DestroysInUpdate>();
        Runtime.Step();
        while (alive.Count > 0)
        {
            for (int k = 0; k < 3 && alive.Count > 0; k++)
            {
                var p = alive[random.Next(alive.Count)];
                alive.Remove(p);
                if (random.Next(2) == 0) Object.DestroyImmediate(p.gameObject);
                else killer.targets.Add(p.gameObject);
            }
            // The first Step lets the killer destroy its targets. That frame's entries are thrown
            // away, since some victims updated before they died; the second Step is the frame that
            // is compared.
            Drain();
            Runtime.Step();
            Drain();
            Runtime.Step();
            // The expected order is worked out apart from the engine: early 0, plain 1, late 2,
            // then instanceId, which here stands for the order of creation.
            var expected = alive.OrderBy(p => p is EarlyProbe ? 0 : p is LateProbe ? 2 : 1).ThenBy(p => p.instanceId).Select(p => p.label + ".Update");
            Assert.Equal(expected, Drain().Where(h => h.EndsWith(".Update")));
            // Gone from the lists, not just skipped: a list that kept the dead would grow through a level.
            var world = Engine.World;
            // The extra one in updates is the killer, which overrides Update but neither
            // FixedUpdate nor LateUpdate. With no probe left the counts are 1, 0 and 0.
            Assert.Equal((alive.Count + 1, alive.Count, alive.Count), (world.updates.Count, world.fixedUpdates.Count, world.lateUpdates.Count));
        }
    }

    private sealed class DestroysInUpdate : Behaviour
    {
        public readonly List<GameObject> targets = new();

        protected internal override void Update()
        {
            foreach (var t in targets) Object.DestroyImmediate(t);
            targets.Clear();
        }
    }

    [Fact]
    public void SiblingsCreatedInOneSceneBuildFindEachOtherInAwake()
    {
        // The field is static and outlives a test, so an old value could make the assertion pass.
        FindsSibling.found = null;
        Runtime.LoadScene(_ =>
        {
            var go = new GameObject("pair");
            // Added before the Probe on purpose: if Awake ran inside AddComponent, the sibling
            // would not exist yet and the lookup would find nothing.
            go.AddComponent<FindsSibling>();
            go.AddComponent<Probe>();
        });
        Assert.NotNull(FindsSibling.found);
    }

    private sealed class FindsSibling : Behaviour
    {
        public static Probe? found;
        protected internal override void Awake() => found = GetComponent<Probe>();
    }

    [Fact]
    public void FindObjectsOfTypeSeesActiveComponentsInCreationOrderIncludingDerived()
    {
        var a = Make<Probe>("a");
        var inactive = Make<Probe>("hidden");
        inactive.gameObject.SetActive(false);
        var b = Make<LateProbe>("b");
        var found = Object.FindObjectsOfType<Probe>();
        // The hidden probe is left out because its object is inactive, while the LateProbe counts
        // as a Probe.
        Assert.Equal(new Probe[] { a, b }, found);
    }
}
