namespace Lode
{
    /// <summary>How an action turns control changes into phases.</summary>
    public enum InputActionType
    {
        /// <summary>Started and performed when actuated, performed on every change, canceled when back at rest.</summary>
        Value,
        /// <summary>Started and performed when pressed, canceled when released.</summary>
        Button,
        /// <summary>Performed on every change, no start or cancel of its own (an interaction may add them).</summary>
        PassThrough,
    }
}
