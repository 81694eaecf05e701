/*
 * Checks that scenery stays out of the camera's view of the track, in two ways. SceneryViewTests
 * plays each shipped level and tests the segments from the camera to a grid of track points
 * against the scenery's bounding boxes. SceneryPlacementTests does not play: it compares the
 * placed pieces with the camera corridor and tries the move that takes a piece out of it. Boxes
 * stand for the meshes, so a line through an empty corner of a box counts as blocked. Both classes
 * find the scenery through the field name _environmentHolder, which must be kept in step with the
 * generator.
 */
using System.Numerics;
using CodeBase.Camera;
using CodeBase.Platforms;

namespace CrowdMiners.Tests.Play;

/// <summary>
/// Walks the camera through a whole level and its finish, and looks along the lines of sight from
/// the camera to the track it shows: no scenery may stand on one, in portrait or landscape.
/// </summary>
public class SceneryViewTests : GameTest
{
    private static readonly (int w, int h)[] Screens = { (540, 960), (1280, 720) };
    /// <summary>
    /// Distance between neighbouring track points in x and z; a box that hides less than one step
    /// of track can go unnoticed.
    /// </summary>
    private const float Grid = 0.75f;
    private const int EveryFrames = 3;

    public static TheoryData<int, int> Levels() => ShippedLevels.Progress();

