using System.Linq;
using System.Numerics;
using Lode;
using Xunit;

namespace Lode.Tests.Physics
{
    public class QueryTests
    {
        private const int OreLayer = 8;

        /// <summary>A plain block at z 3 (front face 2.5) and an ore block at z 6 (front face 5.5), plus a trigger at z 1.</summary>
        private static (BoxCollider plain, BoxCollider ore, BoxCollider trigger) Row(HeadlessRuntime rt)
        {
            BoxCollider plain = null!, ore = null!, trigger = null!;
            rt.LoadScene(_ =>
            {
                LayerMask.SetLayerName(OreLayer, "Ore");
                plain = Make.Box("plain", new Vector3(0, 0, 3), Vector3.One);
                ore = Make.Box("ore", new Vector3(0, 0, 6), Vector3.One, layer: OreLayer);
                trigger = Make.Box("gate", new Vector3(0, 0, 1), new Vector3(1, 1, 0.2f), trigger: true);
            });
            rt.Step();
            return (plain, ore, trigger);
        }

        [Fact]
        public void A_sphere_cast_with_a_layer_mask_hits_only_colliders_on_those_layers()
        {
            using var rt = new HeadlessRuntime();
            var (plain, ore, _) = Row(rt);

            Assert.True(Lode.Physics.SphereCast(Vector3.Zero, 0.1f, Vector3.UnitZ, out var any, 10f, Lode.Physics.AllLayers));
            Assert.Same(plain, any.collider);

            Assert.True(Lode.Physics.SphereCast(Vector3.Zero, 0.1f, Vector3.UnitZ, out var hit, 10f, LayerMask.GetMask("Ore")));
            Assert.Same(ore, hit.collider);
            Assert.Same(ore.transform, hit.transform);
            Assert.Equal(5.4f, hit.distance, 3);
            Assert.Equal(5.5f, hit.point.Z, 3);
            Assert.Equal(-1f, hit.normal.Z, 3);
        }

        [Theory]
        [InlineData(5.3f, false)]
        [InlineData(5.5f, true)]
        public void A_sphere_cast_reaches_no_further_than_its_distance(float maxDistance, bool hits)
        {
            using var rt = new HeadlessRuntime();
            Row(rt);
            Assert.Equal(hits, Lode.Physics.SphereCast(Vector3.Zero, 0.1f, Vector3.UnitZ, out _, maxDistance, 1 << OreLayer));
        }

        [Theory]
        [InlineData(3.3f, false)]
        [InlineData(3.6f, true)]
        [InlineData(float.PositiveInfinity, true)]
        public void A_slanted_sphere_cast_through_a_crowd_on_other_layers_finds_the_block_on_its_layer(float maxDistance, bool hits)
        {
            using var rt = new HeadlessRuntime();
            BoxCollider ore = null!;
            rt.LoadScene(_ =>
            {
                LayerMask.SetLayerName(OreLayer, "Ore");
                // Its nearest corner (2.5, 2.5) lies 3.54 along the diagonal; the sphere meets it 0.1 sooner.
                ore = Make.Box("ore", new Vector3(3, 0, 3), Vector3.One, layer: OreLayer);
                for (int i = 0; i < 5; i++)
                for (int k = 0; k < 5; k++)
                    Make.Box($"crowd {i} {k}", new Vector3(i * 0.6f - 1.2f, 0, k * 0.6f - 1.2f), new Vector3(0.3f, 1f, 0.3f));
            });
            rt.Step();
            var along = Vector3.Normalize(new Vector3(1, 0, 1));
            Assert.Equal(hits, Lode.Physics.SphereCast(Vector3.Zero, 0.1f, along, out var hit, maxDistance, 1 << OreLayer));
            if (hits) Assert.Same(ore, hit.collider);
            Assert.False(Lode.Physics.SphereCast(Vector3.Zero, 0.1f, -along, out _, maxDistance, 1 << OreLayer));
        }

        public enum Change { None, ToOtherLayer, ToOtherLayerAndBack, BodyRemoved, BodyAdded, Disabled, Moved, Destroyed }

