/*
 * Checks the start, length and level segments that sessions put into an event path, and the
 * timestamp helper behind the first of them. No runtime or server is needed: the sessions read the
 * static AnalyticsClock.UtcNow, which the tests replace with fixed times. The test framework
 * builds a new instance for each case, so the saved clock is restored by Dispose after each one.
 */
using Orvela;
using Orvela.Helpers;

namespace CrowdMiners.Tests.Analytics
{
    public sealed class EventPathTests : IDisposable
    {
        private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        private readonly Func<DateTime> _savedClock = AnalyticsClock.UtcNow;

        public void Dispose() => AnalyticsClock.UtcNow = _savedClock;

        /// <summary>
        /// Start and Update each read the clock, so it is swapped between the two calls to give
        /// exactly the wanted length. A negative length stands for a clock that moved backwards.
        /// </summary>
        private OrvelaSession Session(DateTime start, TimeSpan length, string level = "0")
        {
            var s = new OrvelaSession { Level = level };
            AnalyticsClock.UtcNow = () => start;
            s.Start();
            AnalyticsClock.UtcNow = () => start + length;
            s.Update();
            return s;
        }

        /// <summary>
        /// Ties go to the even neighbour: 24.5 gives 24 but 25.5 gives 26. A value such as -0.4
        /// must come out as "0", without a minus sign.
        /// </summary>
        [Theory]
        [InlineData(24.5, "24")]
        [InlineData(25.5, "26")]
        [InlineData(2.5, "2")]
        [InlineData(10.49, "10")]
        [InlineData(0.4, "0")]
        [InlineData(0.5, "0")]
        [InlineData(1.5, "2")]
        [InlineData(0.0, "0")]
        [InlineData(-0.4, "0")]
        [InlineData(-1.5, "-2")]
        [InlineData(-2.5, "-2")]
        [InlineData(-24.6, "-25")]
        public void LengthIsRoundedHalfToEvenAndWrittenAsPlainInteger(double seconds, string expected)
        {
            // The start is cut to whole seconds, so 10.7 becomes 10, whereas the length is
            // rounded.
            var start = Epoch.AddTicks(107_000_000); // 10.7 s after the epoch
            // Going through ticks keeps ties exact: 24.5 s is 245,000,000 ticks.
            var session = Session(start, TimeSpan.FromTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond)));

            Assert.Equal($"http://h/event/app/user/10/{expected}/0", session.GenerateEventPath("http://h/event/app/user"));
        }

        [Fact]
        public void VeryLongSessionKeepsEveryDigitWithoutExponent()
        {
            var start = new DateTime(1000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            var end = new DateTime(9000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            var session = Session(start, end - start, level: "12");

            // The length is far beyond the range of int, and a start before 1970 gives a negative
            // timestamp.
            long seconds = (long)(end - start).TotalSeconds;
            Assert.Equal(252_455_616_000L, seconds);
            Assert.Equal("r/-30610224000/252455616000/12", session.GenerateEventPath("r"));
        }

        [Fact]
        public void SegmentsIgnoreTheCurrentCulture()
        {
            var saved = System.Globalization.CultureInfo.CurrentCulture;
            try
            {
                // A culture with a non-ASCII minus sign and group separators.
                System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fa-IR");
                // Both numbers have more than three digits and the length is negative, so a
                // separator or a foreign minus sign would show.
                var session = Session(Epoch.AddSeconds(1_234_567), TimeSpan.FromSeconds(-1234.4));
                Assert.Equal("r/1234567/-1234/0", session.GenerateEventPath("r"));
            }
            finally
            {
                System.Globalization.CultureInfo.CurrentCulture = saved;
            }
        }

        [Fact]
        public void ZeroSessionReportsZeroLengthAndItsLevel()
        {
            // The .9 is dropped from the start rather than rounded up.
            var now = Epoch.AddSeconds(1_800_000_000.9);
            AnalyticsClock.UtcNow = () => now;
            var zero = new ZeroOrvelaSession { Level = "7" };
            zero.Start();
            zero.Update();

            Assert.Equal(TimeSpan.Zero, zero.SessionLength);
            Assert.Equal("r/1800000000/0/7", zero.GenerateEventPath("r"));
        }

        [Theory]
        [InlineData("1970-01-01T00:00:00.0000000Z", 0L)]
        [InlineData("1970-01-01T00:00:10.7000000Z", 10L)]
        [InlineData("1970-01-01T00:00:00.9999999Z", 0L)]
        [InlineData("2026-12-22T19:00:00.5000000Z", 1797966000L)]
        [InlineData("9999-12-31T23:59:59.9999999Z", 253402300799L)]
        public void UnixTimestampCountsWholeSecondsSinceTheEpoch(string utc, long expected)
        {
            // Without these styles the parsed time would be converted to local time and the
            // expected seconds would depend on the machine's zone.
            var dt = DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
            Assert.Equal(DateTimeKind.Utc, dt.Kind);

            Assert.Equal(expected, DateTimeHelpers.UnixTimestamp(dt));
        }
    }
}