    [Theory, MemberData(nameof(Levels))]
    public void NoSceneryStandsBetweenTheCameraAndTheTrack(int tutorialAt, int usualAt)
    {
        var run = new LevelRun(Runtime, tutorialAt, usualAt);
        // The renderers and the track points are collected once, before play starts, so anything
        // spawned later is not looked at. The renderers' bounds are still read afresh in each
        // checked frame.
        var scenery = SceneryRenderers();
        Assert.NotEmpty(scenery);
        var track = TrackPoints();
        var camera = Object.FindObjectsOfType<CameraFollow>().Single().GetComponent<Camera>()!;
        var platform = (HeadlessPlatform)Runtime.Platform;
        var planes = new Plane[GeometryUtility.FrustumPlaneCount];
        var problems = new List<string>();
        int checkedFrames = 0;

        run.Play((frame, finished) =>
        {
            if (frame % EveryFrames != 0) return;
            checkedFrames++;
            // After a first find the frames are only counted, which keeps the count asserted at
            // the end meaningful.
            if (problems.Count > 0) return;
            var eye = camera.transform.position;
            // Put back after the loops so the run goes on at its own window size. Leave those
            // loops by break or continue only, since a return would skip that.
            var (w0, h0) = (platform.ScreenWidth, platform.ScreenHeight);
            foreach (var (w, h) in Screens)
            {
                platform.ScreenWidth = w;
                platform.ScreenHeight = h;
                // Worked out after the size is set, because the view's shape follows the window's.
                GeometryUtility.CalculateFrustumPlanes(camera, planes);
                var inView = scenery.Where(r => GeometryUtility.TestPlanesAABB(planes, r.bounds)).ToList();
                if (inView.Count == 0) continue;
                // Where each box covers the screen: only points drawn inside that rectangle can be hidden by it.
                var rects = inView.Select(r => ScreenRect(camera, r.bounds)).ToList();
                foreach (var p in track)
                {
                    if (!Inside(planes, p)) continue;
                    var sp = camera.WorldToScreenPoint(p);
                    for (int i = 0; i < inView.Count; i++)
                    {
                        var (lo, hi) = rects[i];
                        if (sp.X < lo.X || sp.Y < lo.Y || sp.X > hi.X || sp.Y > hi.Y) continue;
                        var box = inView[i].bounds;
                        if (!Crosses(box, eye, p)) continue;
                        problems.Add($"{run.Level} frame {frame}{(finished ? " (finish)" : "")} at {w}x{h}: {inView[i].gameObject.Path} {box} hides track point {p} from the camera at {eye}");
                        break;
                    }
                    if (problems.Count > 0) break;
                }
            }
            platform.ScreenWidth = w0;
            platform.ScreenHeight = h0;
        });

        // With every third frame checked this takes a run of about 300 frames; one that broke off
        // early would otherwise pass having seen little.
        Assert.True(checkedFrames > 100, $"{run.Level}: only {checkedFrames} frames were looked at");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // Every drawn piece of the level's scenery.
    private static List<Renderer> SceneryRenderers()
    {
        var env = Object.FindObjectsOfType<EnvironmentGenerator>().Single();
        var holder = EditorValues.Get<Transform>(env, "_environmentHolder");
        return holder.gameObject.GetComponentsInChildren<Renderer>().ToList();
    }

    // Points on the walking surface of every platform, and a layer at a miner's height above it.
    private static List<Vector3> TrackPoints()
    {
        var points = new List<Vector3>();
        foreach (var platform in Object.FindObjectsOfType<Platform>())
        {
            var top = EditorValues.Get<MeshRenderer>(platform, "_meshRenderer").bounds;
            // The small margin keeps the far edge when repeated adding rounds up. A platform from
            // -1.5 to 1.5 gives five columns: -1.5, -0.75, 0, 0.75 and 1.5.
            for (float x = top.min.X; x <= top.max.X + 1e-3f; x += Grid)
            for (float z = top.min.Z; z <= top.max.Z + 1e-3f; z += Grid)
            {
                points.Add(new Vector3(x, top.max.Y, z));
                points.Add(new Vector3(x, top.max.Y + 1f, z));
            }
        }
        return points;
    }

    // The screen rectangle a box covers; the whole screen and more when a corner is behind the camera.
    private static (Vector2 lo, Vector2 hi) ScreenRect(Camera camera, Bounds box)
    {
        // The limits start inside out, so the first corner sets both of them.
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (int c = 0; c < 8; c++)
        {
            // The three bits of c pick min or max for x, y and z: c = 5, binary 101, is max x, min
            // y, max z.
            var corner = new Vector3((c & 1) == 0 ? box.min.X : box.max.X, (c & 2) == 0 ? box.min.Y : box.max.Y, (c & 4) == 0 ? box.min.Z : box.max.Z);
            var s = camera.WorldToScreenPoint(corner);
            // A point at or behind the camera has no usable screen position, so this rectangle
            // rejects nothing and Crosses alone decides.
            if (s.Z <= 0.01f) return (new Vector2(float.MinValue), new Vector2(float.MaxValue));
            lo = Vector2.Min(lo, new Vector2(s.X, s.Y));
            hi = Vector2.Max(hi, new Vector2(s.X, s.Y));
        }
        return (lo, hi);
    }

    /// <summary>
    /// The planes face inwards, so one negative distance puts the point outside; a point exactly on
    /// a plane counts as inside.
    /// </summary>
    private static bool Inside(ReadOnlySpan<Plane> planes, Vector3 p)
    {
        foreach (var plane in planes) if (Plane.DotCoordinate(plane, p) < 0f) return false;
        return true;
    }

    // Whether the segment from a to b passes through the box (slab test).
    private static bool Crosses(Bounds box, Vector3 a, Vector3 b)
    {
        // t0 to t1 is the stretch of the segment inside the slabs seen so far. Going from x 0 to
        // 10 past a box from 4 to 6 leaves 0.4 to 0.6; if y then allows only 0.7 to 0.9, t0
        // exceeds t1 and the segment misses.
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = a[axis], v = d[axis], lo = box.min[axis], hi = box.max[axis];
            // Along this axis the segment hardly moves, so dividing by v would be meaningless: it
            // is within the slab for its whole length or not at all.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / v, tb = (hi - o) / v;
            // A segment running towards smaller values meets the high side first, so the two are
            // put in order.
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}

/// <summary>
/// Looks at where pieces stand without playing a level; constructing LevelRun is enough to have the
/// platforms and scenery there.
/// </summary>
public class SceneryPlacementTests : GameTest
{
    [Theory, MemberData(nameof(ShippedLevels.Progress), MemberType = typeof(ShippedLevels))]
    public void EveryStoredSceneryPieceLiesOutsideTheCameraCorridor(int tutorialAt, int usualAt)
    {
        var run = new LevelRun(Runtime, tutorialAt, usualAt);
        var generator = Object.FindObjectsOfType<CodeBase.Levels.LevelGenerator>().Single();
        var corridor = CodeBase.Content.CameraCorridor.Of(generator.SpawnedPlatforms);
        var env = Object.FindObjectsOfType<EnvironmentGenerator>().Single();
        var pieces = EditorValues.Get<Transform>(env, "_environmentHolder").gameObject.GetComponentsInChildren<Renderer>();
        Assert.NotEmpty(pieces);
        // Gathers all offenders before asserting, so a failure lists each of them.
        var inside = pieces.Where(r => corridor.Overlaps(r.bounds)).Select(r => $"{r.gameObject.Path} {r.bounds}").ToList();
        Assert.True(inside.Count == 0, $"{run.Level}: " + string.Join("\n", inside));
    }

    [Theory]
    [InlineData(0f, 7.5f, 20f)]    // where the camera rides
    [InlineData(-3f, 3f, 5f)]      // beside a miner's head
    [InlineData(4.4f, 0.5f, 40f)]  // just over the rail
    [InlineData(12f, 2f, 30f)]     // already far out
    public void PlacementMovesAPieceSidewaysOutOfTheCorridorAndNoFurther(float x, float y, float z)
    {
        var corridor = new CodeBase.Content.CameraCorridor(0f, 60f, 4.2f, 1.5f, 7.5f, 7.5f);
        Runtime.LoadScene(_ => { });
        var go = new GameObject("Cloud");
        go.transform.position = new Vector3(x, y, z);
        // The renderer sits on a child, so the corridor check has to use the child's bounds while
        // the move is made on the parent.
        var puff = new GameObject("Puff");
        puff.transform.SetParent(go.transform, false);
        puff.transform.localScale = new Vector3(2f, 1.4f, 2f);
        var r = puff.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Sphere;
        // Noted before the move, because it decides which of the two outcomes below is expected.
        bool wasInside = corridor.Overlaps(r.bounds);

        CodeBase.Content.Scenery.KeepOutOf(corridor, go);

        Assert.False(corridor.Overlaps(r.bounds), $"still inside at {r.bounds}");
        if (!wasInside) Assert.Equal(x, go.transform.position.X);
        else
        {
            // From x = 4.4 the piece must end more than 4.4 from the middle; from x = 0 a move to
            // either side will do.
            Assert.True(MathF.Abs(go.transform.position.X) > MathF.Abs(x), "moved towards the track");
            // Only as far as needed: a little less and it would be inside again.
            go.transform.position -= new Vector3(MathF.Sign(go.transform.position.X) * 0.05f, 0, 0);
            Assert.True(corridor.Overlaps(r.bounds));
        }
    }
}