        /// <summary>A cast on the ore layer along +z from the origin, the block at z 3 on that layer to begin with, after one change.</summary>
        [Theory]
        [InlineData(Change.None, true)]
        [InlineData(Change.ToOtherLayer, false)]
        [InlineData(Change.ToOtherLayerAndBack, true)]
        [InlineData(Change.BodyRemoved, true)]
        [InlineData(Change.BodyAdded, true)]
        [InlineData(Change.Disabled, false)]
        [InlineData(Change.Moved, false)]
        [InlineData(Change.Destroyed, false)]
        public void A_cast_on_a_layer_sees_its_colliders_through_every_change(Change change, bool hits)
        {
            using var rt = new HeadlessRuntime();
            BoxCollider block = null!;
            rt.LoadScene(_ =>
            {
                LayerMask.SetLayerName(OreLayer, "Ore");
                block = Make.Box("block", new Vector3(0, 0, 3), Vector3.One, layer: OreLayer);
                if (change == Change.BodyRemoved) block.gameObject.AddComponent<Rigidbody>().isKinematic = true;
                Make.Box("elsewhere", new Vector3(5, 0, 0), Vector3.One, layer: OreLayer);
            });
            rt.Step();
            // A cast before the change, so whatever it keeps about the layer was made before it.
            Assert.True(Lode.Physics.SphereCast(Vector3.Zero, 0.1f, Vector3.UnitZ, out _, 5f, 1 << OreLayer));
            switch (change)
            {
                case Change.ToOtherLayer: block.gameObject.layer = 0; break;
                case Change.ToOtherLayerAndBack:
                    block.gameObject.layer = 0;
                    Assert.False(Lode.Physics.SphereCast(Vector3.Zero, 0.1f, Vector3.UnitZ, out _, 5f, 1 << OreLayer));
                    block.gameObject.layer = OreLayer;
                    break;
                case Change.BodyRemoved: Object.DestroyImmediate(block.GetComponent<Rigidbody>()!); break;
                case Change.BodyAdded: block.gameObject.AddComponent<Rigidbody>().isKinematic = true; break;
                case Change.Disabled: block.enabled = false; break;
                case Change.Moved:
                    block.transform.position = new Vector3(0, 0, -3);
                    Lode.Physics.SyncTransforms();
                    break;
                case Change.Destroyed: Object.DestroyImmediate(block.gameObject); break;
            }
            Assert.Equal(hits, Lode.Physics.SphereCast(Vector3.Zero, 0.1f, Vector3.UnitZ, out var hit, 5f, 1 << OreLayer));
            if (hits) Assert.Same(block, hit.collider);
            var around = Lode.Physics.OverlapSphere(new Vector3(0, 0, 3), 0.4f, 1 << OreLayer);
            Assert.Equal(hits ? new[] { "block" } : new string[0], around.Select(c => c.name));
        }

        public enum Arrival { Teleported, MovedAndSynced, Enabled, Made, Stepped }

