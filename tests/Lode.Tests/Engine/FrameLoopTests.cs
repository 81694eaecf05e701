/*
 * Checks how one frame turns platform time into game time, and what else the frame delivers. Tests
 * set the frame length or move the clock on the headless platform, step the runtime, then read
 * Time or the lists that small behaviours fill. Work posted from other threads and focus or pause
 * changes must wait for the next frame.
 */
namespace Lode.Tests.EngineRules;

public class FrameLoopTests : EngineTest
{
    private sealed class StepCounter : Behaviour
    {
        public readonly List<float> fixedDeltas = new();
        public int frames;
        /// <summary>
        /// Records deltaTime as seen inside a fixed step, where it must equal the fixed step and
        /// not the frame's length.
        /// </summary>
        protected internal override void FixedUpdate() => fixedDeltas.Add(Time.deltaTime);
        protected internal override void Update() => frames++;
    }

    [Theory]
    // frame time, time scale, fixed step, frames, expected fixed steps
    [InlineData(1 / 60.0, 1f, 0.02f, 60, 50)]      // 1 s of game time, 50 steps
    [InlineData(1 / 60.0, 0.1f, 0.002f, 60, 50)]   // slow motion keeps 50 steps per real second
    [InlineData(1 / 60.0, 0f, 0.02f, 60, 0)]       // paused time steps nothing
    [InlineData(0.05, 1f, 0.02f, 4, 10)]           // left-over carries to the next frame (2,3,2,3)
    [InlineData(2.0, 1f, 0.02f, 1, 16)]            // a long frame is capped at maximumDeltaTime (1/3 s)
    public void FixedStepsAccumulateInGameTime(double frameTime, float scale, float step, int frames, int expected)
    {
        Runtime.Platform.FrameTime = frameTime;
        Time.timeScale = scale;
        Time.fixedDeltaTime = step;
        var c = new GameObject("c").AddComponent<StepCounter>();
        Runtime.Step(frames);
        Assert.Equal(expected, c.fixedDeltas.Count);
        Assert.All(c.fixedDeltas, d => Assert.Equal(step, d));
    }

    [Fact]
    public void DeltaTimeIsCappedThenScaled()
    {
        Runtime.Platform.FrameTime = 1.0;
        Time.timeScale = 0.5f;
        Runtime.Step();
        // A frame of 1 s is first cut to 1/3 s and then halved by the scale, about 0.167; scaling
        // first would give a plain 1/3. The unscaled value is cut as well but not halved.
        Assert.Equal(1f / 3f * 0.5f, Time.deltaTime, 5);
        Assert.Equal(1f / 3f, Time.unscaledDeltaTime, 5);
        Assert.Equal(1, Time.frameCount);
    }

    [Fact]
    public void RealtimeFollowsThePlatformClockThatATestCanMove()
    {
        Runtime.Step();
        var before = Time.realtimeSinceStartup;
        Runtime.Platform.AdvanceClock(10);
        Runtime.Step();
        Assert.Equal(before + 10 + 1 / 60f, Time.realtimeSinceStartup, 3);
        // The 10 s jump shows in real time only; game time has had two ordinary frames.
        Assert.Equal(2 / 60f, Time.time, 4);
    }

    [Fact]
    public void MainThreadWorkPostedFromAnotherThreadRunsAtTheNextFrame()
    {
        var ran = new List<int>();
        var t = new System.Threading.Thread(() => Lode.Engine.World.mainThread.Post(() => ran.Add(Time.frameCount)));
        t.Start();
        // Joining makes sure the work is already posted, so the empty list proves that it waits
        // and not that the thread was slow.
        t.Join();
        Assert.Empty(ran);
        Runtime.Step();
        // The frame count is already 1 when the posted work runs.
        Assert.Equal(new[] { 1 }, ran);
    }

    private sealed class AppListener : Behaviour
    {
        public readonly List<string> seen = new();
        protected internal override void OnApplicationFocus(bool hasFocus) => seen.Add($"focus {hasFocus}");
        protected internal override void OnApplicationPause(bool pause) => seen.Add($"pause {pause}");
    }

    [Fact]
    public void FocusAndPauseChangesReachBehavioursInOrder()
    {
        var l = new GameObject("l").AddComponent<AppListener>();
        // Both changes are made before the step and arrive during it, in the order they were made.
        Runtime.Platform.SetFocus(false);
        Runtime.Platform.SetPause(true);
        Runtime.Step();
        Assert.Equal(new[] { "focus False", "pause True" }, l.seen);
    }
}
