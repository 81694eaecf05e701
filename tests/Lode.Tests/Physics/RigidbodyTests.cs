/*
 * Drives rigid bodies through a headless runtime and checks how a body, its transform and the
 * physics queries stay in agreement. A test builds its own runtime, creates objects inside the
 * LoadScene callback, advances time with Step or StepSeconds, then compares positions, rotations
 * or query hits with values worked out from speed and time. Data flows both ways: a step writes
 * the body's place to its transform, while a write to the transform or a parent moves the body.
 * Objects made in the callback are kept in locals, so LoadScene has to come before any use of
 * them.
 */
using System;
using System.Numerics;
using Lode;
using Xunit;

namespace Lode.Tests.Physics
{
    /// <summary>
    /// Expected places are mostly speed times simulated time, so changing a velocity, a start
    /// position or a duration means working out the asserted range again.
    /// </summary>
    public class RigidbodyTests
    {
        [Fact]
        public void The_body_moves_the_transform_by_its_velocity_and_the_write_back_is_no_teleport()
        {
            using var rt = new HeadlessRuntime();
            Rigidbody unit = null!;
            rt.LoadScene(_ => unit = Make.Unit("unit", Vector3.Zero, new Vector3(0, 0, 5)));

            rt.StepSeconds(1f);

            float z = unit.transform.position.Z;
            Assert.Equal(unit.position.Z, z, 4);
            // 50 steps of 0.02 s at 5 units/s; no step lost to a false teleport.
            Assert.InRange(z, 4.9f, 5.01f);
        }

        /// <summary>
        /// Covers a transform write between steps: the body takes the new place but keeps its
        /// velocity.
        /// </summary>
        [Fact]
        public void Writing_the_transform_position_teleports_the_body()
        {
            using var rt = new HeadlessRuntime();
            Rigidbody unit = null!;
            rt.LoadScene(_ => unit = Make.Unit("unit", Vector3.Zero, new Vector3(0, 0, 5)));
            rt.StepSeconds(0.5f);

            unit.transform.position = new Vector3(10, 0, 0);
            // Read before the next step, the body already reports where its transform was put.
            Assert.Equal(new Vector3(10, 0, 0), unit.position);
            rt.StepSeconds(0.2f);

            // X stays at 10 because the velocity has only a Z part. Z restarts from 0 and gains 5
            // * 0.2 = 1, which also shows that the teleport did not clear the velocity.
            Assert.Equal(10f, unit.position.X, 3);
            Assert.InRange(unit.position.Z, 0.9f, 1.1f);
            // The Lode prefix is needed: inside the namespace Lode.Tests.Physics, a bare Physics
            // would name that namespace and not the class.
            Assert.True(Lode.Physics.CheckSphere(unit.position, 0.1f));
            // Without the teleport the body would have gone on to z = 2.5 + 1 = 3.5, so this
            // sphere proves that nothing was left on the old path.
            Assert.False(Lode.Physics.CheckSphere(new Vector3(0, 0, 3.5f), 0.6f));
        }

