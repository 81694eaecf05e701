using System.Collections.Generic;

namespace Lode
{
    /// <summary>A set of actions that can be enabled together and filtered by binding group and device.</summary>
    public interface IInputActionCollection : IEnumerable<InputAction>
    {
        /// <summary>Only bindings matching the mask stay active; null keeps all.</summary>
        InputBinding? bindingMask { get; set; }

        /// <summary>Only bindings to these devices stay active; null allows every device.</summary>
        IReadOnlyList<InputDevice>? devices { get; set; }

        IReadOnlyList<InputControlScheme> controlSchemes { get; }

        bool Contains(InputAction action);

        void Enable();

        void Disable();
    }
}
