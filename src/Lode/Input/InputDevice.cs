namespace Lode
{
    /// <summary>
    /// A device that bindings can name by its layout (<c>&lt;Touchscreen&gt;</c>). The engine has one:
    /// the touch screen, whose primary touch the backend feeds from the first touch point or the
    /// mouse's left button.
    /// </summary>
    public sealed class InputDevice
    {
        private InputDevice(string layout) { this.layout = layout; }

        /// <summary>The layout name used in binding paths, without the angle brackets.</summary>
        public string layout { get; }

        public string name => layout;

        public static InputDevice touchscreen { get; } = new("Touchscreen");

        /// <summary>Every device the platform offers.</summary>
        public static System.Collections.Generic.IReadOnlyList<InputDevice> all { get; } = new[] { touchscreen };

        public override string ToString() => layout;
    }
}
