namespace CodeBase.Input
{
    /// <summary>A listener of every phase of the two actions of the map <c>Touch</c>.</summary>
    public interface ITouchActions
    {
        void OnPrimaryContact(InputAction.CallbackContext context);

        void OnPrimaryPosition(InputAction.CallbackContext context);
    }
}
