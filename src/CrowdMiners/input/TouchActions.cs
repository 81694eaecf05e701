/*
 * Gives callers the contact and position actions through a struct that holds only a reference to
 * its wrapper. Copies of the struct therefore reach the same actions and the same stored listener.
 * SetCallbacks keeps that listener in the wrapper, so a later call made through another copy can
 * still find and detach it.
 */
namespace CodeBase.Input
{
    /// <summary>A view of the map <c>Touch</c> of a <see cref="TouchControls"/>, with its actions by name.</summary>
    public readonly struct TouchActions
    {
        private readonly TouchControls m_Wrapper;

        /// <summary>
        /// A default value of the struct skips this constructor and leaves the wrapper null, so
        /// reading an action through it throws.
        /// </summary>
        public TouchActions(TouchControls wrapper) { m_Wrapper = wrapper; }

        public InputAction PrimaryContact => m_Wrapper.m_Touch_PrimaryContact;

        public InputAction PrimaryPosition => m_Wrapper.m_Touch_PrimaryPosition;

        public InputActionMap Get() => m_Wrapper.m_Touch;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().enabled;

        public static implicit operator InputActionMap(TouchActions set) => set.Get();

        /// <summary>Moves the started, performed and canceled notifications of both actions from the previous listener to <paramref name="instance"/> (none: just removes them).</summary>
        public void SetCallbacks(ITouchActions? instance)
        {
            var previous = m_Wrapper.m_TouchActionsCallbackInterface;
            // Detaching first means that passing the same listener twice still leaves it
            // subscribed once per phase. Handlers added straight to an action, as InputManager
            // does, are not touched here.
            if (previous != null)
            {
                PrimaryContact.started -= previous.OnPrimaryContact;
                PrimaryContact.performed -= previous.OnPrimaryContact;
                PrimaryContact.canceled -= previous.OnPrimaryContact;
                PrimaryPosition.started -= previous.OnPrimaryPosition;
                PrimaryPosition.performed -= previous.OnPrimaryPosition;
                PrimaryPosition.canceled -= previous.OnPrimaryPosition;
            }
            m_Wrapper.m_TouchActionsCallbackInterface = instance;
            if (instance != null)
            {
                PrimaryContact.started += instance.OnPrimaryContact;
                PrimaryContact.performed += instance.OnPrimaryContact;
                PrimaryContact.canceled += instance.OnPrimaryContact;
                PrimaryPosition.started += instance.OnPrimaryPosition;
                PrimaryPosition.performed += instance.OnPrimaryPosition;
                PrimaryPosition.canceled += instance.OnPrimaryPosition;
            }
        }
    }
}
