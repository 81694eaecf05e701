namespace CrowdMiners.Tests.Play;

/// <summary>Counts the raises of the game event it listens to.</summary>
public class EventCounter : Behaviour
{
    public int count;
    public void Hit() => count++;
}