        /// <summary>
        /// A cast along +z on the ore layer misses the one block there (off to the side); then a block comes into
        /// its path without a step between, or by a step: the next cast hits it.
        /// </summary>
        [Theory]
        [InlineData(Arrival.Teleported)]
        [InlineData(Arrival.MovedAndSynced)]
        [InlineData(Arrival.Enabled)]
        [InlineData(Arrival.Made)]
        [InlineData(Arrival.Stepped)]
        public void A_cast_on_a_layer_that_missed_sees_a_block_that_came_into_its_path_since(Arrival arrival)
        {
            using var rt = new HeadlessRuntime();
            BoxCollider aside = null!, hidden = null!;
            Rigidbody? body = null;
            rt.LoadScene(_ =>
            {
                LayerMask.SetLayerName(OreLayer, "Ore");
                aside = Make.Box("aside", new Vector3(6, 0, 3), Vector3.One, layer: OreLayer);
                if (arrival == Arrival.Teleported || arrival == Arrival.Stepped)
                {
                    body = aside.gameObject.AddComponent<Rigidbody>();
                    body.isKinematic = true;
                    body.useGravity = false;
                }
                hidden = Make.Box("hidden", new Vector3(0, 0, 3), Vector3.One, layer: OreLayer);
                hidden.enabled = false;
            });
            rt.Step();
            Assert.False(Lode.Physics.SphereCast(Vector3.Zero, 0.1f, Vector3.UnitZ, out _, 5f, 1 << OreLayer));
            string expected = "aside";
            switch (arrival)
            {
                case Arrival.Teleported: body!.position = new Vector3(0, 0, 3); break;
                case Arrival.MovedAndSynced:
                    aside.transform.position = new Vector3(0, 0, 3);
                    Lode.Physics.SyncTransforms();
                    break;
                case Arrival.Enabled: hidden.enabled = true; expected = "hidden"; break;
                case Arrival.Made: Make.Box("made", new Vector3(0, 0, 2), Vector3.One, layer: OreLayer); expected = "made"; break;
                case Arrival.Stepped:
                    body!.velocity = new Vector3(-6f, 0, 0);
                    Assert.True(rt.StepUntil(() => body.position.X < 0.3f, 200));
                    body.velocity = Vector3.Zero;
                    break;
            }
            Assert.True(Lode.Physics.SphereCast(Vector3.Zero, 0.1f, Vector3.UnitZ, out var hit, 5f, 1 << OreLayer));
            Assert.Equal(expected, hit.collider.name);
        }

        /// <summary>
        /// Boxes in a row along x on the ore layer, every third a trigger, among a crowd of boxes on the default
        /// layer; a sphere over the middle of the row. Few boxes on the layer are looked at one by one, many
        /// through the tree: both give what the sphere touches, in the order the boxes came into the world.
        /// </summary>
        [Theory]
        [InlineData(12, QueryTriggerInteraction.Ignore)]
        [InlineData(12, QueryTriggerInteraction.Collide)]
        [InlineData(400, QueryTriggerInteraction.Ignore)]
        [InlineData(400, QueryTriggerInteraction.Collide)]
        public void Overlap_sphere_on_a_layer_finds_what_it_touches_in_entry_order_however_many_share_the_layer(int row, QueryTriggerInteraction triggers)
        {
            using var rt = new HeadlessRuntime();
            var boxes = new List<BoxCollider>();
            rt.LoadScene(_ =>
            {
                LayerMask.SetLayerName(OreLayer, "Ore");
                // Made from the ends inwards, so entry order is not the order along x.
                for (int k = 0; k < row; k++)
                {
                    int i = k % 2 == 0 ? k / 2 : row - 1 - k / 2;
                    boxes.Add(Make.Box($"ore {i}", new Vector3(i, 0, 0), new Vector3(0.5f, 1, 1), trigger: i % 3 == 0, layer: OreLayer));
                }
                for (int i = 0; i < 50; i++) Make.Box($"crowd {i}", new Vector3(row / 2 + (i % 10) * 0.3f - 1.5f, 0, 1 + i / 10 * 0.3f), new Vector3(0.2f, 1, 0.2f));
            });
            rt.Step();
            var centre = new Vector3(row / 2, 0, 0);
            var expected = boxes
                .Where(b => MathF.Abs(b.transform.position.X - centre.X) < 2.5f + 0.25f && (!b.isTrigger || triggers == QueryTriggerInteraction.Collide))
                .Select(b => b.name).ToArray();
            Assert.True(expected.Length >= 3, $"the sphere should touch several boxes, not {expected.Length}");
            Assert.Equal(expected, Lode.Physics.OverlapSphere(centre, 2.5f, 1 << OreLayer, triggers).Select(c => c.name));
        }

