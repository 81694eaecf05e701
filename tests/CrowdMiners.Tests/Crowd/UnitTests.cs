/*
 * Steps a simulated runtime and checks how crowd units chase their slots, start running, die on
 * obstacles, leave play and switch animation triggers. Tests build a CrowdRig through Rig, or
 * through Lone when one unit and one slot are enough, then advance the runtime and read
 * velocities, slots, the rig's log or pending animator triggers. Units come from rig.Crowd by
 * index, so a unit that will be removed has to be held in a local first. A rig starts with one
 * unit more than StartCrowdSize: with a size of 2 the count is 3, and one death logs "count 2".
 */
using CodeBase.Crowd;

namespace CrowdMiners.Tests.Crowd;

public class UnitTests : GameTest
{
    private CrowdRig Rig(RigSetup setup) => CrowdRig.Build(Runtime, setup);

    /// <summary>A lone unit with the limits at ±3, standing at <paramref name="at"/> and holding a slot at <paramref name="slot"/>.</summary>
    private (UnitController unit, UnitTarget target) Lone(Vector3 at, Vector3 slot)
    {
        var rig = Rig(new RigSetup { DefeatEvent = false });
        var unit = rig.Crowd[0];
        var target = Object.Instantiate(CrowdRig.SlotTemplate(), slot, Quaternion.Identity);
        // The starting unit leaves its present slot before it takes the new one. The body is
        // placed last, so the first step begins from the wanted position with the limits and slot
        // already set.
        unit.UnsetTarget();
        unit.SetLimiters(new Vector3(-3, 0, 0), new Vector3(3, 0, 0));
        unit.SetTarget(target);
        unit.GetComponent<Rigidbody>()!.position = at;
        return (unit, target);
    }

    /// <summary>
    /// Treats the four channel differences as one vector and wants its length below 0.0001, so
    /// alpha counts as much as the colours and float rounding left by a fade does not fail the
    /// test.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
        => Assert.True(new Vector4(expected.r - actual.r, expected.g - actual.g, expected.b - actual.b, expected.a - actual.a).Length() < 1e-4f, $"{actual} is not {expected}");

    private void FixedStep() => Runtime.StepSeconds(Time.fixedDeltaTime);

    /// <summary>
    /// The last two columns are the expected signs of the X and Z velocity. With limits at ±3, a
    /// unit at 3.2 may go back to a slot at 2.5 (-1) but not out to one at 3.5 (0), while from 2.8
    /// it may still head for 3.5 (1). Standing exactly on -3 already counts as being at the limit.
    /// </summary>
    [Theory]
    // At the slot: standing still on both axes.
    [InlineData(1f, 0f, 1f, 0f, 0, 0)]
    // Beyond the right limit, with the slot out there too: no push further right.
    [InlineData(3.2f, 0f, 3.5f, 0f, 0, 0)]
    [InlineData(3.2f, 0f, 2.5f, 0f, -1, 0)]
    [InlineData(2.8f, 0f, 3.5f, 0f, 1, 0)]
    // At the left limit, slot beyond it: no sideways push, forward motion unaffected.
    [InlineData(-3f, 0f, -3.4f, 1f, 0, 1)]
    [InlineData(-2.8f, 0f, -3.4f, 0f, -1, 0)]
    [InlineData(-3.2f, 0f, -2.5f, -1f, 1, -1)]
    public void UnitChasesItsSlotWithinTheSideLimits(float x, float z, float slotX, float slotZ, int sideways, int forward)
    {
        var (unit, _) = Lone(new Vector3(x, 0, z), new Vector3(slotX, 0, slotZ));

        FixedStep();

        var v = unit.GetComponent<Rigidbody>()!.velocity;
        Assert.Equal(sideways, Math.Sign(v.X));
        Assert.Equal(forward, Math.Sign(v.Z));
        Assert.Equal(0f, v.Y);
        // Forward speed is nine times the remaining Z gap: from 0 to a slot at 1 it is 9, and to a
        // slot at -1 it is -9. Sideways speed is checked by sign alone.
        if (forward != 0) Assert.Equal((slotZ - z) * 9f, v.Z, 1);
    }

