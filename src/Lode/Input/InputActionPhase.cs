namespace Lode
{
    /// <summary>Where an action stands; the phase of a callback is the one being reported.</summary>
    public enum InputActionPhase
    {
        Disabled,
        Waiting,
        Started,
        Performed,
        Canceled,
    }
}