        /// <summary>
        /// A field of blocks on the ore layer, laid in a shuffled order, some taken away again (which reorders
        /// the layer's list): a short cast from in front of each block that is left hits that block and an
        /// overlap at its centre finds it alone, whichever run of the layer's list it sits in.
        /// </summary>
        [Theory]
        [InlineData(7, 0)]
        [InlineData(8, 0)]
        [InlineData(9, 1)]
        [InlineData(30, 5)]
        [InlineData(72, 11)]
        public void Every_block_of_a_field_is_found_by_a_cast_from_in_front_of_it(int blocks, int removed)
        {
            using var rt = new HeadlessRuntime();
            var field = new List<BoxCollider>();
            rt.LoadScene(_ =>
            {
                LayerMask.SetLayerName(OreLayer, "Ore");
                var order = Enumerable.Range(0, blocks).OrderBy(i => (i * 37) % blocks).ToList();
                foreach (int i in order) field.Add(Make.Box($"ore {i}", new Vector3(i % 6 * 1.5f, 0, 2 + i / 6 * 1.5f), Vector3.One, layer: OreLayer));
            });
            rt.Step();
            for (int k = 0; k < removed; k++) Object.Destroy(field[k * 3].gameObject);
            rt.Step();
            var left = field.Where(b => b != null).ToList();
            Assert.Equal(blocks - removed, left.Count);
            foreach (var b in left)
            {
                var at = b.transform.position;
                Assert.True(Lode.Physics.SphereCast(at - new Vector3(0, 0, 0.8f), 0.1f, Vector3.UnitZ, out var hit, 0.6f, 1 << OreLayer), $"{b.name} was not hit");
                Assert.Same(b, hit.collider);
                Assert.Equal(new[] { b }, Lode.Physics.OverlapSphere(at, 0.2f, 1 << OreLayer, QueryTriggerInteraction.Ignore));
            }
        }

        /// <summary>
        /// A row of blocks side by side on the ore layer, fronts in one plane at z 2.5, among a crowd on the default
        /// layer; a cast along +z over the seam of the middle two meets both at the same distance. Few blocks are
        /// swept one by one and the one that came into the world first is the hit; many go through the tree, whose
        /// order picks one of the two.
        /// </summary>
        [Theory]
        [InlineData(12, true)]
        [InlineData(12, false)]
        [InlineData(400, true)]
        [InlineData(400, false)]
        public void A_sphere_cast_over_a_seam_hits_the_block_that_came_first_however_many_share_the_layer(int row, bool leftFirst)
        {
            using var rt = new HeadlessRuntime();
            int left = row / 2 - 1, right = row / 2;
            rt.LoadScene(_ =>
            {
                LayerMask.SetLayerName(OreLayer, "Ore");
                var order = new List<int>();
                for (int i = 0; i < row; i++) if (i != left && i != right) order.Add(i);
                order.Add(leftFirst ? left : right);
                order.Add(leftFirst ? right : left);
                // The seam at x -0.5 for every row, so the two distances are the same to the last bit.
                foreach (int i in order) Make.Box($"ore {i}", new Vector3(i - right, 0, 3), Vector3.One, layer: OreLayer);
                for (int i = 0; i < 50; i++) Make.Box($"crowd {i}", new Vector3((i % 10) * 0.3f - 2f, 0, i / 10 * 0.3f), new Vector3(0.2f, 1, 0.2f));
            });
            rt.Step();
            var from = new Vector3(-0.5f, 0, 0);
            Assert.True(Lode.Physics.SphereCast(from, 0.1f, Vector3.UnitZ, out var hit, 10f, 1 << OreLayer));
            if (row <= 256) Assert.Equal($"ore {(leftFirst ? left : right)}", hit.collider.name);
            else Assert.Contains(hit.collider.name, new[] { $"ore {left}", $"ore {right}" });
            Assert.Equal(2.4f, hit.distance, 3);
            // Off the seam the nearer face is the hit, whichever came first.
            Assert.True(Lode.Physics.SphereCast(from + new Vector3(0.3f, 0, 0), 0.1f, Vector3.UnitZ, out var beside, 10f, 1 << OreLayer));
            Assert.Equal($"ore {right}", beside.collider.name);
        }

