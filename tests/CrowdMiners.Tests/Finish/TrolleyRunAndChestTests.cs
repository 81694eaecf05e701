/*
 * Builds small finish scenes by hand and checks the trolley's trailing, its timed finish ride, and
 * the coins and lid of a chest. RideScene and ChestScene create a TrolleyRig and the object under
 * test while the scene loads, and fill private fields through EditorValues by string name, so the
 * compiler does not catch a renamed field. The shared rig, target and trolley fields stay null
 * until a builder has run, and ChestScene sets only the rig. Time moves only when a test steps the
 * runtime.
 */
using System.Globalization;
using CodeBase.Chests;
using CodeBase.Resources;
using CodeBase.Trolley;
using CustomTools.Managers;

namespace CrowdMiners.Tests.Finish;

public class TrolleyRunAndChestTests : GameTest
{
    /// <summary>
    /// Expected positions and time limits are computed from this, so it has to equal the time that
    /// one Runtime.Step advances.
    /// </summary>
    private const float Frame = 1f / 60f;
    private TrolleyRig _rig = null!;
    private Transform _target = null!;
    private TrolleyMovement _trolley = null!;

    /// <summary>
    /// Puts the target at (0, 0, 10) and the trolley at (0, 0.3, 7), so the offset to keep while
    /// trailing is (0, 0.3, -3). The path points become transforms in the order given, which is the
    /// order of the ride.
    /// </summary>
    private void RideScene(params Vector3[] path)
    {
        Runtime.LoadScene(_ =>
        {
            _rig = TrolleyRig.Build();
            _target = TrolleyRig.Point("Crowd", new Vector3(0, 0, 10));
            var trolley = new GameObject("Trolley");
            trolley.transform.position = new Vector3(0, 0.3f, 7);
            _trolley = trolley.AddComponent<TrolleyMovement>();
            EditorValues.Set(_trolley, "_trolleyOreSpawner", _rig.Spawner);
            EditorValues.Set(_trolley, "_target", _target);
            EditorValues.Set(_trolley, "_moveSpeed", 5f);
            _rig.Manager.SetTrolleyMovePath(path.Select((p, i) => TrolleyRig.Point("Ride" + i, p)).ToList());
        });
        // A frame must pass before EnableTrolley: the trolley manager shuts the trolley on its
        // first frame and would undo an earlier call.
        Runtime.Step();
        _rig.Manager.EnableTrolley();
    }

