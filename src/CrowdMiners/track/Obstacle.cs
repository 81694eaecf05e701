namespace CodeBase.Platforms
{
    /// <summary>Marks a collider as deadly to the units that touch it.</summary>
    public class Obstacle : Behaviour
    {
    }
}
