using System.Linq;
using System.Numerics;
using Lode;
using Xunit;

namespace Lode.Tests.Physics
{
    /// <summary>
    /// The physics world gives Jitter2's contact tables room when it makes the world and each body,
    /// so a crowd that keeps touching new blocks does not make them grow frame after frame.
    /// </summary>
    public class ContactRoomTests
    {
        [Fact]
        public void Every_table_is_reached()
        {
            using var rt = new HeadlessRuntime();
            rt.LoadScene(_ => Make.Box("ground", Vector3.Zero, Vector3.One));
            rt.Step();
            // A Jitter2 update that renames one of them fails here, not as allocations on the frames.
            Assert.Empty(ContactRoom.Missing(Engine.World.physics.Jitter!));
        }

        [Theory]
        [InlineData(1f, 1f, ContactRoom.OfSmallStatic)]
        [InlineData(10f, 10f, 500)]
        [InlineData(100f, 300f, ContactRoom.Pairs)]
        public void A_static_box_has_room_for_the_miners_its_top_holds_and_a_body_for_a_few(float width, float length, int staticRoom)
        {
            using var rt = new HeadlessRuntime();
            BoxCollider box = null!;
            Rigidbody unit = null!;
            rt.LoadScene(_ =>
            {
                box = Make.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(width, 1f, length));
                unit = Make.Unit("unit", new Vector3(0, 1f, 0), new Vector3(0, -1f, 0));
            });
            rt.Step(5);
            var world = Engine.World.physics.Jitter!;
            var (ofStatic, shard, pooled) = ContactRoom.RoomOf(world, box.staticBody!);
            var (ofBody, _, _) = ContactRoom.RoomOf(world, unit.body!);
            Assert.InRange(ofStatic, staticRoom, 2 * staticRoom + 16);
            Assert.InRange(ofBody, ContactRoom.OfBody, 2 * ContactRoom.OfBody + 16);
            Assert.True(shard * 17 >= 2 * ContactRoom.Pairs, $"a shard has room for {shard}");
            // The unit's pair with the ground came out of the pool filled ahead.
            Assert.Equal(ContactRoom.Pairs - 1, pooled);
            // The deterministic solve sorts the step's contacts into a list of its own.
            Assert.True(ContactRoom.SortRoomOf(world) >= ContactRoom.Pairs, $"the sorted contacts have room for {ContactRoom.SortRoomOf(world)}");
        }
    }
}
