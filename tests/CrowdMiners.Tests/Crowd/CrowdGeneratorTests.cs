/*
 * Checks how a crowd fills, empties, closes up and upgrades its formation of slots. A test builds
 * a bare scene through CrowdRig, drives the CrowdGenerator directly, and compares the rig's log,
 * the crowd list and the slot table. Time moves only when a test steps the runtime, so assertions
 * made before a step see spawned units still at the origin and the pull-in pass not yet run. Ring
 * 1 is the centre slot and ring 2 holds six slots, so Radius 3 has room for seven units. Stored
 * player data starts at one unit with force 1 unless a test writes it.
 */
using CodeBase.Crowd;
using CustomTools.Data;

namespace CrowdMiners.Tests.Crowd;

public class CrowdGeneratorTests : GameTest
{
    private CrowdRig Rig(RigSetup setup, Action<CrowdRig>? beforeAwake = null) => CrowdRig.Build(Runtime, setup, beforeAwake);

    /// <summary>
    /// Builds the log lines the rig writes for count changes, so Counts(6, 7) matches "count 6",
    /// "count 7".
    /// </summary>
    private static string[] Counts(params int[] counts) => counts.Select(n => "count " + n).ToArray();

    /// <summary>
    /// Stored and own size are added and then cut to the room: 2 + 10 is 12, but Radius 3 leaves 7.
    /// With 0 + 0 the expected range is empty, so the log must be empty too, without even a "count
    /// 0".
    /// </summary>
    [Theory]
    [InlineData(1, 4, 3, 5)]
    [InlineData(3, 0, 3, 3)]
    [InlineData(2, 10, 3, 7)]
    [InlineData(0, 0, 3, 0)]
    public void StartingCrowdIsStoredSizePlusOwnSizeInTheInnermostSlots(int stored, int own, int radius, int expected)
    {
        Preferences.SetInt(PlayerDataManager.StartUnitsCountKey, stored);
        var rig = Rig(new RigSetup { Radius = radius, StartCrowdSize = own });

        Assert.Equal(expected, rig.Generator.UnitsCount);
        Assert.Equal(Counts(Enumerable.Range(1, expected).ToArray()), rig.Log);
        // Entry 0 of the table is skipped because ring numbers start at 1. Flattening the rest
        // gives the fill order, from the centre outwards.
        var filled = rig.Table.Skip(1).SelectMany(r => r).Take(expected).ToList();
        Assert.Equal(filled, rig.Crowd.Select(u => u.GetTarget()));
        Assert.All(rig.Crowd, u => Assert.Same(rig.Generator, u.CrowdGenerator));
        Assert.All(rig.Crowd, u => Assert.Same(rig.Units, u.transform.parent));
        Assert.All(rig.Crowd, u => Assert.Equal(Vector3.Zero, u.transform.position));
    }

    [Fact]
    public void DefaultStartOfFiveTakesTheCentreAndTheFirstFourSlotsOfRingTwoAndEveryUnitRunsToItsSlot()
    {
        var rig = Rig(new RigSetup { StartCrowdSize = 4 });
        Assert.Equal(new[] { (1, 0), (2, 0), (2, 1), (2, 2), (2, 3) }, rig.Places());

        Runtime.StepSeconds(1.5f);

        Assert.All(rig.Crowd, u => Assert.True(Vector3.Distance(u.GetTarget()!.transform.position, u.transform.position) < 1e-3f));
        Assert.All(rig.Crowd, u => Assert.True(u.GetTarget()!.IsTrackedTarget));
        Assert.All(rig.Crowd, u => Assert.Same(u.transform, u.GetTarget()!.CurrentUnitTransform));
    }

    /// <summary>
    /// Five units stand in seven slots, so the request for 10 creates two and logs 6 and 7. The
    /// requests for 3 and for 0 then create nothing and log nothing.
    /// </summary>
    [Fact]
    public void SpawnBeyondCapacityCreatesOnlyTheFreeSlotsWorth()
    {
        var rig = Rig(new RigSetup { Radius = 3, StartCrowdSize = 4 });
        rig.Log.Clear();

        rig.Generator.SpawnUnits(10);
        rig.Generator.SpawnUnits(3);
        rig.Generator.SpawnUnits(0);

        Assert.Equal(7, rig.Generator.UnitsCount);
        Assert.Equal(Counts(6, 7), rig.Log);
        Assert.Equal(rig.Table[2].Skip(4), rig.Crowd.Skip(5).Select(u => u.GetTarget()));
    }

