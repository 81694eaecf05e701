namespace Lode
{
    /// <summary>Runs the live tweens in the update phase, in game time.</summary>
    internal sealed class TweenSystem
    {
        public void Update(float deltaTime) { }
    }
}
