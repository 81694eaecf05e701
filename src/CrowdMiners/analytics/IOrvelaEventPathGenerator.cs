namespace Orvela.Interfaces
{
    /// <summary>Something that can be reported: it describes itself as the full address of its request.</summary>
    public interface IOrvelaEventPathGenerator
    {
        string GenerateEventPath(string apiRoot);
    }
}
