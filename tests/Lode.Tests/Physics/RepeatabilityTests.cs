using System.Collections.Generic;
using System.Numerics;
using Lode;
using Xunit;

namespace Lode.Tests.Physics
{
    public class RepeatabilityTests
    {
        private static List<Vector3> Run()
        {
            using var rt = new HeadlessRuntime();
            var units = new List<Rigidbody>();
            rt.LoadScene(_ =>
            {
                Make.Box("ore", new Vector3(0, 0, 4), new Vector3(3, 2, 1));
                for (int i = 0; i < 24; i++)
                    units.Add(Make.Unit("u" + i, new Vector3((i % 6) * 0.9f - 2.25f, 0, (i / 6) * -0.9f), new Vector3(0.3f * ((i % 3) - 1), 0, 4)));
            });
            rt.StepSeconds(3f);
            return units.ConvertAll(u => u.position);
        }

        [Fact]
        public void A_crowd_pressing_on_a_block_ends_in_the_same_places_on_every_run()
        {
            Assert.Equal(Run(), Run());
        }
    }
}
