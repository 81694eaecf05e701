namespace Orvela.Interfaces
{
    /// <summary>An analytics module started by the hub.</summary>
    public interface IAnalytics
    {
        void Init(Settings settings);
    }
}
