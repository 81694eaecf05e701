/*
 * Checks how CrowdMovement drives the crowd's body: constant forward speed, sideways placement by
 * dragging, and stops for digging, pausing and the finish. Tests feed pointer events through the
 * fake platform and call the mining and finish handlers directly, so no ore is needed. They then
 * step time and read the body's position and velocity. Pointer helpers and Runs both advance the
 * clock, which matters wherever a test counts towards the start or block time.
 */
using CodeBase.Crowd;

namespace CrowdMiners.Tests.Crowd;

public class CrowdSteeringTests : GameTest
{
    private const float Y = 500f;

    // Drag speed 6 on a screen 800 pixels wide: 400 pixels are 3 world units.
    private CrowdRig Rig(int units = 1, float left = -10f, float right = 10f, bool resume = true)
    {
        Runtime.Platform.ScreenWidth = 800;
        var rig = CrowdRig.Build(Runtime, new RigSetup
        {
            Radius = 4,
            StartCrowdSize = units - 1,
            Steering = true,
            Left = new Vector3(left, 0, 0),
            Right = new Vector3(right, 0, 0),
            StartTime = 0.25f,
            BlockTime = 1f,
        });
        if (resume) rig.Pause.SetResume();
        return rig;
    }

    private CrowdMovement Steering(CrowdRig rig) => rig.Movement!;

    private void Press(float x)
    {
        Runtime.Platform.PointerDown(new Vector2(x, Y));
        Runtime.Step();
    }

    private void MoveTo(float x)
    {
        Runtime.Platform.PointerMove(new Vector2(x, Y));
        Runtime.StepSeconds(0.05f);
    }

    private void Release()
    {
        Runtime.Platform.PointerUp();
        Runtime.Step();
    }

    /// <summary>Whether the body travels forward over the next 0.2 s.</summary>
    private bool Runs(CrowdRig rig)
    {
        float z = rig.Body.position.Z;
        Runtime.StepSeconds(0.2f);
        return rig.Body.position.Z > z + 0.1f;
    }

    [Fact]
    public void TheCrowdWaitsTheStartTimeThenRunsAtItsForwardSpeed()
    {
        var rig = Rig();
        Runtime.StepSeconds(0.2f);
        Assert.Equal(0f, rig.Body.position.Z);

        Runtime.StepSeconds(0.3f);

        Assert.Equal(new Vector3(0, 0, 4f), rig.Body.velocity);
        Assert.True(Runs(rig));
    }

    /// <summary>
    /// The third is rounded down: for 10 units it is 3, so 3 diggers stop the crowd and 2 do not.
    /// For one or two units it comes to 0, and such a crowd keeps running even when all of it digs.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 2, true)]
    [InlineData(3, 1, false)]
    [InlineData(10, 2, true)]
    [InlineData(10, 3, false)]
    public void TheCrowdStopsWhileAThirdOfItDigs(int units, int digging, bool runs)
    {
        var rig = Rig(units);
        Runtime.StepSeconds(0.5f);
        for (int i = 0; i < digging; i++) Steering(rig).OnUnitStartMine();

        // One physics step is enough for the new digger count to reach the body's velocity.
        Runtime.StepSeconds(Time.fixedDeltaTime);

        Assert.Equal(runs, rig.Body.velocity.Z > 0);
        Assert.Equal(runs, Runs(rig));
    }

