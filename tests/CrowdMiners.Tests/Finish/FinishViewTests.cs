using System.Globalization;
using System.Numerics;
using CodeBase.Camera;
using CodeBase.Chests;
using CrowdMiners.Tests.Play;
using CustomTools.UI;

namespace CrowdMiners.Tests.Finish;

/// <summary>
/// The finish as the player sees it on the real levels: the camera's glide to its finish view, and
/// the three chests with their coin labels on screen when they pay out, on a portrait phone and on
/// landscape windows.
/// </summary>
public class FinishViewTests : GameTest
{
    // A big haul takes some 7 s from the line to the payout (Track10), and victory comes a second after it.
    private const int AfterFinish = 60 * 10;
    private static readonly (int w, int h)[] Screens = { (540, 960), (1280, 720), (960, 540) };

    // The ore tutorial, and the first and last usual tracks.
    public static TheoryData<int, int> Levels() => new() { { 1, 1 }, { 4, 1 }, { 4, 10 } };

    [Theory, MemberData(nameof(Levels))]
    public void EveryChestAndItsLabelAreOnScreenWhenTheyPayAndTheLabelsAddUpToTheReward(int tutorialAt, int usualAt)
    {
        var run = new LevelRun(Runtime, tutorialAt, usualAt);
        var chests = Object.FindObjectsOfType<Chest>();
        Assert.Equal(3, chests.Length);
        var camera = Object.FindObjectsOfType<CameraFollow>().Single().GetComponent<Camera>()!;
        var platform = (HeadlessPlatform)Runtime.Platform;
        var labels = chests.Select(c => EditorValues.Get<TextLabel>(c, "_coinsCount")).ToArray();
        var seen = new List<string>();
        int paidAt = -1, finishedAt = -1;

        bool reached = run.Play((frame, finished) =>
        {
            if (finished && finishedAt < 0) finishedAt = frame;
            if (!labels.All(l => l.isActiveAndEnabled)) return;
            if (paidAt < 0) paidAt = frame;
            // From the payout until the victory screen has settled over the scene.
            if (frame > paidAt + 60) return;
            var (w0, h0) = (platform.ScreenWidth, platform.ScreenHeight);
            foreach (var (w, h) in Screens)
            {
                platform.ScreenWidth = w;
                platform.ScreenHeight = h;
                foreach (var chest in chests)
                {
                    foreach (var r in chest.GetComponentsInChildren<Renderer>())
                        if (OffScreen(camera, r.bounds, w, h) is string where) seen.Add($"{w}x{h} frame {frame}: {r.gameObject.Path} {where}");
                    var label = EditorValues.Get<TextLabel>(chest, "_coinsCount");
                    if (OffScreen(camera, LabelBox(camera, label), w, h) is string lwhere) seen.Add($"{w}x{h} frame {frame}: the label \"{label.text}\" of {chest.name} {lwhere}");
                }
            }
            platform.ScreenWidth = w0;
            platform.ScreenHeight = h0;
        }, framesAfterFinish: AfterFinish);
        Assert.True(reached, $"{run.Level}: the autopilot lost the level");

        Assert.True(paidAt >= 0, $"{run.Level}: the chests never paid");
        Assert.True(seen.Count == 0, $"{run.Level}:\n" + string.Join("\n", seen.Take(12)));

        var victory = Object.FindObjectsOfType<VictoryScreen>().SingleOrDefault();
        Assert.True(victory != null, $"{run.Level}: no victory screen; screens: {string.Join(", ", Object.FindObjectsOfType<CustomTools.UI.Screen>().Select(s => s.name))}, crossed the finish at frame {finishedAt}, paid at frame {paidAt}; the trolley at {Object.FindObjectsOfType<CodeBase.Trolley.TrolleyMovement>().Single().transform.position}");
        int shown = labels.Sum(l => int.Parse(l.text.TrimStart('+'), CultureInfo.CurrentCulture));
        Assert.Equal(victory!.CoinsCountForLevelVictory, shown);
        Assert.True(shown > 0, $"{run.Level}: no coins at all");
    }

