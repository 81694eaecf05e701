/*
 * Drives the follow camera through a small hand-built scene: following with easing, holding while
 * units mine, the sideways limits and the glide at the finish. Scene must run first in each test,
 * since it fills the fields the other helpers use. Tests then move the target or call Mine, step
 * the runtime by frames or seconds, and read the result through Cam. The expected positions are
 * worked out from the speeds, times and limits that Scene sets.
 */
using CodeBase.Camera;
using CodeBase.Content;
using CodeBase.Crowd;
using CrowdMiners.Tests.Track;

namespace CrowdMiners.Tests.Finish;

public class CameraFollowTests : GameTest
{
    private const float Frame = 1f / 60f;
    private TrolleyRig _rig = null!;
    private CameraFollow _camera = null!;
    private Transform _target = null!;

    public CameraFollowTests() => GameContent.Register();

    /// <summary>
    /// The defaults describe a crowd well above the threshold, so a test names only what it
    /// changes. The private fields are set by name, so renaming one in CameraFollow means changing
    /// it here too.
    /// </summary>
    private void Scene(int crowdSize = 12, bool hold = true, int threshold = 5)
    {
        Runtime.LoadScene(_ =>
        {
            _rig = TrolleyRig.Build();
            var crowd = CrowdRig.Build(crowdSize);
            _target = TrolleyRig.Point("Followed", new Vector3(0, 0, 0));
            var go = new GameObject("Camera");
            // With the target at the origin, this start position is also the offset the tests
            // expect the camera to keep: 6 up and 7 behind.
            go.transform.position = new Vector3(0, 6, -7);
            _camera = go.AddComponent<CameraFollow>();
            EditorValues.Set(_camera, "_crowdGenerator", crowd);
            EditorValues.Set(_camera, "_target", _target);
            EditorValues.Set(_camera, "_moveSpeedX", 4f);
            // Despite its name this is the rate along z: with the target 2 ahead, the first frame
            // is expected to move the camera 2 * 6 / 60 = 0.2 forward.
            EditorValues.Set(_camera, "_moveSpeedY", 6f);
            EditorValues.Set(_camera, "_leftRestriction", TrolleyRig.Point("LeftLimit", new Vector3(-2, 0, 0)));
            EditorValues.Set(_camera, "_rightRestriction", TrolleyRig.Point("RightLimit", new Vector3(2, 0, 0)));
            EditorValues.Set(_camera, "_stopCameraDuringMining", hold);
            EditorValues.Set(_camera, "_moveDistanceAfterStartMining", 1.5f);
            EditorValues.Set(_camera, "_timeToMoveAfterStartMining", 0.3f);
            EditorValues.Set(_camera, "_countOfMiningUnitsForStopMove", threshold);
            EditorValues.Set(_camera, "_timeForStopAfterLastMining", 0.5f);
        });
    }

    private Vector3 Cam => _camera.transform.position;

    /// <summary>
    /// A positive count starts that many units and a negative one stops them; whichever loop does
    /// not fit the sign runs zero times.
    /// </summary>
    private void Mine(int units)
    {
        for (int i = 0; i < units; i++) _camera.OnUnitStartMine();
        for (int i = 0; i < -units; i++) _camera.OnUnitStopMine();
    }

    /// <summary>Moves the target sideways and forward for a few frames; true when the camera stood still.</summary>
    private bool Holds(int frames = 5)
    {
        var before = Cam;
        // The move stays inside the side limits, so only a hold can keep the camera still. It is
        // not undone: after two calls the target is 1 to the side and 2 ahead.
        _target.position += new Vector3(0.5f, 0, 1f);
        Runtime.Step(frames);
        return Vector3.Distance(before, Cam) < 1e-5f;
    }

    [Fact]
    public void EachAxisEasesOnItsOwnRateAndTheHeightIsKept()
    {
        Scene();
        _target.position = new Vector3(1, 3, 2);
        Runtime.Step();
        // Offset (0, 6, -7): goal x = 1, goal z = 2 - 7; y is never eased.
        var expected = new Vector3(1f * 4f * Frame, 6f, -7f + 2f * 6f * Frame);
        Assert.True(Vector3.Distance(expected, Cam) < 1e-4f, $"{Cam} instead of {expected}");
    }

