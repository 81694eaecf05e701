/*
 * Checks which trigger entries the physics step reports, to whom and in what order. A test builds
 * its scene inside LoadScene on a HeadlessRuntime, where Make.Box places still colliders and
 * Make.Unit places rigid bodies that a Mover drives at a given velocity. It then steps the
 * simulation and reads Make.Log, the list of colliders that one object was told had entered. An
 * entry is heard on both sides, so the logs of zone and unit are checked against each other.
 * Repeats stay in a log, which is why its length counts entries.
 */
using System.Collections.Generic;
using System.Numerics;
using Lode;
using Xunit;

namespace Lode.Tests.Physics
{
    public class TriggerTests
    {
        /// <summary>
        /// Unhindered, the unit covers 5 * 2.5 = 12.5 m, and the gate fills z 4.5 to 5.5. A place
        /// beyond 9 therefore shows that it went right through, and the one-item logs show that the
        /// steps spent overlapping added no further entries.
        /// </summary>
        [Fact]
        public void A_body_running_through_a_static_trigger_enters_it_once_and_both_sides_hear_of_it()
        {
            using var rt = new HeadlessRuntime();
            BoxCollider gate = null!;
            Rigidbody unit = null!;
            rt.LoadScene(_ =>
            {
                gate = Make.Box("gate", new Vector3(0, 0, 5), new Vector3(4, 4, 1), trigger: true);
                unit = Make.Unit("unit", Vector3.Zero, new Vector3(0, 0, 5));
            });

            rt.StepSeconds(2.5f);

            var unitCollider = unit.GetComponent<Collider>()!;
            Assert.Equal(new Collider[] { unitCollider }, Make.Log(gate));
            Assert.Equal(new Collider[] { gate }, Make.Log(unit));
            Assert.True(unit.position.Z > 9f, $"the trigger must not stop the body, it is at {unit.position}");
        }

        /// <summary>
        /// The roles are swapped here: the moving side is the trigger and the still wall is solid.
        /// The kinematic flag runs the same path with both kinds of body, since the entry must not
        /// depend on which kind carries the trigger.
        /// </summary>
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void A_moving_trigger_enters_a_static_solid_collider_and_passes_through(bool kinematic)
        {
            using var rt = new HeadlessRuntime();
            BoxCollider wall = null!;
            Rigidbody probe = null!;
            rt.LoadScene(_ =>
            {
                wall = Make.Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
                probe = Make.Unit("probe", Vector3.Zero, new Vector3(0, 0, 5), trigger: true, kinematic: kinematic);
            });

            rt.StepSeconds(2.5f);

            Assert.Equal(new Collider[] { probe.GetComponent<Collider>()! }, Make.Log(wall));
            Assert.Single(Make.Log(probe));
            Assert.True(probe.position.Z > 9f, $"a trigger makes no contact force, the probe is at {probe.position}");
        }

        [Fact]
        public void A_static_trigger_moved_by_code_onto_a_resting_body_enters_it()
        {
            using var rt = new HeadlessRuntime();
            BoxCollider zone = null!;
            Rigidbody unit = null!;
            rt.LoadScene(_ =>
            {
                zone = Make.Box("zone", new Vector3(20, 0, 0), new Vector3(2, 2, 2), trigger: true);
                unit = Make.Unit("unit", Vector3.Zero, Vector3.Zero);
            });
            // These steps run while the zone is still 20 m away, and the empty log proves that the
            // entry found later comes from the move alone.
            rt.StepSeconds(0.2f);
            Assert.Empty(Make.Log(zone));

            // Only the transform is written and neither object has a velocity, so the physics step
            // must pick up the new place itself and notice the overlap with a body that has been
            // at rest.
            zone.transform.position = Vector3.Zero;
            rt.StepSeconds(0.2f);

            Assert.Single(Make.Log(zone));
            Assert.Single(Make.Log(unit));
        }

        [Fact]
        public void Each_entering_pair_counts_once_while_it_stays_and_again_after_leaving()
        {
            using var rt = new HeadlessRuntime();
            BoxCollider zone = null!;
            Rigidbody a = null!, b = null!;
            rt.LoadScene(_ =>
            {
                zone = Make.Box("zone", new Vector3(0, 0, 3), new Vector3(10, 4, 2), trigger: true);
                a = Make.Unit("a", new Vector3(-2, 0, 0), new Vector3(0, 0, 3));
                b = Make.Unit("b", new Vector3(2, 0, 0), new Vector3(0, 0, 3));
            });
            // The zone fills z 2 to 4, and both units start at the same depth and speed, so
            // waiting for one is enough. They are stopped at its middle, because another second at
            // 3 m/s would carry them out to about z 6.
            rt.StepUntil(() => a.position.Z >= 3f);
            a.GetComponent<Mover>()!.velocity = Vector3.Zero;
            b.GetComponent<Mover>()!.velocity = Vector3.Zero;
            rt.StepSeconds(1f);

            Assert.Equal(2, Make.Log(zone).Count);
            Assert.Single(Make.Log(a));
            Assert.Single(Make.Log(b));

            // A step has to run between the two moves: the pair must be seen apart before it can
            // enter again. At z -5 the unit is 7 m short of the zone's near face.
            a.transform.position = new Vector3(-2, 0, -5);
            rt.StepSeconds(0.1f);
            a.transform.position = new Vector3(-2, 0, 3);
            rt.StepSeconds(0.1f);

            // The return adds one entry for this pair only: the zone goes from 2 to 3 and a from 1
            // to 2, while b, which never left, stays at 1.
            Assert.Equal(3, Make.Log(zone).Count);
            Assert.Equal(2, Make.Log(a).Count);
            Assert.Single(Make.Log(b));
        }