        /// <summary>
        /// One box, turned or not; casts of a sphere towards it from all round, through its faces, edges and
        /// corners, grazing it and passing beside it. A bounded cast on a layer of few boxes is solved in closed
        /// form, an endless one goes through the tree and Jitter2's iterative sweep: both must give the same hit,
        /// distance, point and normal, up to the sweep's tolerance. A graze they disagree on passes within it.
        /// </summary>
        [Theory]
        [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
        [InlineData(0f, 35f, 0f, 1f, 1f, 1f)]
        [InlineData(20f, 50f, -30f, 2f, 0.5f, 1.2f)]
        [InlineData(90f, 0f, 0f, 0.3f, 1.5f, 0.6f)]
        public void A_sphere_cast_solved_in_closed_form_meets_a_box_where_the_iterative_sweep_does(float pitch, float yaw, float roll, float sx, float sy, float sz)
        {
            using var rt = new HeadlessRuntime();
            var centre = new Vector3(0.3f, 0.2f, -0.1f);
            var size = new Vector3(sx, sy, sz);
            var turn = Quaternions.Euler(new Vector3(pitch, yaw, roll));
            rt.LoadScene(_ =>
            {
                LayerMask.SetLayerName(OreLayer, "Ore");
                var box = Make.Box("box", centre, size, layer: OreLayer);
                box.transform.rotation = turn;
            });
            rt.Step();
            var random = new System.Random(5);
            int hits = 0, misses = 0, atStart = 0;
            for (int i = 0; i < 400; i++)
            {
                float radius = 0.05f + 0.4f * (float)random.NextDouble();
                var from = centre + Spread(random) * (2.5f + 2f * (float)random.NextDouble());
                // Aimed at a point near the box: some through it, some at its edges and corners, some beside it.
                var aim = centre + Vector3.Transform((Spread(random) * 0.9f + Corner(random) * 0.6f) * size, turn);
                var along = Vector3.Normalize(aim - from);
                bool closed = Lode.Physics.SphereCast(from, radius, along, out var a, 1000f, 1 << OreLayer);
                bool iterative = Lode.Physics.SphereCast(from, radius, along, out var b, float.PositiveInfinity, 1 << OreLayer);
                if (closed != iterative)
                {
                    // Only a graze may go either way: the sphere passes the box within the sweep's tolerance.
                    var d = closed ? a : b;
                    Assert.True(MathF.Abs(Vector3.Dot(d.normal, along)) < 0.1f, $"cast {i}: closed form {closed}, iterative {iterative}, not a graze");
                    continue;
                }
                if (!closed) { misses++; continue; }
                hits++;
                if (a.distance == 0f) atStart++;
                float Gap(float t)
                {
                    var l = Vector3.Transform(from + along * t - centre, Quaternion.Conjugate(turn));
                    return Vector3.Distance(l, Vector3.Clamp(l, -size / 2, size / 2));
                }
                // Both touch where they stop; a sweep that grazes may stop early, but never past the first touch.
                string Say() => $"cast {i}: radius {radius}, closed form at {a.distance} (gap {Gap(a.distance)}), iterative at {b.distance} (gap {Gap(b.distance)})";
                Assert.True(MathF.Abs(Gap(a.distance) - radius) < 1e-4f || a.distance == 0f, Say());
                Assert.True(MathF.Abs(Gap(b.distance) - radius) < 2e-4f, Say());
                for (int k = 0; k < 20; k++) Assert.True(Gap(MathF.Min(a.distance, b.distance) + k / 20f * MathF.Abs(a.distance - b.distance)) > radius - 1e-4f, Say());
                if (MathF.Abs(Vector3.Dot(a.normal, along)) > 0.1f) Assert.True(MathF.Abs(b.distance - a.distance) < 2e-3f, Say());
                Assert.True(Vector3.Distance(a.point, b.point) < 2e-2f, $"cast {i}: point {a.point} vs {b.point}");
                Assert.True(Vector3.Dot(a.normal, b.normal) > 0.99f, $"cast {i}: normal {a.normal} vs {b.normal}");
                // The point is on the box, one radius from the sphere's centre when it touches.
                var local = Vector3.Transform(a.point - centre, Quaternion.Conjugate(turn));
                Assert.True(MathF.Abs(MathF.Max(MathF.Abs(local.X) - sx / 2, MathF.Max(MathF.Abs(local.Y) - sy / 2, MathF.Abs(local.Z) - sz / 2))) < 1e-4f, $"cast {i}: point {local} is not on the box");
                if (a.distance > 0f) Assert.Equal(radius, Vector3.Distance(from + along * a.distance, a.point), 1e-4f);
            }
            Assert.True(hits > 100 && misses > 50, $"the casts should both hit and miss: {hits} hits, {misses} misses");
            Assert.Equal(0, atStart);
        }

        private static Vector3 Spread(System.Random random)
        {
            var v = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            return v.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(v);
        }

        private static Vector3 Corner(System.Random random)
            => new(random.Next(2) * 2 - 1, random.Next(2) * 2 - 1, random.Next(2) * 2 - 1);

        [Theory]
        // Starts overlapping the box: a hit at distance 0, whichever way it goes.
        [InlineData(0.65f, 0f, 0f, 1f, 0f, 0f, true, 0f)]
        [InlineData(0.65f, 0f, 0f, -1f, 0f, 0f, true, 0f)]
        [InlineData(0f, 0f, 0f, 0f, 0f, 1f, true, 0f)]
        // Straight at a face; past an edge just clear of it, and near enough to touch it (0.19 off, so 0.0624 short of its line).
        [InlineData(-3f, 0f, 0f, 1f, 0f, 0f, true, 2.3f)]
        [InlineData(-3f, 0.71f, 0f, 1f, 0f, 0f, false, 0f)]
        [InlineData(-3f, 0.69f, 0f, 1f, 0f, 0f, true, 2.4376f)]
        // Past a corner, 0.1414 off it across: only the corner is met, 0.1414 short of it.
        [InlineData(-3f, 0.6f, 0.6f, 1f, 0f, 0f, true, 2.3586f)]
        [InlineData(-3f, 0.65f, 0.65f, 1f, 0f, 0f, false, 0f)]
        // Slanted down onto the top face.
        [InlineData(0f, 3f, -2f, 0f, -0.70710677f, 0.70710677f, true, 3.2527f)]
        public void A_bounded_sphere_cast_meets_a_unit_box_at_the_origin_as_geometry_says(float x, float y, float z, float dx, float dy, float dz, bool hits, float distance)
        {
            using var rt = new HeadlessRuntime();
            rt.LoadScene(_ =>
            {
                LayerMask.SetLayerName(OreLayer, "Ore");
                Make.Box("box", Vector3.Zero, Vector3.One, layer: OreLayer);
            });
            rt.Step();
            Assert.Equal(hits, Lode.Physics.SphereCast(new Vector3(x, y, z), 0.2f, new Vector3(dx, dy, dz), out var hit, 10f, 1 << OreLayer));
            if (hits) Assert.Equal(distance, hit.distance, 1e-3f);
        }

        [Theory]
        [InlineData(QueryTriggerInteraction.UseGlobal, "plain")]
        [InlineData(QueryTriggerInteraction.Ignore, "plain")]
        [InlineData(QueryTriggerInteraction.Collide, "gate")]
        public void Queries_pass_through_triggers_unless_asked(QueryTriggerInteraction triggers, string expected)
        {
            using var rt = new HeadlessRuntime();
            Row(rt);
            Assert.True(Lode.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var ray, 100f, Lode.Physics.AllLayers, triggers));
            Assert.Equal(expected, ray.collider.name);
            Assert.True(Lode.Physics.SphereCast(Vector3.Zero, 0.1f, Vector3.UnitZ, out var sphere, 100f, Lode.Physics.AllLayers, triggers));
            Assert.Equal(expected, sphere.collider.name);
        }