    /// <summary>
    /// Which units go is random, so the test works out the removed set by comparison instead of
    /// naming units. Seven minus three leaves four held slots, which shows that a removed unit
    /// gives its slot back at once, with no frame stepped.
    /// </summary>
    [Fact]
    public void DestroyUnitsRemovesDistinctRandomUnitsAndKeepsTheOthersInOrder()
    {
        var rig = Rig(new RigSetup { Radius = 3, StartCrowdSize = 6 });
        var before = rig.Crowd.ToList();
        rig.Log.Clear();

        rig.Generator.DestroyUnits(3);

        Assert.Equal(Counts(6, 5, 4), rig.Log);
        var removed = before.Except(rig.Crowd).ToList();
        Assert.Equal(3, removed.Count);
        Assert.All(removed, u => Assert.False(u.enabled));
        Assert.Equal(before.Where(u => !removed.Contains(u)), rig.Crowd);
        Assert.Equal(4, rig.Table.Skip(1).SelectMany(r => r).Count(t => t.IsTrackedTarget));
    }

    /// <summary>
    /// Two units face a request for three. The first removal logs 1, the second raises defeat and
    /// then logs 0, and the surplus request is dropped. Later removals from the empty crowd and
    /// five more frames must add nothing to the log.
    /// </summary>
    [Fact]
    public void RemovingMoreThanTheCrowdRaisesDefeatOnceBeforeTheCountOfZero()
    {
        var rig = Rig(new RigSetup { StartCrowdSize = 1 });
        rig.Log.Clear();

        rig.Generator.DestroyUnits(3);
        rig.Generator.DestroyUnits(1);
        rig.Generator.DestroyUnits(0);
        Runtime.Step(5);

        Assert.Equal(new[] { "count 1", "defeat", "count 0" }, rig.Log);
        Assert.Equal(0, rig.Generator.UnitsCount);
        Assert.True(rig.Generator.GetCrowdCenter() == null);
    }

    [Fact]
    public void WithoutADefeatEventTheLastRemovalOnlyReportsZero()
    {
        var rig = Rig(new RigSetup { DefeatEvent = false });
        rig.Log.Clear();

        rig.Generator.DestroyUnits(1);

        Assert.Equal(Counts(0), rig.Log);
    }

    [Fact]
    public void PullInWaitsForTheQuietTimeAndEveryRemovalRestartsIt()
    {
        // Radius 4, 8 units: the centre, all of ring 2, and the first slot of ring 3 at (1, 0).
        var rig = Rig(new RigSetup { Radius = 4, StartCrowdSize = 7, MaxCenteringDistance = 0.6f });
        Runtime.StepSeconds(1.5f);
        var outer = rig.Crowd[7];
        var right = rig.Crowd[1];

        // Removal shifts the list: after the centre unit goes, index 5 below is the unit that was
        // at index 6, in the last slot of ring 2.
        rig.Generator.DestroyUnit(rig.Crowd[0]);
        Runtime.Step(20);
        rig.Generator.DestroyUnit(rig.Crowd[5]);
        // The quiet time of 0.51 s is 30.6 frames, so the pass falls on frame 31 after the latest
        // removal. These 30 frames end 50 frames after the first removal, so without the restart
        // the pass would already have run.
        Runtime.Step(30);
        Assert.Equal((2, 0), (right.GetTarget()!.RingNumber, rig.SlotIndex(right)));
        Assert.False(rig.Table[1][0].IsTrackedTarget);

        Runtime.Step(1);

        // One pass: the first ring 2 unit moves to the centre, then the ring 3 unit fills its slot.
        Assert.Same(rig.Table[1][0], right.GetTarget());
        Assert.Same(rig.Table[2][0], outer.GetTarget());
        Assert.False(rig.Table[3][0].IsTrackedTarget);
        Assert.Same(right.transform, rig.Table[1][0].CurrentUnitTransform);

        // Settled again: nothing moves without a new removal.
        var places = rig.Places();
        Runtime.StepSeconds(1f);
        Assert.Equal(places, rig.Places());
    }

    /// <summary>
    /// Both units are 0.5 from the centre, and the exact equality check makes sure this is a real
    /// tie. The unit earlier in the crowd list must win it. The 0.6 s step outlasts the 0.51 s
    /// quiet time.
    /// </summary>
    [Fact]
    public void AFreeCentreGoesToTheEarlierOfTwoEquallyNearUnits()
    {
        var rig = Rig(new RigSetup { Radius = 3, StartCrowdSize = 6 });
        Runtime.StepSeconds(1.5f);
        var right = rig.Crowd[1];
        var left = rig.Crowd[2];
        Assert.Equal(Vector3.Distance(right.transform.position, Vector3.Zero), Vector3.Distance(left.transform.position, Vector3.Zero));

        rig.Generator.DestroyUnit(rig.Crowd[0]);
        Runtime.StepSeconds(0.6f);

        Assert.Same(rig.Table[1][0], right.GetTarget());
        Assert.Same(rig.Table[2][1], left.GetTarget());
        Assert.False(rig.Table[2][0].IsTrackedTarget);
    }

