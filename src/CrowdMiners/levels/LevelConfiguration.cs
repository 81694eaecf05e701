namespace CodeBase.Levels
{
    /// <summary>A level configuration asset; it carries no data of its own.</summary>
    public class LevelConfiguration : DataAsset
    {
    }
}
