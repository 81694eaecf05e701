using System.Globalization;
using Orvela.Helpers;
using Orvela.Interfaces;

namespace Orvela
{
    /// <summary>A play session: its start, its end so far and its level, reported as one event path.</summary>
    public class OrvelaSession : IOrvelaEventPathGenerator
    {
        public DateTime StartTime { get; private set; }
        public DateTime CurrentEndTime { get; private set; }
        public string Level { get; set; } = "0";

        public TimeSpan SessionLength => CurrentEndTime - StartTime;

        public void Start() => StartTime = AnalyticsClock.UtcNow();

        public void Update() => CurrentEndTime = AnalyticsClock.UtcNow();

        public string GenerateEventPath(string apiRoot)
        {
            // Exact halves go to the even neighbour; a long keeps huge lengths in plain digits and turns -0 into 0.
            long length = (long)Math.Round(SessionLength.TotalSeconds, MidpointRounding.ToEven);
            return string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}/{3}",
                apiRoot,
                DateTimeHelpers.UnixTimestamp(StartTime).ToString(CultureInfo.InvariantCulture),
                length.ToString(CultureInfo.InvariantCulture),
                Level);
        }
    }
}