    /// <summary>
    /// A crowd larger than the threshold needs that many miners, so 12 units hold at 5 miners but
    /// not at 4. A crowd at or below the threshold needs only one: 5 units hold with a single
    /// miner, 6 do not. With no miners the camera follows, unless the threshold itself is 0.
    /// </summary>
    [Theory]
    [InlineData(12, 5, 4, false)]
    [InlineData(12, 5, 5, true)]
    [InlineData(3, 5, 1, true)]
    [InlineData(5, 5, 1, true)]
    [InlineData(6, 5, 1, false)]
    [InlineData(12, 5, 0, false)]
    [InlineData(3, 5, 0, false)]
    [InlineData(12, 0, 0, true)]
    public void TheCameraHoldsWhileEnoughUnitsMineForTheCrowdsSize(int crowd, int threshold, int mining, bool holds)
    {
        Scene(crowd, threshold: threshold);
        Mine(mining);
        // Longer than the 0.3 s nudge, so the whole 1.5 is covered by now: -7 + 1.5 = -5.5.
        Runtime.StepSeconds(0.5f);
        // A hold starts with its nudge forward; following keeps the camera at its offset behind the still target.
        Assert.Equal(holds ? -5.5f : -7f, Cam.Z, 3);
        Assert.Equal(holds, Holds());
    }

    [Fact]
    public void WithTheHoldSwitchedOffTheCameraNeverHoldsNorNudges()
    {
        Scene(3, hold: false);
        // Ten miners against a crowd of 3 would be enough for a hold by either rule, so only the
        // switch can prevent it.
        Mine(10);
        Runtime.StepSeconds(0.5f);
        Assert.Equal(-7f, Cam.Z, 4);
        Assert.False(Holds());
    }

    [Fact]
    public void AHoldNudgesOnceThenStaysUntilMiningHasStoppedForItsTime()
    {
        Scene(12);
        Runtime.Step(2);
        Mine(4);
        // Four miners are one short of the threshold. The call also leaves the target moved, so
        // the camera still has a way to go when the fifth miner starts the hold.
        Assert.False(Holds(3));
        var start = Cam;
        Mine(1);
        // Twice the nudge's 0.3 s, enough for a second nudge to show if there were one.
        Runtime.StepSeconds(0.6f);
        // One nudge of 1.5 forward over 0.3 s, not one per frame of the hold; sideways the camera stood.
        Assert.Equal(start.Z + 1.5f, Cam.Z, 3);
        Assert.Equal(start.X, Cam.X, 5);
        Assert.True(Holds(30));

        Mine(-5);
        // The release time is 0.5 s. The camera must still stand at 0.45 s, with the target
        // already moved away, and must be moving by 0.55 s.
        Runtime.StepSeconds(0.4f);
        _target.position += new Vector3(1, 0, 0);
        var still = Cam;
        Runtime.StepSeconds(0.05f);
        Assert.Equal(still, Cam);
        Runtime.StepSeconds(0.1f);
        Assert.NotEqual(still, Cam);

        // The next hold nudges again.
        Runtime.StepSeconds(1f);
        var again = Cam;
        Mine(5);
        Runtime.StepSeconds(0.4f);
        Assert.Equal(again.Z + 1.5f, Cam.Z, 3);
    }

