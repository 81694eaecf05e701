/*
 * Checks when coroutines and delayed calls run, counted in frames of 1/60 s. The routines append
 * to a list on their own behaviour, mostly with the frame number, and the tests step the runtime
 * and compare that list with exact frames. Runner hosts the coroutine tests; Target does the same
 * for Invoke and InvokeRepeating, which find their method by name. Both sets also check that work
 * ends with its object.
 */
namespace Lode.Tests.EngineRules;

public class CoroutineTests : EngineTest
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> log = new();
        public void Note(string s) => log.Add($"{s}@{Time.frameCount}");
    }

    private static Runner NewRunner() => new GameObject("runner").AddComponent<Runner>();

    [Fact]
    public void RoutineRunsToItsFirstYieldAtOnceThenOncePerFrame()
    {
        var r = NewRunner();
        IEnumerator Body()
        {
            r.Note("a");
            yield return null;
            r.Note("b");
            yield return null;
            r.Note("c");
        }
        // StartCoroutine itself runs the body up to the first yield, which is why "a" carries
        // frame 0 before any step.
        r.StartCoroutine(Body());
        Assert.Equal(new[] { "a@0" }, r.log);
        Runtime.Step(3);
        Assert.Equal(new[] { "a@0", "b@1", "c@2" }, r.log);
    }

    [Theory]
    [InlineData(0f, 1)]       // a wait of 0 lasts until the next frame
    [InlineData(0.01f, 1)]
    [InlineData(0.1f, 6)]
    [InlineData(1f, 60)]
    public void WaitForSecondsCountsGameTimeAndLastsAtLeastAFrame(float seconds, int expectedFrame)
    {
        var r = NewRunner();
        // One step first, so the routine starts in a running game; results are counted from that
        // frame, not from zero.
        Runtime.Step();
        int start = Time.frameCount;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(seconds);
            r.log.Add((Time.frameCount - start).ToString());
        }
        r.StartCoroutine(Body());
        Runtime.Step(80);
        Assert.Equal(new[] { expectedFrame.ToString() }, r.log);
    }

    [Fact]
    public void GameTimeWaitsSlowWithTheTimeScaleButRealtimeWaitsDoNot()
    {
        var r = NewRunner();
        Time.timeScale = 0.5f;
        IEnumerator Game() { yield return new WaitForSeconds(1f); r.Note("game"); }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); r.Note("real"); }
        r.StartCoroutine(Game());
        r.StartCoroutine(Real());
        // At half speed 1 s of game time takes 120 frames, while the real-time wait is over at
        // frame 60. Stepping to 61 therefore catches only the second.
        Runtime.Step(61);
        Assert.Equal(new[] { "real@60" }, r.log);
        Runtime.Step(60);
        Assert.Equal("game@120", r.log[1]);
    }

    [Fact]
    public void OneKeptWaitServesRoutinesThatYieldItAtDifferentTimes()
    {
        var r = NewRunner();
        // The wait objects are shared, so the end time must belong to the yielding routine and not
        // to the object. Routine a runs 30, then 15, then 30 frames: 30, 45, 75. Routine b starts
        // 10 frames later and ends each wait 10 frames later.
        var pause = new WaitForSeconds(0.5f);
        var realPause = new WaitForSecondsRealtime(0.25f);
        IEnumerator Body(string name)
        {
            yield return pause;
            r.Note(name + " game");
            yield return realPause;
            r.Note(name + " real");
            yield return pause;
            r.Note(name + " again");
        }
        r.StartCoroutine(Body("a"));
        Runtime.Step(10);
        r.StartCoroutine(Body("b"));
        Runtime.Step(120);
        Assert.Equal(new[] { "a game@30", "b game@40", "a real@45", "b real@55", "a again@75", "b again@85" }, r.log);
    }

    [Fact]
    public void NestedRoutinesRunInsideTheirParent()
    {
        var r = NewRunner();
        IEnumerator Inner() { r.Note("inner"); yield return null; r.Note("inner-end"); }
        IEnumerator Outer() { yield return Inner(); r.Note("outer-end"); }
        r.StartCoroutine(Outer());
        Runtime.Step(2);
        // The inner routine starts within the same StartCoroutine call, and the parent goes on in
        // the very frame the inner one ends, with no extra frame between.
        Assert.Equal(new[] { "inner@0", "inner-end@1", "outer-end@1" }, r.log);
    }

    /// <summary>
    /// Starting gives one tick and the first step a second. Deactivating or stopping allows no
    /// more; a destroyed object still lives through the next frame and ticks a third time.
    /// </summary>
    [Theory]
    [InlineData("destroy", 3)]      // destruction waits for the end of the frame
    [InlineData("deactivate", 2)]
    [InlineData("stop", 2)]
    public void RoutineEndsWithItsObject(string how, int ticks)
    {
        var r = NewRunner();
        IEnumerator Forever() { while (true) { r.Note("tick"); yield return null; } }
        var co = r.StartCoroutine(Forever());
        Runtime.Step();
        switch (how)
        {
            case "destroy": Object.Destroy(r.gameObject); break;
            case "deactivate": r.gameObject.SetActive(false); break;
            default: r.StopCoroutine(co); break;
        }
        Runtime.Step(3);
        // Switching the object back on must not revive the routine: the count stays at 2.
        if (how == "deactivate") r.gameObject.SetActive(true);
        Runtime.Step(2);
        Assert.Equal(ticks, r.log.Count);
    }

    [Fact]
    public void ThrowingRoutineIsLoggedAndEnds()
    {
        using var log = Log.Capture();
        var r = NewRunner();
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine failed"); }
        r.StartCoroutine(Bad());
        Runtime.Step(3);
        Assert.Single(log.Errors, e => e.Contains("routine failed"));
    }
}

