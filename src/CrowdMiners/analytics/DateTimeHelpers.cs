namespace Orvela.Helpers
{
    public static class DateTimeHelpers
    {
        /// <summary>Whole seconds since 1970-01-01T00:00:00Z, the fraction dropped (a UTC time has offset zero).</summary>
        public static long UnixTimestamp(DateTime dt) => new DateTimeOffset(dt).ToUnixTimeSeconds();
    }
}
