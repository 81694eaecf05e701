namespace Orvela
{
    /// <summary>The application-start marker: started and updated at once, so its length is zero.</summary>
    public class ZeroOrvelaSession : OrvelaSession
    {
        public new TimeSpan SessionLength => TimeSpan.Zero;
    }
}