        [Fact]
        public void A_ray_reports_the_face_it_meets()
        {
            using var rt = new HeadlessRuntime();
            Row(rt);
            Assert.True(Lode.Physics.Raycast(new Vector3(0, 5, 3), -Vector3.UnitY, out var hit));
            Assert.Equal("plain", hit.collider.name);
            Assert.Equal(4.5f, hit.distance, 3);
            Assert.Equal(new Vector3(0, 0.5f, 3), hit.point);
            Assert.Equal(1f, hit.normal.Y, 3);
            Assert.False(Lode.Physics.Raycast(new Vector3(0, 5, 3), Vector3.UnitY));
        }

        [Fact]
        public void Overlap_sphere_returns_the_colliders_the_sphere_touches_and_not_those_near_its_box()
        {
            using var rt = new HeadlessRuntime();
            rt.LoadScene(_ =>
            {
                Make.Box("touched", new Vector3(1.2f, 0, 0), Vector3.One);
                // Its corner lies inside the sphere's bounding box but outside the sphere.
                Make.Box("corner", new Vector3(1.3f, 1.3f, 1.3f), Vector3.One);
                Make.Box("far", new Vector3(10, 0, 0), Vector3.One);
                Make.Box("ore", new Vector3(-1.2f, 0, 0), Vector3.One, layer: OreLayer);
            });
            rt.Step();

            var names = Lode.Physics.OverlapSphere(Vector3.Zero, 1f).Select(c => c.name).OrderBy(n => n).ToArray();
            Assert.Equal(new[] { "ore", "touched" }, names);
            Assert.Equal(new[] { "ore" }, Lode.Physics.OverlapSphere(Vector3.Zero, 1f, 1 << OreLayer).Select(c => c.name));
        }

