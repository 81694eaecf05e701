/*
 * Checks that a disabled or destroyed collider drops out of triggers, contacts and queries, and
 * that enabling one again counts as a fresh meeting. The scenes come from Make, whose boxes and
 * units carry a trigger log and whose units are driven at a constant velocity without gravity.
 * Tests on triggers and contacts step the world after each change, while the query test asks
 * straight after disabling, with no step between.
 */
using System.Numerics;
using Lode;
using Xunit;

namespace Lode.Tests.Physics
{
    public class DisabledColliderTests
    {
        [Fact]
        public void A_disabled_trigger_reports_nothing_and_enabled_again_over_a_body_counts_a_new_entry()
        {
            using var rt = new HeadlessRuntime();
            BoxCollider zone = null!;
            Rigidbody unit = null!;
            rt.LoadScene(_ =>
            {
                zone = Make.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
                unit = Make.Unit("unit", Vector3.Zero, Vector3.Zero);
            });
            rt.StepSeconds(0.2f);
            Assert.Single(Make.Log(zone));

            zone.enabled = false;
            rt.StepSeconds(0.2f);
            // The unit never leaves the zone, so the count staying at 1 shows that disabling adds
            // no entry.
            Assert.Single(Make.Log(zone));

            zone.enabled = true;
            rt.StepSeconds(0.2f);
            Assert.Equal(2, Make.Log(zone).Count);
            // Both sides hear of each entry, so the unit's log grows in step with the zone's.
            Assert.Equal(2, Make.Log(unit).Count);
        }

        [Fact]
        public void Disabling_and_enabling_within_one_frame_still_counts_a_new_entry()
        {
            using var rt = new HeadlessRuntime();
            BoxCollider zone = null!;
            rt.LoadScene(_ =>
            {
                zone = Make.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
                Make.Unit("unit", Vector3.Zero, Vector3.Zero);
            });
            rt.StepSeconds(0.2f);

            zone.enabled = false;
            // No step runs between the two assignments, so comparing the enabled state from one
            // step to the next would show no change; the second entry must still be counted.
            zone.enabled = true;
            rt.StepSeconds(0.2f);

            Assert.Equal(2, Make.Log(zone).Count);
        }

        [Theory]
        [InlineData(true, 3.5f)]
        [InlineData(false, 9f)]
        public void Only_an_enabled_solid_box_stops_a_body(bool enabled, float expectedZ)
        {
            using var rt = new HeadlessRuntime();
            Rigidbody unit = null!;
            rt.LoadScene(_ =>
            {
                var wall = Make.Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 2));
                wall.enabled = enabled;
                unit = Make.Unit("unit", Vector3.Zero, new Vector3(0, 0, 5));
            });

            rt.StepSeconds(2f);

            // The wall spans z 4 to 6 and the capsule's radius is 0.5, so the unit stops near 3.5.
            // With the wall disabled, 2 seconds at speed 5 take it to about 10.
            if (enabled) Assert.InRange(unit.position.Z, 3.3f, 3.55f);
            else Assert.True(unit.position.Z > expectedZ, $"nothing stops the unit, yet it is at {unit.position}");
        }

        [Fact]
        public void Queries_do_not_see_a_disabled_collider()
        {
            using var rt = new HeadlessRuntime();
            BoxCollider near = null!, far = null!;
            rt.LoadScene(_ =>
            {
                near = Make.Box("near", new Vector3(0, 0, 3), Vector3.One);
                far = Make.Box("far", new Vector3(0, 0, 6), Vector3.One);
            });
            rt.Step();

            near.enabled = false;

            Assert.True(Lode.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
            // The near box's face at z 2.5 would be met first, so hitting the far box proves the
            // near one is skipped.
            Assert.Same(far, hit.collider);
            // The sphere reaches only to z 4 and the far box starts at 5.5, so nothing but the
            // disabled box could be found here.
            Assert.Empty(Lode.Physics.OverlapSphere(new Vector3(0, 0, 3), 1f));
        }

        [Fact]
        public void A_destroyed_object_takes_its_body_out_of_the_world()
        {
            using var rt = new HeadlessRuntime();
            Rigidbody blocker = null!, runner = null!;
            rt.LoadScene(_ =>
            {
                // Being kinematic, the blocker is not pushed along by the runner. Two capsules of
                // radius 0.5 touch at a distance of 1, which holds the runner near z 4.
                blocker = Make.Unit("blocker", new Vector3(0, 0, 5), Vector3.Zero, kinematic: true);
                runner = Make.Unit("runner", Vector3.Zero, new Vector3(0, 0, 5));
            });
            rt.StepSeconds(2f);
            Assert.True(runner.position.Z < 4.1f, $"the kinematic blocker should hold the runner, it is at {runner.position}");

            Object.Destroy(blocker.gameObject);
            rt.StepSeconds(2f);

            // From about z 4, two more seconds at speed 5 lead to about 14, so passing 8 means the
            // blocker's body no longer stands in the way.
            Assert.True(runner.position.Z > 8f, $"the runner should be free, it is at {runner.position}");
            Assert.DoesNotContain(Lode.Physics.OverlapSphere(new Vector3(0, 0, 5), 0.4f), c => c.name == "blocker");
        }
    }
}
