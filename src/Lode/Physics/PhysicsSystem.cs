namespace Lode
{
    /// <summary>The physics world of one run. Stepped by the loop's fixed step.</summary>
    internal sealed class PhysicsSystem
    {
        public void Step(float dt) { }

        public void DispatchTriggers() { }

        public void Dispose() { }
    }
}
