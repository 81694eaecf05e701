namespace CodeBase.Platforms
{
    /// <summary>Tags a scenery object.</summary>
    public class Build : Behaviour
    {
    }
}