    [Fact]
    public void PastALimitTheCameraStopsSlidingAndComesBackWhenTheTargetDoes()
    {
        Scene();
        _target.position = new Vector3(-5, 0, 0);
        var xs = new List<float>();
        for (int f = 0; f < 120; f++)
        {
            Runtime.Step();
            xs.Add(Cam.X);
        }
        // FindIndex gives -1 when no frame reached the limit, so the check for more than 0 also
        // catches a camera that never got there.
        int stop = xs.FindIndex(x => x <= -2f);
        Assert.True(stop > 0, "the camera never reached the limit");
        Assert.All(xs.Take(stop), x => Assert.True(x > -2f));
        Assert.All(xs.Skip(stop), x => Assert.Equal(xs[stop], x));
        // At the limit the goal is still 3 away (-5 against -2), so the frame that crosses it
        // moves less than 3 * 4 / 60 = 0.2, and the camera stops short of -2.2.
        Assert.True(xs[stop] > -2f - 3f * 4f * Frame, "at most one frame's step beyond the limit");

        // The camera rests slightly beyond -2, so this also shows that standing past the limit
        // does not lock it there.
        _target.position = new Vector3(-1, 0, 0);
        float at = Cam.X;
        Runtime.Step();
        Assert.True(Cam.X > at, "follows again as soon as the target is inside");
    }

    // A short way takes a second, a long one up to two and a half, at four units a second.
    [Theory]
    [InlineData(-1f, 6.5f, -5f, 1f)]
    [InlineData(-4f, 7f, 20f, 2.5f)]
    public void AtTheFinishTheCameraGlidesFromItsOwnSpeedToRestAtItsPointAndTurnsSlowlyToTheRide(float px, float py, float pz, float seconds)
    {
        // After the run forward the camera is near z = -3.2. The first point is then about 2 units
        // away, half a second at four units a second, so the minimum of 1 s applies; the second is
        // over 23 away and is cut to 2.5 s.
        Scene();
        var point = new Vector3(px, py, pz);
        var look = new Vector3(3, 0, 24);
        _camera.SetFinishCameraPoint(point);
        // The camera is expected to turn towards the first ride point; the second lies in another
        // direction, so aiming at it would fail the rotation check.
        _rig.Manager.SetTrolleyMovePath(new List<Transform> { TrolleyRig.Point("Ride0", look), TrolleyRig.Point("Ride1", new Vector3(9, 0, 9)) });
        // Following a target that runs forward, then the finish.
        for (int i = 0; i < 60; i++)
        {
            _target.position += new Vector3(0, 0, 4.5f * Frame);
            Runtime.Step();
        }
        var before = Cam;
        _target.position += new Vector3(0, 0, 4.5f * Frame);
        Runtime.Step();
        // The last following step is the yardstick for the glide's first one. The allowed
        // difference of 0.02 a frame is 1.2 units a second.
        var followStep = Cam - before;
        _camera.OnFinished();
        before = Cam;
        Runtime.Step();
        var firstStep = Cam - before;
        Assert.True(Vector3.Distance(firstStep, followStep) < 0.02f, $"the glide left at {firstStep / Frame}, the camera ran at {followStep / Frame}");
        // One frame of the glide has already run, so this ends one frame before the arrival time;
        // the two steps after it go past it.
        Runtime.StepSeconds(seconds - 2f * Frame);
        Assert.True(Vector3.Distance(point, Cam) > 1e-4f, $"arrived early at {Cam}");
        Runtime.Step(2);
        Assert.True(Vector3.Distance(point, Cam) < 1e-3f, $"{Cam}");

        // A later mining event or target move changes nothing but the counter.
        Mine(20);
        _target.position += new Vector3(3, 0, 3);
        var q = _camera.transform.rotation;
        Runtime.Step();
        Assert.Equal(point, Cam);
        var desired = Quaternions.LookRotation(look - point, Vector3.UnitY);
        var expected = Quaternions.Lerp(q, desired, Frame * 0.7f);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, _camera.transform.rotation)) > 0.99999f);

        // Rounding can push the dot product of two unit vectors just past 1, where Acos would
        // return NaN.
        float Angle() => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(_camera.transform.forward), Vector3.Normalize(look - point)), -1f, 1f));
        float a1 = Angle();
        Runtime.StepSeconds(1f);
        float a2 = Angle();
        Assert.True(a2 < a1 && a2 > 0.05f, $"turning slowly: {a1} then {a2}");
        Runtime.StepSeconds(15f);
        Assert.True(Angle() < 0.01f);
        Assert.Equal(point, Cam);
    }
}
