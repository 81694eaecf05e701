namespace Lode
{
    /// <summary>Turns the platform's pointer into action phases, once per frame.</summary>
    internal sealed class InputSystem
    {
        public PointerState Pointer { get; private set; }

        public void Update(PointerState pointer) => Pointer = pointer;
    }
}