    [Fact]
    public void AUnitHeldAtTheLimitMovesBackAsSoonAsItsSlotComesInside()
    {
        var (unit, target) = Lone(new Vector3(3.2f, 0, 0), new Vector3(3.5f, 0, 0));
        Runtime.StepSeconds(0.5f);
        // Held means left where it is: the unit is neither drawn out to 3.5 nor pulled back to the
        // limit at 3.
        Assert.Equal(3.2f, unit.transform.position.X, 4);

        // Only the slot's transform moves and SetTarget is not called again, so the unit must
        // follow the slot's current position, not one remembered from when it took the slot.
        target.transform.position = new Vector3(2.5f, 0, 0);
        Runtime.StepSeconds(1f);

        Assert.Equal(2.5f, unit.transform.position.X, 2);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void StartMoveIsRaisedOnTheFirstFrameOnlyWhenNotPaused(bool paused, int raised)
    {
        var rig = Rig(new RigSetup());
        // The starting unit lives through these frames while the game is still paused. Resuming
        // only afterwards is what sets it apart from the unit spawned below.
        Runtime.Step(2);
        if (!paused) rig.Pause.SetResume();
        int seen = 0;
        rig.Generator.SpawnUnits(1);
        // Subscribed after the spawn but before the next step, so a raise on the new unit's first
        // frame is still counted. Stepping three frames then shows that it is not raised again.
        rig.Crowd[1].GetComponent<UnitMovement>()!.StartMove += () => seen++;

        Runtime.Step(3);

        Assert.Equal(raised, seen);
        Assert.Equal(paused, !CrowdRig.AnimatorOf(rig.Crowd[1]).IsTriggerPending(UnitAnimationController.StartRunTrigger));
        // The starting crowd was made paused: it waits for the start of the run.
        Assert.False(CrowdRig.AnimatorOf(rig.Crowd[0]).IsTriggerPending(UnitAnimationController.StartRunTrigger));
        // A direct call sets the run trigger in both cases, even while the game is paused.
        rig.Crowd[0].GetComponent<UnitMovement>()!.StartMovement();
        Assert.True(CrowdRig.AnimatorOf(rig.Crowd[0]).IsTriggerPending(UnitAnimationController.StartRunTrigger));
    }

    [Fact]
    public void TouchingAnObstacleKillsTheUnitFreesItsSlotAndDropsTheCountOnce()
    {
        var rig = Rig(new RigSetup { StartCrowdSize = 2 });
        Runtime.StepSeconds(1f);
        var victim = rig.Crowd[1];
        // Taken before the hit, because the dead unit's GetTarget gives null and the slot could no
        // longer be reached through it.
        var slot = victim.GetTarget()!;
        // Drops what the setup logged, so the log compared below holds just the effects of the
        // hit.
        rig.Log.Clear();

        var obstacle = CrowdRig.Volume(victim.transform.position, new Vector3(0.2f, 1, 0.2f), deadly: true);
        Runtime.StepSeconds(0.2f);

        Assert.Equal(new[] { "count 2" }, rig.Log);
        Assert.DoesNotContain(victim, rig.Crowd);
        Assert.False(slot.IsTrackedTarget);
        Assert.True(slot.CurrentUnitTransform == null);
        Assert.True(victim.GetTarget() == null);
        Assert.True(CrowdRig.AnimatorOf(victim).IsTriggerPending(UnitAnimationController.DeathTrigger));
        Assert.Equal(Vector3.Zero, victim.GetComponent<Rigidbody>()!.velocity);
        // The obstacle itself outlives the hit.
        Assert.True(obstacle);

        // A second obstacle on the dying unit changes nothing.
        CrowdRig.Volume(victim.transform.position, new Vector3(0.3f, 1, 0.3f), deadly: true);
        Runtime.StepSeconds(0.2f);
        Assert.Equal(new[] { "count 2" }, rig.Log);
    }

    [Fact]
    public void ASlotEmptiedByAnObstacleIsRefilledFromOutsideAfterTheQuietTime()
    {
        var rig = Rig(new RigSetup { Radius = 4, StartCrowdSize = 7, MaxCenteringDistance = 0.6f });
        Runtime.StepSeconds(1f);
        // Crowd order gives the roles: index 0 stands in the centre slot, 1 beside it, and 7 is
        // the last of the eight units.
        var (centre, right, outer) = (rig.Crowd[0], rig.Crowd[1], rig.Crowd[7]);

        // Small enough to touch the centre unit and miss its neighbours.
        var obstacle = CrowdRig.Volume(Vector3.Zero, new Vector3(0.1f, 1, 0.1f), deadly: true);
        Runtime.StepSeconds(0.1f);
        Assert.DoesNotContain(centre, rig.Crowd);
        // Cleared away, so the unit pulled into the centre does not run onto it.
        Object.Destroy(obstacle);
        // Only 0.1 s has passed since the obstacle appeared, so the quiet time is not over and the
        // centre slot must still be empty.
        Assert.False(rig.Table[1][0].IsTrackedTarget);

        Runtime.StepSeconds(1f);

        // The gap travels outwards: the neighbour moves into the centre and the outer unit takes
        // Table[2][0]. No unit is added, so the count is 8 - 1 = 7.
        Assert.Same(rig.Table[1][0], right.GetTarget());
        Assert.Same(rig.Table[2][0], outer.GetTarget());
        Assert.Equal(7, rig.Generator.UnitsCount);
    }

    [Fact]
    public void ATriggerWithoutTheObstacleMarkerDoesNothing()
    {
        var rig = Rig(new RigSetup { StartCrowdSize = 2 });
        Runtime.StepSeconds(1f);
        rig.Log.Clear();

        // The same volume size as in the deadly test, so the marker alone makes the difference.
        CrowdRig.Volume(rig.Crowd[1].transform.position, new Vector3(0.2f, 1, 0.2f), deadly: false);
        Runtime.StepSeconds(0.5f);

        Assert.Empty(rig.Log);
        Assert.Equal(3, rig.Generator.UnitsCount);
        Assert.False(CrowdRig.AnimatorOf(rig.Crowd[1]).IsTriggerPending(UnitAnimationController.DeathTrigger));
    }

    [Fact]
    public void ARemovedUnitSetsNoTriggerFadesAloneAndLeavesPlayAfterItsDelay()
    {
        var rig = Rig(new RigSetup { StartCrowdSize = 1 });
        Runtime.StepSeconds(1f);
        var victim = rig.Crowd[1];
        var other = rig.Crowd[0];
        var animator = CrowdRig.AnimatorOf(victim);

        // Removed directly, not by an obstacle. The four components must be off as soon as the
        // call returns, before any step.
        rig.Generator.DestroyUnit(victim);
        Assert.False(victim.enabled);
        Assert.False(victim.GetComponent<UnitMovement>()!.enabled);
        Assert.False(victim.GetComponent<UnitObstacleChecker>()!.enabled);
        Assert.False(CrowdRig.GetterOf(victim).enabled);

        // Under the fade (0.3 s) the colours move; after it all three renderers wear the death colour.
        Runtime.StepSeconds(0.4f);
        Assert.False(animator.IsTriggerPending(UnitAnimationController.DeathTrigger));
        Assert.All(victim.GetComponentsInChildren<SkinnedMeshRenderer>(), r => AssertColor(MinerSetup.DeathColor, r.material.color));
        // The other unit staying white shows that the fade changes the victim's own materials and
        // not ones shared by the crowd.
        Assert.All(other.GetComponentsInChildren<SkinnedMeshRenderer>(), r => AssertColor(Color.white, r.material.color));

        // An obstacle on it now does not remove it a second time.
        CrowdRig.Volume(victim.transform.position, new Vector3(0.2f, 1, 0.2f), deadly: true);
        Runtime.StepSeconds(0.5f);
        Assert.True(victim.gameObject.activeInHierarchy);
        Assert.Equal(1, rig.Generator.UnitsCount);

        // Out of play, kept by the crowd for the next unit it adds.
        Runtime.StepSeconds(0.2f);
        Assert.True(victim);
        Assert.False(victim.gameObject.activeInHierarchy);
        Assert.DoesNotContain(victim, rig.Generator.Units);
    }

    [Fact]
    public void MiningTriggersResetTheOtherStateBeforeSettingTheirOwn()
    {
        var rig = Rig(new RigSetup());
        rig.Pause.SetResume();
        rig.Generator.SpawnUnits(1);
        var unit = rig.Crowd[1];
        var animator = CrowdRig.AnimatorOf(unit);
        Runtime.StepSeconds(0.5f);
        Assert.True(animator.IsTriggerPending(UnitAnimationController.StartRunTrigger));

        // Placed half a unit ahead of the miner. Meeting it must clear the pending run trigger as
        // well as set the attack one, or both would be waiting in the animator together.
        var block = CrowdRig.Block(CodeBase.Resources.OreType.Simple, 100f, unit.transform.position + new Vector3(0, 0, 0.5f), new Vector3(0.3f, 1, 0.3f));
        Runtime.StepSeconds(0.2f);
        Assert.False(animator.IsTriggerPending(UnitAnimationController.StartRunTrigger));
        Assert.True(animator.IsTriggerPending(UnitAnimationController.StartAttackTrigger));

        Object.Destroy(block.gameObject);
        Runtime.StepSeconds(0.2f);
        Assert.False(animator.IsTriggerPending(UnitAnimationController.StartAttackTrigger));
        Assert.True(animator.IsTriggerPending(UnitAnimationController.StartRunTrigger));

        // Takes effect without a step. Finishing changes the animation but does not free the slot,
        // which still points back at this unit.
        unit.GetComponent<UnitMovement>()!.OnFinished();
        Assert.True(animator.IsTriggerPending(UnitAnimationController.StartIdleTrigger));
        Assert.Same(unit.transform, unit.GetTarget()!.CurrentUnitTransform);
    }
}