        [Fact]
        public void Layer_names_belong_to_the_run()
        {
            using (var rt = new HeadlessRuntime())
            {
                LayerMask.SetLayerName(OreLayer, "Ore");
                Assert.Equal(OreLayer, LayerMask.NameToLayer("Ore"));
                Assert.Equal("Ore", LayerMask.LayerToName(OreLayer));
                Assert.Equal((1 << OreLayer) | 1, LayerMask.GetMask("Ore", "Default", "Nothing"));
                LayerMask mask = LayerMask.GetMask("Ore");
                Assert.Equal(1 << OreLayer, (int)mask);
            }
            using (var rt = new HeadlessRuntime())
            {
                Assert.Equal(-1, LayerMask.NameToLayer("Ore"));
                Assert.Equal(0, LayerMask.NameToLayer("Default"));
                Assert.Equal("", LayerMask.LayerToName(OreLayer));
            }
        }

        [Fact]
        public void A_collider_enabled_this_frame_is_found_at_once_and_bounds_follow_scale()
        {
            using var rt = new HeadlessRuntime();
            rt.LoadScene(_ => { });
            var go = new GameObject("late");
            go.transform.position = new Vector3(0, 0, 4);
            go.transform.localScale = new Vector3(2, 2, 2);
            var box = go.AddComponent<BoxCollider>();
            box.center = new Vector3(0, 0, 0.5f);

            Assert.True(Lode.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
            Assert.Same(box, hit.collider);
            Assert.Equal(4f, hit.distance, 3);
            Assert.Equal(new Vector3(0, 0, 5), box.bounds.center);
            Assert.Equal(new Vector3(2, 2, 2), box.bounds.size);
            Assert.Equal(new Vector3(-1, -1, 4), box.bounds.min);
        }

        [Theory]
        [InlineData(1.5f, 4.134f, true, false)]
        [InlineData(1.5f, 5.866f, false, false)]
        [InlineData(1.5f, 4.134f, true, true)]
        [InlineData(1.5f, 5.866f, false, true)]
        public void A_rotated_box_lies_where_its_transform_turns_it(float x, float z, bool hits, bool onBody)
        {
            using var rt = new HeadlessRuntime();
            rt.LoadScene(_ =>
            {
                // A long thin bar along x, turned by a yaw of +30 degrees: its +x end swings towards -z.
                var bar = Make.Box("bar", new Vector3(0, 0, 5), new Vector3(4, 0.2f, 0.2f));
                bar.transform.rotation = Quaternions.Euler(0, 30, 0);
                if (!onBody) return;
                var holder = new GameObject("holder");
                holder.transform.position = new Vector3(-1, 0, 5);
                holder.AddComponent<Rigidbody>().isKinematic = true;
                bar.transform.SetParent(holder.transform, true);
            });

            Assert.Equal(hits, Lode.Physics.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, out var hit));
            if (!hits) return;
            Assert.Equal(4.9f, hit.distance, 2);
            Assert.Equal(onBody, hit.collider.attachedRigidbody != null);
        }
    }
}
