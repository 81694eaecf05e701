/*
 * Checks that layer rules decide which overlapping colliders the physics world pairs, and that a
 * change of rule takes effect on objects already in place. Each test sets the ignore matrix and
 * builds its scene inside LoadScene, steps the world, and then reads the pair count, a trigger log
 * or the body's position. The two change tests reach the same outcome by two routes, editing the
 * matrix or moving the unit to another layer. Physics is written in full as Lode.Physics because
 * the enclosing namespace also ends in that name.
 */
using System.Numerics;
using Lode;
using Xunit;

namespace Lode.Tests.Physics
{
    /// <summary>
    /// Pairs that can never collide are kept out of the physics world's pair set, and a pair kept out
    /// comes back as soon as the matrix or a layer lets it meet, even while the two stay overlapping.
    /// </summary>
    public class CollisionMatrixTests
    {
        public enum Other { UnitSameLayer, UnitIgnoredLayer, StaticIgnoredLayer, StaticCollidingLayer, StaticBesideStatic }

        [Theory]
        [InlineData(Other.UnitSameLayer, 1)]
        [InlineData(Other.UnitIgnoredLayer, 0)]
        [InlineData(Other.StaticIgnoredLayer, 0)]
        [InlineData(Other.StaticCollidingLayer, 1)]
        [InlineData(Other.StaticBesideStatic, 0)]
        public void Overlapping_colliders_reach_the_pair_set_only_when_they_can_collide(Other other, int pairs)
        {
            using var rt = new HeadlessRuntime();
            rt.LoadScene(_ =>
            {
                // Set before the colliders are made, so the pair is ignored from the first step.
                Lode.Physics.IgnoreLayerCollision(9, 8, true);
                if (other == Other.StaticBesideStatic) Make.Box("a", Vector3.Zero, Vector3.One, layer: 9);
                else Make.Unit("a", Vector3.Zero, Vector3.Zero, layer: 9);
                // An offset of 0.3 is less than the shapes' width of 1, so they overlap in each
                // case and only layers or being static can keep them apart.
                var at = new Vector3(0.3f, 0, 0);
                switch (other)
                {
                    case Other.UnitSameLayer: Make.Unit("b", at, Vector3.Zero, layer: 9); break;
                    case Other.UnitIgnoredLayer: Make.Unit("b", at, Vector3.Zero, layer: 8); break;
                    case Other.StaticIgnoredLayer: Make.Box("b", at, Vector3.One, layer: 8); break;
                    // Covers both remaining cases: the second box is the same, and only the first
                    // object differs, a unit or a static box.
                    default: Make.Box("b", at, Vector3.One, layer: 9); break;
                }
            });

            rt.StepSeconds(0.1f);

            Assert.Equal(pairs, Engine.World.physics.PotentialPairs);
        }

        public enum Change { Matrix, Layer }

        [Theory]
        [InlineData(Change.Matrix)]
        [InlineData(Change.Layer)]
        public void A_pair_kept_out_enters_once_it_may_meet_while_still_overlapping(Change change)
        {
            using var rt = new HeadlessRuntime();
            Rigidbody unit = null!;
            BoxCollider zone = null!;
            rt.LoadScene(_ =>
            {
                Lode.Physics.IgnoreLayerCollision(9, 8, true);
                zone = Make.Box("zone", Vector3.Zero, new Vector3(3, 3, 3), trigger: true, layer: 8);
                unit = Make.Unit("unit", Vector3.Zero, Vector3.Zero, layer: 9);
            });
            rt.StepSeconds(0.2f);
            // Shows the pair was really kept out, so the single entry expected later must come
            // from the change.
            Assert.Empty(Make.Log(zone));

            // Layer 7 has no ignore rule with the zone's layer 8, so either branch lets the pair
            // meet without anything moving.
            if (change == Change.Matrix) Lode.Physics.IgnoreLayerCollision(9, 8, false);
            else unit.gameObject.layer = 7;
            rt.StepSeconds(0.2f);

            Assert.Equal(new Collider[] { unit.GetComponent<Collider>()! }, Make.Log(zone));
        }

        [Theory]
        [InlineData(Change.Matrix)]
        [InlineData(Change.Layer)]
        public void A_pair_that_met_stops_meeting_once_its_layers_ignore_each_other(Change change)
        {
            using var rt = new HeadlessRuntime();
            Rigidbody unit = null!;
            rt.LoadScene(_ =>
            {
                Lode.Physics.IgnoreLayerCollision(7, 8, true);
                Make.Box("wall", new Vector3(0, 0, 2), Vector3.One, layer: 8);
                unit = Make.Unit("unit", Vector3.Zero, new Vector3(0, 0, 5), layer: 9);
            });
            rt.StepSeconds(1f);
            // The wall's near face is at z 1.5 and the capsule's radius is 0.5, so the unit stops
            // near z 1; unhindered it would be near 5.
            Assert.InRange(unit.position.Z, 0.9f, 1.1f);

            if (change == Change.Matrix) Lode.Physics.IgnoreLayerCollision(9, 8, true);
            else unit.gameObject.layer = 7;
            rt.StepSeconds(1f);

            // The Mover keeps setting a speed of 5, so once freed the unit goes from about z 1 to
            // about 6, beyond the wall's far face at 2.5.
            Assert.True(unit.position.Z > 4f, $"the unit stayed at z = {unit.position.Z}");
        }
    }
}