    [Fact]
    public void AfterDiggingForwardMotionAndThenSteeringComeBackAtTheirOwnTimes()
    {
        var rig = Rig(3);
        Runtime.StepSeconds(0.5f);
        Press(100);
        Steering(rig).OnUnitStartMine();
        MoveTo(500);
        Runtime.StepSeconds(1f);
        Assert.Equal(0f, rig.Body.position.X);
        Assert.False(Runs(rig));

        // Times from here: the first Runs covers 0 to 0.2 s and sees no motion, the second covers
        // 0.2 to 0.4 s and catches the start at 0.25 s. The later steps end at 0.9 s, still
        // blocked, and at 1.1 s, past the 1 s block.
        Steering(rig).OnUnitStopMine();
        Assert.False(Runs(rig));
        // Forward again 0.25 s after the digging ended; steering still blocked until 1 s.
        Assert.True(Runs(rig));
        Assert.Equal(0f, rig.Body.position.X);
        Runtime.StepSeconds(0.5f);
        Assert.Equal(0f, rig.Body.position.X);
        Runtime.StepSeconds(0.2f);

        // The crowd jumps to where the whole drag since touch-down puts it.
        Assert.Equal(3f, rig.Body.position.X, 4);
    }

    /// <summary>
    /// Pixels become units as drag / 800 * 6, so 80 pixels give 0.6. A drag of 800 would give 6 and
    /// is cut to 5, and -800 is cut to -4.
    /// </summary>
    [Theory]
    [InlineData(400f, 3f)]
    [InlineData(-400f, -3f)]
    [InlineData(800f, 5f)]
    [InlineData(-800f, -4f)]
    [InlineData(80f, 0.6f)]
    public void TheDragSinceTouchDownPlacesTheCrowdClampedToTheLimits(float drag, float x)
    {
        var rig = Rig(left: -4f, right: 5f);
        Runtime.StepSeconds(0.5f);
        float y = rig.Body.position.Y;

        Press(400);
        MoveTo(400 + drag);

        Assert.Equal(x, rig.Body.position.X, 4);
        Assert.Equal(y, rig.Body.position.Y);
        // Sideways motion sets the position directly, so no lateral velocity may remain.
        Assert.Equal(0f, rig.Body.velocity.X);
        Assert.True(Runs(rig));
    }

    [Fact]
    public void ANewTouchStartsFromWhereTheCrowdIs()
    {
        var rig = Rig();
        Runtime.StepSeconds(0.5f);
        Press(100);
        MoveTo(500);
        Release();
        Assert.Equal(3f, rig.Body.position.X, 4);

        // Pressing 600 pixels away from the first touch must not move the crowd, because a drag
        // counts from its own touch-down. Moving from 700 to 300 is -400 pixels, or -3 units,
        // which takes the crowd from 3 back to 0.
        Press(700);
        Runtime.StepSeconds(0.2f);
        Assert.Equal(3f, rig.Body.position.X, 4);
        MoveTo(300);

        Assert.Equal(0f, rig.Body.position.X, 4);
    }

    [Fact]
    public void AfterTheFinishNothingMovesTheCrowd()
    {
        var rig = Rig(3);
        Runtime.StepSeconds(0.5f);
        Steering(rig).OnFinished();
        var at = rig.Body.position;

        Press(100);
        MoveTo(700);
        Steering(rig).OnUnitStartMine();
        Steering(rig).OnUnitStopMine();
        Steering(rig).ResumeMovement();
        // Longer than both the 0.25 s start time and the 1 s steering block, so a delayed restart
        // would show up here.
        Runtime.StepSeconds(1.5f);

        Assert.Equal(at, rig.Body.position);
        Assert.Equal(Vector3.Zero, rig.Body.velocity);
    }

    [Fact]
    public void WhilePausedTheBodyIsNeitherPushedNorSteeredButTheDiggingStopHolds()
    {
        var rig = Rig(3, resume: false);
        Runtime.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, rig.Body.position);

        rig.Pause.SetResume();
        Runtime.StepSeconds(0.1f);
        Press(100);
        rig.Pause.SetPause();
        var velocity = rig.Body.velocity;
        MoveTo(500);
        Assert.Equal(0f, rig.Body.position.X);
        Assert.Equal(velocity, rig.Body.velocity);

        // One digger in a crowd of three reaches the third, so the body must stop although the
        // game is still paused.
        Steering(rig).OnUnitStartMine();
        Runtime.StepSeconds(Time.fixedDeltaTime);
        Assert.Equal(Vector3.Zero, rig.Body.velocity);
    }
}