public class InvokeTests : EngineTest
{
    private sealed class Target : Behaviour
    {
        public readonly List<int> calls = new();
        /// <summary>
        /// Nothing calls this directly; Invoke finds it by the string "Ping", so renaming it breaks
        /// the tests without a compile error.
        /// </summary>
        private void Ping() => calls.Add(Time.frameCount);
    }

    [Fact]
    public void InvokeCallsOnceAfterTheDelay()
    {
        var t = new GameObject("t").AddComponent<Target>();
        t.Invoke("Ping", 0.5f);
        Runtime.Step(40);
        Assert.Equal(new[] { 30 }, t.calls);
    }

    [Fact]
    public void InvokeRepeatingKeepsItsRateUntilCancelled()
    {
        var t = new GameObject("t").AddComponent<Target>();
        t.InvokeRepeating("Ping", 0f, 0.1f);
        Runtime.StepSeconds(0.55f);
        // The calls fall at 0, 0.1, 0.2, 0.3, 0.4 and 0.5 s, which makes six within 0.55 s.
        Assert.Equal(6, t.calls.Count);
        t.CancelInvoke();
        Runtime.Step(30);
        Assert.Equal(6, t.calls.Count);
    }

    [Fact]
    public void RepeatingFasterThanTheFrameCatchesUp()
    {
        var t = new GameObject("t").AddComponent<Target>();
        t.InvokeRepeating("Ping", 0f, 0.01f);
        Runtime.StepSeconds(1f);
        // 60 frames must deliver about 100 calls, so some frames make more than one. The range
        // leaves room for rounding at both ends.
        Assert.InRange(t.calls.Count, 99, 102);
    }

    [Fact]
    public void MissingMethodIsAClearError()
    {
        var t = new GameObject("t").AddComponent<Target>();
        // The missing name is reported by Invoke at once, not when the delay of 1 s has passed.
        var e = Assert.Throws<MissingMethodException>(() => t.Invoke("Pong", 1f));
        Assert.Contains("Pong", e.Message);
        Assert.Contains(nameof(Target), e.Message);
    }

    [Fact]
    public void InvokesStopWithTheirObject()
    {
        var t = new GameObject("t").AddComponent<Target>();
        t.Invoke("Ping", 0.1f);
        Object.Destroy(t.gameObject);
        // The call was due after about 6 frames; 20 leave no doubt that it was dropped.
        Runtime.Step(20);
        Assert.Empty(t.calls);
    }
}
