namespace CodeBase.Resources
{
    /// <summary>Sets a digger's hit rhythm and the chest that receives the parts: bronze, silver, gold.</summary>
    public enum OreType
    {
        Simple = 0,
        Medium = 1,
        Heavy = 2,
    }
}
