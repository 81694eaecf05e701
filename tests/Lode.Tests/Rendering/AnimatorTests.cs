/*
 * Checks how an Animator moves between states on triggers and exit times, and how it drives the
 * AnimatorPose components at or below its object. The tests share one small controller, built by
 * MakeController and attached by MakeAnimator inside LoadScene. Some call Advance directly, to
 * control the state time exactly; others step the whole runtime, to check the order within a
 * frame: Update first, then the animator, then its poses. Small helper components set triggers,
 * switch objects on and off, and record or throw when a pose is applied.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Xunit;

namespace Lode.Tests.Rendering;

public class AnimatorTests
{
    // Idle -Go-> Run -Jump-> Jump (0.5 s, once) -exit time-> Run; any state -Stop-> Idle.
    private static AnimatorController MakeController()
    {
        // Idle is added first and is the state an animator starts in. A null trigger means the
        // transition waits on exit time alone, and a null source state means it can start from any
        // state.
        var c = new AnimatorController("Miner");
        c.AddState("Idle");
        c.AddState("Run", 0.8f);
        c.AddState("Jump", 0.5f, loop: false);
        c.AddTransition("Idle", "Run", "Go");
        c.AddTransition("Run", "Jump", "Jump");
        c.AddTransition("Jump", "Run", null, hasExitTime: true, exitTime: 1f);
        c.AddTransition(null, "Idle", "Stop");
        return c;
    }

    /// <summary>
    /// The object's name matters: the test of unknown triggers looks for "miner" in the logged
    /// error.
    /// </summary>
    private static Animator MakeAnimator()
    {
        var go = new GameObject("miner");
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = MakeController();
        return a;
    }

    // Steps: "T:name" sets a trigger, "R:name" resets it, "A:seconds" advances the animator.
    [Theory]
    [InlineData("T:Go A:0.01", "Run", "")]
    [InlineData("T:Jump A:0.01", "Idle", "Jump")]                     // no way from Idle on Jump: it waits
    [InlineData("T:Jump A:0.01 T:Go A:0.01 A:0.01", "Jump", "")]      // the waiting trigger fires once Run is reached
    [InlineData("T:Go R:Go A:0.01", "Idle", "")]
    [InlineData("T:Go T:Jump A:0.01", "Run", "Jump")]                 // one transition per advance
    [InlineData("T:Go A:0.01 T:Jump A:0.01 A:0.3", "Jump", "")]       // exit time not reached
    [InlineData("T:Go A:0.01 T:Jump A:0.01 A:0.5", "Run", "")]        // exit time reached
    [InlineData("T:Stop A:0.01", "Idle", "Stop")]                     // any-state does not re-enter its own target
    [InlineData("T:Go A:0.01 T:Stop A:0.01", "Idle", "")]
    [InlineData("T:Go T:Go A:0.01", "Run", "")]                       // setting twice is still one trigger
    public void TriggersStayPendingUntilATransitionConsumesThem(string steps, string expectedState, string expectedPending)
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        Animator a = null!;
        rt.LoadScene(_ => a = MakeAnimator());
        // Traced for "T:Jump A:0.01 T:Go A:0.01 A:0.01": the first advance finds no way out of
        // Idle on Jump and leaves it pending, the second uses Go to reach Run, and the third uses
        // the waiting Jump. A new state starts at time 0, so in the exit time rows 0.3 s of Jump's
        // 0.5 s is too short and 0.5 s is just enough.
        foreach (var step in steps.Split(' '))
        {
            var arg = step[2..];
            switch (step[0])
            {
                case 'T': a.SetTrigger(arg); break;
                case 'R': a.ResetTrigger(arg); break;
                // The invariant culture keeps "0.01" readable on machines whose decimal sign is a
                // comma.
                case 'A': a.Advance(float.Parse(arg, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        Assert.Equal(expectedState, a.currentStateName);
        // Names are joined in the order of this array, so a row expecting several pending triggers
        // must list them as Go, Jump, Stop.
        var pending = new[] { "Go", "Jump", "Stop" }.Where(a.IsTriggerPending);
        Assert.Equal(expectedPending, string.Join(",", pending));
    }

    [Fact]
    public void StateTimeRestartsOnEntryAndNormalizesByLength()
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        Animator a = null!;
        rt.LoadScene(_ => a = MakeAnimator());
        a.Advance(0.5f);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo().time, 4);
        a.SetTrigger("Go");
        // This advance makes the switch, and its 0.1 s is not carried into Run. Only the next 0.4
        // s counts, giving 0.4 / 0.8 = 0.5 normalized; with the 0.1 s carried over it would be
        // 0.625.
        a.Advance(0.1f);
        a.Advance(0.4f);
        var info = a.GetCurrentAnimatorStateInfo();
        Assert.True(info.IsName("Run"));
        Assert.Equal(0.4f, info.time, 4);
        Assert.Equal(0.5f, info.normalizedTime, 4);
    }

    /// <summary>
    /// Sets the trigger from an ordinary Update in frame 3, as game code would.
    /// </summary>
    private sealed class Setter : Behaviour
    {
        public Animator animator = null!;
        protected internal override void Update()
        {
            if (Time.frameCount == 3) animator.SetTrigger("Go");
        }
    }

    /// <summary>
    /// Notes the frame and state of each pose call, so a skipped frame shows as a gap and a double
    /// call as a repeat.
    /// </summary>
    private sealed class RecordingPose : AnimatorPose
    {
        public readonly List<(int frame, string state)> seen = new();
        protected override void ApplyPose(AnimatorStateInfo state, Animator animator) => seen.Add((Time.frameCount, state.name));
    }

    [Fact]
    public void TriggerSetInUpdateReachesThePoseInTheSameFrame()
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        RecordingPose pose = null!;
        rt.LoadScene(_ =>
        {
            var a = MakeAnimator();
            var child = new GameObject("body");
            child.transform.SetParent(a.transform, false);
            pose = child.AddComponent<RecordingPose>();
            // The setter is added after the animator, yet frame 3 must already show Run. An
            // animator that advanced before this Update would still pose Idle in that frame.
            a.gameObject.AddComponent<Setter>().animator = a;
        });
        rt.Step(4);
        Assert.Equal(new[] { (1, "Idle"), (2, "Idle"), (3, "Run"), (4, "Run") }, pose.seen);
    }

    /// <summary>
    /// Lets a test run its own code during Update, given the current frame number.
    /// </summary>
    private sealed class Toggler : Behaviour
    {
        public Action<int>? atFrame;
        protected internal override void Update() => atFrame?.Invoke(Time.frameCount);
    }

    // The animator runs the poses that follow it: one added before it (at the build, or by an animator added
    // during play), or switched off and on again, or on an object switched off and on, or under an animator
    // switched off and on, is posed exactly in the frames it is on.
    [Theory]
    [InlineData(true, "", "1,2,3,4")]
    [InlineData(true, "added", "3,4")]                 // an animator added in an Update starts at the next frame
    [InlineData(false, "pose", "1,3,4")]
    [InlineData(false, "object", "1,3,4")]
    [InlineData(false, "animator", "1,3,4")]
    [InlineData(true, "pose", "1,3,4")]
    public void APoseIsAppliedInTheFramesItAndItsAnimatorAreOn(bool poseFirst, string offInFrame2, string expectedFrames)
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        RecordingPose pose = null!;
        Animator animator = null!;
        rt.LoadScene(_ =>
        {
            var root = new GameObject("miner");
            var child = new GameObject("body");
            child.transform.SetParent(root.transform, false);
            if (poseFirst) pose = child.AddComponent<RecordingPose>();
            // Called either while the scene is built or from an Update in frame 2, so the same
            // setup covers an animator that arrives after its pose.
            void AddAnimator()
            {
                animator = root.AddComponent<Animator>();
                animator.runtimeAnimatorController = MakeController();
            }
            if (offInFrame2 != "added") AddAnimator();
            if (!poseFirst) pose = child.AddComponent<RecordingPose>();
            // The toggler sits on the root while the pose sits on the child. Switching the child
            // off therefore leaves this Update running, and it can switch the child on again in
            // frame 3.
            root.AddComponent<Toggler>().atFrame = frame =>
            {
                if (offInFrame2 == "added")
                {
                    if (frame == 2) AddAnimator();
                    return;
                }
                if (frame != 2 && frame != 3) return;
                // Off in frame 2 and on in frame 3. Updates run before poses, so both changes
                // count in the frame they are made, which gives "1,3,4".
                bool on = frame == 3;
                switch (offInFrame2)
                {
                    case "pose": pose.enabled = on; break;
                    case "object": pose.gameObject.SetActive(on); break;
                    case "animator": animator.enabled = on; break;
                }
            };
        });
        rt.Step(4);
        Assert.Equal(expectedFrames, string.Join(",", pose.seen.Select(x => x.frame)));
    }

    /// <summary>
    /// Fails on every call, with a text the test can find in the log.
    /// </summary>
    private sealed class ThrowingPose : AnimatorPose
    {
        protected override void ApplyPose(AnimatorStateInfo state, Animator animator) => throw new InvalidOperationException("bent limb");
    }

    [Fact]
    public void APoseThatThrowsIsLoggedAndTheAnimatorsOtherPosesStillRun()
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        using var log = Log.Capture();
        RecordingPose first = null!, last = null!;
        rt.LoadScene(_ =>
        {
            var a = MakeAnimator();
            first = a.gameObject.AddComponent<RecordingPose>();
            // The throwing pose stands between the two recorders, so a loop that stopped at the
            // exception would starve one of them whichever way it ran.
            a.gameObject.AddComponent<ThrowingPose>();
            last = a.gameObject.AddComponent<RecordingPose>();
        });
        rt.Step(2);
        Assert.Equal(2, first.seen.Count);
        Assert.Equal(2, last.seen.Count);
        // One error for each of the two steps: the failing pose is tried again in the next frame
        // and not dropped after its first throw.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("ThrowingPose") && e.Contains("bent limb")));
    }

    [Fact]
    public void UnknownTriggerIsReportedWithTheObject()
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        using var log = Log.Capture();
        Animator a = null!;
        rt.LoadScene(_ => a = MakeAnimator());
        // The name is not among the controller's triggers. The call must log the problem without
        // throwing, and no step is needed because the check is made at once.
        a.SetTrigger("Jmup");
        Assert.Contains(log.Errors, e => e.Contains("miner") && e.Contains("\"Jmup\""));
    }
}