    [Theory, MemberData(nameof(Levels))]
    public void TheCameraGlidesIntoItsFinishViewWithoutASnapOrATilt(int tutorialAt, int usualAt)
    {
        var run = new LevelRun(Runtime, tutorialAt, usualAt);
        var camera = Object.FindObjectsOfType<CameraFollow>().Single().transform;
        // The shake of a loss sits on top of the glide and is not what is measured here.
        camera.GetComponent<CameraShake>()!.enabled = false;
        Vector3 lastPos = camera.position;
        Quaternion lastRot = camera.rotation;
        float maxMove = 0f, maxTurn = 0f, maxRoll = 0f;
        string worst = "";
        var moves = new List<float>();
        bool any = false;

        bool reached = run.Play((frame, finished) =>
        {
            var pos = camera.position;
            var rot = camera.rotation;
            if (finished)
            {
                any = true;
                float move = Vector3.Distance(pos, lastPos);
                float turn = Angle(lastRot, rot);
                moves.Add(move);
                if (move > maxMove) { maxMove = move; worst = $"frame {frame}: moved {move:0.000}"; }
                maxTurn = MathF.Max(maxTurn, turn);
                // Rolling shows as the camera's right axis leaving the horizontal.
                maxRoll = MathF.Max(maxRoll, MathF.Abs(Vector3.Transform(Vector3.UnitX, rot).Y));
            }
            lastPos = pos;
            lastRot = rot;
        }, framesAfterFinish: 60 * 6);
        Assert.True(reached, $"{run.Level}: the autopilot lost the level");

        Assert.True(any);
        // 1/60 s frames: at most 12 units a second and 60 degrees a second, never rolling.
        Assert.True(maxMove <= 0.2f, $"{run.Level}: the camera jumped, {worst}");
        Assert.True(maxTurn <= 1f, $"{run.Level}: the camera turned {maxTurn:0.00} degrees in one frame");
        Assert.True(maxRoll <= 0.02f, $"{run.Level}: the camera rolled ({maxRoll:0.000})");
        // And no sudden change of pace: a frame's move never leaves the one before by much.
        float maxKick = 0f;
        for (int i = 1; i < moves.Count; i++) maxKick = MathF.Max(maxKick, MathF.Abs(moves[i] - moves[i - 1]));
        Assert.True(maxKick <= 0.03f, $"{run.Level}: the camera's speed changed by {maxKick * 60f:0.0} units a second in one frame");
    }

    private static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    // A world box round a label as it is drawn: its height is the font size, its width that of its characters.
    private static Bounds LabelBox(Camera camera, TextLabel label)
    {
        float height = label.fontSize * MathF.Abs(label.transform.lossyScale.Y);
        float width = height * 0.62f * label.text.Length;
        var right = camera.transform.right * width * 0.5f;
        var up = camera.transform.up * height * 0.5f;
        var box = new Bounds(label.transform.position, Vector3.Zero);
        box.Encapsulate(label.transform.position + right + up);
        box.Encapsulate(label.transform.position - right - up);
        return box;
    }

    // Null when every corner of the box lands on the screen, otherwise where it went.
    private static string? OffScreen(Camera camera, Bounds box, int w, int h)
    {
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? box.min.X : box.max.X, (c & 2) == 0 ? box.min.Y : box.max.Y, (c & 4) == 0 ? box.min.Z : box.max.Z);
            var s = camera.WorldToScreenPoint(corner);
            if (s.Z <= camera.nearClipPlane || s.X < 0f || s.Y < 0f || s.X > w || s.Y > h)
                return $"has a corner at screen ({s.X:0}, {s.Y:0}, depth {s.Z:0.0})";
        }
        return null;
    }
}