        [Fact]
        public void A_collider_on_a_child_reports_to_its_own_object_and_to_the_object_of_its_rigid_body()
        {
            using var rt = new HeadlessRuntime();
            BoxCollider zone = null!;
            GameObject root = null!, child = null!;
            rt.LoadScene(_ =>
            {
                zone = Make.Box("zone", new Vector3(0, 0, 4), new Vector3(4, 4, 1), trigger: true);
                // The root carries the rigid body but no collider of its own, so whatever its log
                // holds must have come through the child's sphere. The child has a log too, to
                // show that it is told as well.
                root = new GameObject("crowd");
                var rb = root.AddComponent<Rigidbody>();
                rb.useGravity = false;
                root.AddComponent<Mover>().velocity = new Vector3(0, 0, 5);
                root.AddComponent<TriggerLog>();
                child = new GameObject("feet");
                child.transform.SetParent(root.transform, false);
                child.transform.localPosition = new Vector3(0, 0, 1);
                child.AddComponent<SphereCollider>().radius = 0.25f;
                child.AddComponent<TriggerLog>();
            });

            rt.StepSeconds(1.5f);

            Assert.Equal(new Collider[] { zone }, Make.Log(root.transform));
            Assert.Equal(new Collider[] { zone }, Make.Log(child.transform));
            // The zone hears of the collider that touched it, the child's, and not of the root
            // that owns the body.
            Assert.Equal(new Collider[] { child.GetComponent<Collider>()! }, Make.Log(zone));
            Assert.Same(root.GetComponent<Rigidbody>(), child.GetComponent<Collider>()!.attachedRigidbody);
        }

        /// <summary>
        /// The line's first entry switches its collider off while the second unit's entry from the
        /// same step is still to be told. That one must be dropped on both sides, so the line and
        /// the two units together hold one entry each way.
        /// </summary>
        [Fact]
        public void A_trigger_disabled_by_the_first_entry_drops_the_other_entries_of_the_same_step()
        {
            using var rt = new HeadlessRuntime();
            BoxCollider line = null!;
            Rigidbody a = null!, b = null!;
            rt.LoadScene(_ =>
            {
                line = Make.Box("finish", new Vector3(0, 0, 3), new Vector3(10, 4, 0.5f), trigger: true);
                line.gameObject.AddComponent<DisableOnEnter>().target = line;
                // Side by side: both reach the line in the same step.
                a = Make.Unit("a", new Vector3(-2, 0, 0), new Vector3(0, 0, 4));
                b = Make.Unit("b", new Vector3(2, 0, 0), new Vector3(0, 0, 4));
            });

            rt.StepSeconds(2f);

            Assert.Single(Make.Log(line));
            // The sum leaves open which unit was heard; the order is settled by the tests of order
            // below.
            Assert.Equal(1, Make.Log(a).Count + Make.Log(b).Count);
            Assert.False(line.enabled);
        }

        // Jitter2 meets the pairs of a step in the order of its pair set, whose slots follow the
        // process's random hash seed; a shuffled order fails this almost surely (1 in 12! passes).
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void Entries_of_one_step_are_heard_in_the_order_their_colliders_came_into_the_world(bool unitFirst)
        {
            using var rt = new HeadlessRuntime();
            var zones = new List<Collider>();
            Rigidbody unit = null!;
            rt.LoadScene(_ =>
            {
                // Making the unit before or after the zones changes its own place in the order but
                // not theirs, so the expected list is the same in both cases.
                if (unitFirst) unit = Make.Unit("unit", new Vector3(0, 0, -3), new Vector3(0, 0, 6));
                // Twelve thin gates side by side in depth: the unit reaches all of them in one step.
                for (int i = 0; i < 12; i++)
                    zones.Add(Make.Box("zone" + i, new Vector3(0, 0, 0.01f * i), new Vector3(4, 4, 0.2f), trigger: true));
                if (!unitFirst) unit = Make.Unit("unit", new Vector3(0, 0, -3), new Vector3(0, 0, 6));
            });

            rt.StepUntil(() => Make.Log(unit).Count > 0, 200);
            rt.Step();

            // Comparing whole lists makes a missing, repeated or swapped zone fail alike.
            Assert.Equal(zones, Make.Log(unit));
        }

        /// <summary>
        /// Both units are 3 m from the line at the same speed, so only the order of making can
        /// decide. Swapping that order while the places stay the same rules out a winner picked by
        /// side: with leftFirst false, right is made first and must be the one logged.
        /// </summary>
        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void Of_two_units_reaching_a_one_shot_trigger_in_the_same_step_the_first_made_takes_it(bool leftFirst)
        {
            using var rt = new HeadlessRuntime();
            BoxCollider line = null!;
            Rigidbody left = null!, right = null!;
            rt.LoadScene(_ =>
            {
                line = Make.Box("gate", new Vector3(0, 0, 3), new Vector3(10, 4, 0.5f), trigger: true);
                line.gameObject.AddComponent<DisableOnEnter>().target = line;
                if (leftFirst) left = Make.Unit("left", new Vector3(-2, 0, 0), new Vector3(0, 0, 4));
                right = Make.Unit("right", new Vector3(2, 0, 0), new Vector3(0, 0, 4));
                if (!leftFirst) left = Make.Unit("left", new Vector3(-2, 0, 0), new Vector3(0, 0, 4));
            });

            rt.StepSeconds(2f);

            var first = leftFirst ? left : right;
            Assert.Equal(new Collider[] { first.GetComponent<Collider>()! }, Make.Log(line));
        }
    }
}