    [Fact]
    public void DuringTheRunTheTrolleyEasesAfterItsTargetAtItsOffsetWithoutTurning()
    {
        RideScene(new Vector3(1, 0, 20));
        var before = _trolley.transform.position;
        _target.position += new Vector3(2, 1, 3);
        Runtime.Step();
        var goal = _target.position + new Vector3(0, 0.3f, -3);
        // One frame covers speed times frame time of the remaining way, 5/60 or about 0.083. The
        // gap here is (2, 1, 3), so the trolley should move by about (0.167, 0.083, 0.25).
        var expected = before + (goal - before) * (5f * Frame);
        Assert.True(Vector3.Distance(expected, _trolley.transform.position) < 1e-4f, $"{_trolley.transform.position} instead of {expected}");
        Assert.Equal(Quaternion.Identity, _trolley.transform.rotation);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void TheFinishRideTakesASecondPerPointAtTheTrolleysHeightHeadingYaw60ThenThrowsOut(int points)
    {
        // The heights 5, -1 and 2 all differ from the trolley's 0.3, so a ride that followed the
        // points' Y would fail. Taking one point covers a path with a single leg.
        var path = new[] { new Vector3(1, 5, 12), new Vector3(2, -1, 14), new Vector3(2, 2, 17) }.Take(points).ToArray();
        RideScene(path);
        float t0 = Time.time;
        _trolley.OnFinished();
        Assert.True(_trolley.IsFinished);

        for (int i = 0; i < points; i++)
        {
            // Steps to a time counted from t0 instead of a flat second per leg, so frame rounding
            // does not add up over the legs.
            Runtime.StepSeconds(t0 + i + 1 - Time.time);
            // Trailing has stopped for good.
            _target.position += new Vector3(5, 0, 5);
            var p = _trolley.transform.position;
            Assert.True(Vector3.Distance(new Vector3(path[i].X, 0.3f, path[i].Z), p) < 0.01f, $"leg {i} ended at {p}");
            Assert.Equal(60f, _trolley.transform.eulerAngles.Y, 1);
            Assert.Equal(0f, _trolley.transform.eulerAngles.X, 1);
        }
        Assert.Equal(0, _rig.Thrown.raised);
        // With three points the event has to come between about 3.99 and 4.04 seconds after
        // OnFinished. The limit of 200 keeps a missing event from hanging the test.
        Runtime.StepUntil(() => _rig.Thrown.raised > 0, 200);
        // The throw-out starts as the last leg ends; with nothing stacked its event follows a second later.
        Assert.InRange(_rig.Thrown.lastRaiseTime - t0, points + 1f - Frame / 2, points + 1f + 2.5f * Frame);
    }

    private Chest ChestScene(OreType type, float cost, int parts)
    {
        Chest chest = null!;
        Runtime.LoadScene(_ =>
        {
            _rig = TrolleyRig.Build();
            var go = new GameObject("Chest");
            var pivot = new GameObject("Pivot");
            pivot.transform.SetParent(go.transform, false);
            // The lid starts 110 degrees open; closed is the identity rotation that the lid test
            // compares with.
            pivot.transform.localEulerAngles = new Vector3(-110, 0, 0);
            var canvas = new GameObject("Canvas");
            canvas.transform.SetParent(go.transform, false);
            var label = canvas.AddComponent<TextLabel>();
            chest = go.AddComponent<Chest>();
            EditorValues.Set(chest, "_coverPivot", pivot.transform);
            EditorValues.Set(chest, "_timeForChestCoverClosing", 0.5f);
            EditorValues.Set(chest, "_canvas", canvas);
            EditorValues.Set(chest, "_coinsCount", label);
            EditorValues.Set(chest, "_oreType", type);
            EditorValues.Set(chest, "_orePartCost", cost);
        });
        // Sets the count without collecting any ore. This relies on Get handing back the spawner's
        // own dictionary, not a copy.
        EditorValues.Get<Dictionary<OreType, int>>(_rig.Spawner, "_countOfCollectedParts")[type] = parts;
        return chest;
    }

    /// <summary>
    /// The label rounds to two decimals while the reward drops the fraction: 1.1 x 9 shows +9.9 and
    /// pays 9, and 0.125 x 1 shows +0.13 and pays 0. The largest case must be written out in full
    /// digits, without an exponent.
    /// </summary>
    [Theory]
    [InlineData(OreType.Medium, 2.5f, 3, "+7.5", 7)]
    [InlineData(OreType.Simple, 1f, 0, "+0", 0)]
    [InlineData(OreType.Heavy, 3f, 10, "+30", 30)]
    [InlineData(OreType.Simple, 0.4f, 2, "+0.8", 0)]
    [InlineData(OreType.Simple, 0.3f, 7, "+2.1", 2)]
    [InlineData(OreType.Medium, 0.1f, 3, "+0.3", 0)]
    [InlineData(OreType.Heavy, 1.1f, 9, "+9.9", 9)]
    [InlineData(OreType.Simple, 0.125f, 1, "+0.13", 0)]
    [InlineData(OreType.Heavy, 125000f, 100, "+12500000", 12500000)]
    public void AChestShowsItsCoinsAndAddsThemTruncatedToTheReward(OreType type, float cost, int parts, string label, int reward)
    {
        var culture = CultureInfo.CurrentCulture;
        // Pins the decimal separator to a point whatever the machine's settings; the finally block
        // puts the old culture back for later tests.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var chest = ChestScene(type, cost, parts);
            // Parts of the other types are not this chest's.
            foreach (var other in Enum.GetValues<OreType>().Where(t => t != type))
                EditorValues.Get<Dictionary<OreType, int>>(_rig.Spawner, "_countOfCollectedParts")[other] = 100;
            var canvas = EditorValues.Get<GameObject>(chest, "_canvas");
            Assert.False(canvas.activeSelf);
            Assert.Equal(0, DynamicDataManager.Instance.CoinsCountForLevelVictory);

            chest.UpdateCoinsCount();
            Assert.True(canvas.activeSelf);
            Assert.Equal(label, EditorValues.Get<TextLabel>(chest, "_coinsCount").text);
            Assert.Equal(reward, DynamicDataManager.Instance.CoinsCountForLevelVictory);

            // Each call adds the coins again, so a reward of 7 becomes 14. Whoever calls this must
            // do so once per chest and level.
            chest.UpdateCoinsCount();
            Assert.Equal(2 * reward, DynamicDataManager.Instance.CoinsCountForLevelVictory);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void TheLidClosesOverItsClosingTime()
    {
        var chest = ChestScene(OreType.Simple, 1f, 0);
        var pivot = EditorValues.Get<Transform>(chest, "_coverPivot");
        chest.CloseChestCover();
        Runtime.StepSeconds(0.25f);
        // The dot product is the cosine of half the angle between the rotations, so below 0.99
        // means the lid is still more than about 16 degrees open halfway through.
        Assert.True(Quaternion.Dot(pivot.localRotation, Quaternion.Identity) < 0.99f);
        Runtime.StepSeconds(0.26f);
        // By now 0.51 seconds have passed, just over the closing time of 0.5. The absolute value
        // is needed because a quaternion and its negative are the same rotation; the limit allows
        // about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(pivot.localRotation, Quaternion.Identity)) > 0.99999f, $"{pivot.localEulerAngles}");
    }
}