    /// <summary>
    /// The reach of 0.45 is just short of the 0.5 between the centre and ring 2. The outer unit at
    /// 0.05 is within reach but two rings away, so it must not skip a ring. Eight units less one
    /// leave seven held slots.
    /// </summary>
    [Fact]
    public void ASlotWithNoUnitOfTheNextRingInReachStaysFreeEvenWithACloserOuterUnit()
    {
        var rig = Rig(new RigSetup { Radius = 4, StartCrowdSize = 7, MaxCenteringDistance = 0.45f });
        Runtime.StepSeconds(1.5f);
        var outer = rig.Crowd[7];

        rig.Generator.DestroyUnit(rig.Crowd[0]);
        Runtime.Step(30);
        // The ring 3 unit is put next to the free centre just before the pass; ring 2 is 0.5 away.
        outer.transform.position = new Vector3(0.05f, 0, 0);
        Runtime.Step(1);

        Assert.False(rig.Table[1][0].IsTrackedTarget);
        Assert.Same(rig.Table[3][0], outer.GetTarget());
        Assert.Equal(7, rig.Table.Skip(1).SelectMany(r => r).Count(t => t.IsTrackedTarget));
    }

    /// <summary>
    /// Starting from one unit, the table { 2, 3 } gives 1 + 2 = 3, then 3 + 3 = 6, then 9 by using
    /// the last entry again. The live crowd and the stored count rise together, and Radius 5 leaves
    /// room for nine.
    /// </summary>
    [Fact]
    public void CountUpgradeAddsTheTableEntryOfTheStoredLevelAndRepeatsTheLastOne()
    {
        var settings = new CrowdUpgradeSettings();
        EditorValues.Set(settings, "_addedEffectsFromCountUpgrade", new[] { 2, 3 });
        var rig = Rig(new RigSetup { Radius = 5, Upgrades = settings });
        var data = PlayerDataManager.Instance;

        var seen = new List<(int units, int stored, int level)>();
        for (int i = 0; i < 3; i++)
        {
            rig.Generator.SpawnUnitsAfterUpgrade();
            seen.Add((rig.Generator.UnitsCount, data.StartUnitsCount, data.CountUnitsUpgradeLevel));
        }

        Assert.Equal(new[] { (3, 3, 1), (6, 6, 2), (9, 9, 3) }, seen);
    }

    /// <summary>
    /// The single entry 0.5 is used twice, taking the stored force from 1 to 1.5 and then 2. A unit
    /// takes its force when it is created, so the first one keeps 1 while the one spawned
    /// afterwards digs with 2.
    /// </summary>
    [Fact]
    public void ForceUpgradeChangesOnlyTheStoredForceAndUnitsMadeAfterIt()
    {
        var settings = new CrowdUpgradeSettings();
        EditorValues.Set(settings, "_addedEffectsFromForceUpgrade", new[] { 0.5f });
        var rig = Rig(new RigSetup { Upgrades = settings });
        var data = PlayerDataManager.Instance;
        var first = rig.Crowd[0];

        rig.Generator.SetNewForceAfterUpgrade();
        Assert.Equal((1.5f, 1), (data.StartUnitsForce, data.ForceUnitsUpgradeLevel));
        rig.Generator.SetNewForceAfterUpgrade();
        Assert.Equal((2f, 2), (data.StartUnitsForce, data.ForceUnitsUpgradeLevel));
        rig.Generator.SpawnUnits(1);

        Assert.Equal(1f, CrowdRig.GetterOf(first).DigForce);
        Assert.Equal(2f, CrowdRig.GetterOf(rig.Crowd[1]).DigForce);
    }

    [Fact]
    public void CrowdCentreIsTheUnitInTheInnermostHeldSlot()
    {
        var rig = Rig(new RigSetup { StartCrowdSize = 2 });
        Assert.Same(rig.Crowd[0].transform, rig.Generator.GetCrowdCenter());

        // The list shifts after the first call, so index 0 names a different unit the second time:
        // first the centre unit, then the one in the first slot of ring 2. No frame is stepped, so
        // no pull-in can refill those slots.
        rig.Generator.DestroyUnit(rig.Crowd[0]);
        rig.Generator.DestroyUnit(rig.Crowd[0]);

        // Centre and the first slot of ring 2 are free; the second slot of ring 2 is held.
        Assert.Same(rig.Table[2][1], rig.Crowd[0].GetTarget());
        Assert.Same(rig.Crowd[0].transform, rig.Generator.GetCrowdCenter());
    }

    /// <summary>
    /// Seven units are made under a right limit of 0.2, then the limits are widened and an eighth
    /// is spawned into the first slot of ring 3.
    /// </summary>
    [Fact]
    public void LimitsReachOnlyUnitsCreatedAfterThem()
    {
        var rig = Rig(new RigSetup { Radius = 4, StartCrowdSize = 6, Right = new Vector3(0.2f, 0, 0) });
        rig.Generator.SetLimiters(new Vector3(-5, 0, 0), new Vector3(5, 0, 0));
        rig.Generator.SpawnUnits(1);
        Runtime.StepSeconds(1.5f);

        // The old unit for the slot at x = 0.5 stopped at the old right limit; the new one reaches x = 1.
        Assert.InRange(rig.Crowd[1].transform.position.X, 0.19f, 0.3f);
        Assert.Equal(1f, rig.Crowd[7].transform.position.X, 2);
    }
}
