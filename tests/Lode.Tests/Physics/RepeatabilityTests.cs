using System.Collections.Generic;
using System.Numerics;
using Lode;
using Xunit;

namespace Lode.Tests.Physics
{
    public class RepeatabilityTests
    {
        private static List<Vector3> Run(int farBodies = 0)
        {
            using var rt = new HeadlessRuntime();
            var units = new List<Rigidbody>();
            rt.LoadScene(_ =>
            {
                Make.Box("ore", new Vector3(0, 0, 4), new Vector3(3, 2, 1));
                for (int i = 0; i < 24; i++)
                    units.Add(Make.Unit("u" + i, new Vector3((i % 6) * 0.9f - 2.25f, 0, (i / 6) * -0.9f), new Vector3(0.3f * ((i % 3) - 1), 0, 4)));
                // Made last and far away, a pressed heap never touches the crowd; its pairs only fill
                // Jitter2's pair set, so the crowd's pairs land in other slots of a larger table.
                for (int i = 0; i < farBodies; i++)
                    Make.Unit("far" + i, new Vector3(500 + (i % 8) * 0.5f, 0, (i / 8) * 0.5f), Vector3.Zero);
            });
            rt.StepSeconds(3f);
            return units.ConvertAll(u => u.position);
        }

        [Fact]
        public void A_crowd_pressing_on_a_block_ends_in_the_same_places_on_every_run()
        {
            Assert.Equal(Run(), Run());
        }

        // The order in which the pair set holds pairs follows the process's random hash seed, so what a
        // run gives must not hang on it: a change of its slots here stands for another start of the game.
        [Theory]
        [InlineData(16)]
        [InlineData(48)]
        [InlineData(120)]
        public void A_crowd_ends_in_the_same_places_whatever_slots_its_pairs_take_in_the_pair_set(int farBodies)
        {
            Assert.Equal(Run(), Run(farBodies));
        }
    }
}