        [Fact]
        public void Setting_position_teleports_body_and_transform_at_once()
        {
            using var rt = new HeadlessRuntime();
            Rigidbody unit = null!;
            rt.LoadScene(_ => unit = Make.Unit("unit", Vector3.Zero, Vector3.Zero));
            rt.Step();

            unit.position = new Vector3(0, 0, 7);

            Assert.Equal(new Vector3(0, 0, 7), unit.transform.position);
            // No step runs between the set and this query, so the collider has to be found at the
            // new place straight away.
            Assert.True(Lode.Physics.CheckSphere(new Vector3(0, 0, 7), 0.1f));
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void A_frozen_body_keeps_its_rotation(bool freeze)
        {
            using var rt = new HeadlessRuntime();
            Rigidbody rb = null!;
            rt.LoadScene(_ =>
            {
                var go = new GameObject("spinner");
                rb = go.AddComponent<Rigidbody>();
                rb.useGravity = false;
                rb.freezeRotation = freeze;
                go.AddComponent<BoxCollider>();
            });
            // Set once LoadScene has returned, which relies on the callback having run by then;
            // otherwise rb would still be null.
            rb.angularVelocity = new Vector3(0, 2, 0);

            rt.StepSeconds(0.5f);

            // 2 rad/s for 0.5 s is 1 rad, about 57.3 degrees, inside the 50 to 60 allowed for the
            // free body. The frozen body is compared with the identity exactly, so even a slight
            // turn fails.
            var yaw = rb.transform.eulerAngles.Y;
            if (freeze) Assert.Equal(Quaternion.Identity, rb.transform.rotation);
            else Assert.InRange(yaw, 50f, 60f);
        }

        [Theory]
        [InlineData(true, -1f)]
        [InlineData(false, 0f)]
        public void Gravity_pulls_only_bodies_that_use_it(bool useGravity, float sign)
        {
            using var rt = new HeadlessRuntime();
            Rigidbody rb = null!;
            rt.LoadScene(_ =>
            {
                var go = new GameObject("ball");
                rb = go.AddComponent<Rigidbody>();
                rb.useGravity = useGravity;
                go.AddComponent<SphereCollider>();
            });

            rt.StepSeconds(1f);

            // Precision 0 rounds both sides to whole units. The formula gives -4.905, which rounds
            // to -5, and stepping at 0.02 s with the velocity updated first would give about
            // -5.003, also -5. With sign 0 the body must stay within about half a unit of its
            // start.
            Assert.Equal(sign * 9.81f * 0.5f, rb.position.Y, 0);
        }

        [Fact]
        public void A_solid_static_box_stops_a_body_pushed_into_it()
        {
            using var rt = new HeadlessRuntime();
            Rigidbody unit = null!;
            rt.LoadScene(_ =>
            {
                // Scaled: the box's front face is at z = 5 - 1.
                var block = Make.Box("ore", new Vector3(0, 0, 5), Vector3.One);
                block.transform.localScale = new Vector3(2, 2, 2);
                unit = Make.Unit("unit", Vector3.Zero, new Vector3(0, 0, 5));
            });

            rt.StepSeconds(3f);

            // Unhindered, the body would reach z = 15. The range puts its centre 0.45 to 0.7
            // before the face at z = 4; had the scale been ignored, the face would be at 4.5 and
            // the body would stop further on.
            Assert.InRange(unit.position.Z, 3.3f, 3.55f);
            Assert.InRange(unit.position.X, -0.05f, 0.05f);
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void Ignored_layer_pairs_neither_collide_nor_trigger(bool ignore)
        {
            using var rt = new HeadlessRuntime();
            Rigidbody unit = null!;
            BoxCollider zone = null!;
            rt.LoadScene(_ =>
            {
                // Set before the colliders are made, with the layers as (9, 8); the assertion
                // below reads them as (8, 9), so the setting must hold in either order.
                Lode.Physics.IgnoreLayerCollision(9, 8, ignore);
                Make.Box("ore", new Vector3(0, 0, 5), Vector3.One, layer: 8);
                zone = Make.Box("zone", new Vector3(0, 0, 2), Vector3.One, trigger: true, layer: 8);
                unit = Make.Unit("unit", Vector3.Zero, new Vector3(0, 0, 5), layer: 9);
            });

            rt.StepSeconds(2f);

            Assert.Equal(ignore, Lode.Physics.GetIgnoreLayerCollision(8, 9));
            // Two seconds at 5 units/s carry a free body to about z = 10, past the block that
            // spans 4.5 to 5.5. A blocked body stays short of 4.5, so 6 separates the two cases.
            Assert.Equal(ignore, unit.position.Z > 6f);
            // The zone spans z = 1.5 to 2.5, in front of the block, so the body crosses it in both
            // cases; a single log entry is expected when the pair is not ignored.
            Assert.Equal(ignore ? 0 : 1, Make.Log(zone).Count);
            // Queries keep seeing the layer: the matrix is about pairs of colliders only.
            Assert.True(Lode.Physics.Raycast(new Vector3(0, 5, 5), -Vector3.UnitY, 10f, 1 << 8));
        }

        // A body hears of a move from its transform being marked dirty; a parent marks a child with no
        // children of its own without a call, so both kinds of body are moved here.
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void A_body_whose_parent_moves_after_the_write_back_is_teleported_with_it(bool withChild)
        {
            using var rt = new HeadlessRuntime();
            Rigidbody unit = null!;
            GameObject holder = null!;
            rt.LoadScene(_ =>
            {
                holder = new GameObject("holder");
                unit = Make.Unit("unit", Vector3.Zero, new Vector3(0, 0, 5));
                // Passing true keeps the world position, and the holder stands at the origin, so
                // moving the holder to x = 10 later shifts the body by exactly 10.
                unit.transform.SetParent(holder.transform, true);
                if (withChild) new GameObject("child").transform.SetParent(unit.transform, false);
            });
            rt.StepSeconds(0.5f);
            float z = unit.position.Z;

            holder.transform.position = new Vector3(10, 0, 0);
            // Before the next step the body already reports the place its transform was carried to.
            Assert.Equal(10f, unit.position.X, 4);
            rt.Step();

            Assert.InRange(unit.position.X, 9.99f, 10.01f);
            // One 0.02 s step at 5 units/s adds about 0.1, so the body must keep its Z from before
            // the move and not jump back or lose its speed.
            Assert.InRange(unit.position.Z, z, z + 0.2f);
        }

        // The write-back sets a body's place at the top of the tree in one go: its child, its inverse and
        // its turn, all read between steps, must come out as a set position and a refresh give them.
        [Theory]
        [InlineData(0f)]
        [InlineData(90f)]
        public void A_body_written_back_carries_its_child_and_keeps_its_inverse_and_turn(float yaw)
        {
            using var rt = new HeadlessRuntime();
            Rigidbody unit = null!;
            Transform child = null!;
            rt.LoadScene(_ =>
            {
                unit = Make.Unit("unit", Vector3.Zero, new Vector3(0, 0, 5));
                unit.transform.rotation = Quaternions.Euler(0, yaw, 0);
                child = new GameObject("child").transform;
                child.SetParent(unit.transform, false);
                child.localPosition = new Vector3(1, 0, 0);
            });
            var turn = Quaternions.Euler(0, yaw, 0);
            // The child's expected offset in world space. At yaw 90 the local (1, 0, 0) becomes
            // about (0, 0, -1), so a write-back that dropped the turn would put the child in the
            // wrong place.
            var offset = Vector3.Transform(new Vector3(1, 0, 0), turn);

            // Repeated passes matter because the reads below come between steps: a value cached in
            // one pass would be about 0.25 units out in the next, far beyond the 1e-4 tolerance.
            for (int i = 0; i < 5; i++)
            {
                float before = unit.transform.position.Z;
                rt.StepSeconds(0.05f);
                var at = unit.transform.position;
                Assert.True(at.Z > before, $"step {i}: the transform did not follow the body");
                Assert.Equal(unit.position, at);
                Assert.True(Vector3.Distance(at + offset, child.position) < 1e-4f, $"step {i}: child at {child.position}, body at {at}");
                Assert.True(Vector3.Distance(new Vector3(1, 0, 0), unit.transform.InverseTransformPoint(child.position)) < 1e-4f, $"step {i}: stale inverse");
                // The absolute value is taken because a quaternion and its negation describe the
                // same rotation.
                Assert.True(MathF.Abs(Quaternion.Dot(turn, unit.transform.rotation)) > 0.9999f, $"step {i}: turn lost");
            }
        }

        [Fact]
        public void A_static_collider_follows_its_transform_at_the_next_step()
        {
            using var rt = new HeadlessRuntime();
            BoxCollider box = null!;
            rt.LoadScene(_ =>
            {
                var parent = new GameObject("platform");
                box = Make.Box("wall", Vector3.Zero, Vector3.One);
                box.transform.SetParent(parent.transform, true);
            });
            rt.StepSeconds(0.05f);

            box.transform.parent!.position = new Vector3(0, 0, 8);
            // A collider without a body is still found at its old place until a step runs: the
            // near face is at z = -0.5, 4.5 from the ray's start. After the step the face is at
            // 7.5, giving 12.5.
            Assert.True(Lode.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var before));
            Assert.Equal(4.5f, before.distance, 3);

            rt.StepSeconds(0.05f);

            Assert.True(Lode.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var after));
            Assert.Equal(12.5f, after.distance, 3);
            Assert.Null(box.attachedRigidbody);
        }

        [Fact]
        public void Colliders_of_a_disabled_rigid_body_stay_in_place_as_static_ones_and_rejoin_it_when_enabled()
        {
            using var rt = new HeadlessRuntime();
            Rigidbody rb = null!;
            rt.LoadScene(_ => rb = Make.Unit("unit", new Vector3(0, 0, 5), new Vector3(0, 0, 1)));
            var capsule = rb.GetComponent<Collider>()!;

            rb.enabled = false;
            rt.StepSeconds(0.5f);

            Assert.Null(capsule.attachedRigidbody);
            // The body moves at 1 unit/s, so half a second of simulation would have taken it to
            // 5.5 had disabling not held it.
            Assert.Equal(5f, rb.transform.position.Z, 3);
            Assert.True(Lode.Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var hit));
            Assert.Same(capsule, hit.collider);

            rb.enabled = true;
            rt.StepSeconds(0.5f);

            Assert.Same(rb, capsule.attachedRigidbody);
            // Nothing here sets the velocity again, so passing 5.3 shows that it outlasted the
            // disabled time; the full move would end near 5.5.
            Assert.True(rb.position.Z > 5.3f, $"the body moves again, it is at {rb.position}");
        }
    }
}
