using System;

namespace Lode
{
    /// <summary>The controls the platform's primary pointer offers.</summary>
    internal enum PointerControl
    {
        None,
        /// <summary>A button: 1 while the primary touch is down, else 0.</summary>
        Press,
        /// <summary>A 2D vector: the primary touch's position in pixels, y down from the top left.</summary>
        Position,
    }

    /// <summary>Turns binding paths such as <c>&lt;Touchscreen&gt;/primaryTouch/press</c> into controls.</summary>
    internal static class InputControlPaths
    {
        /// <summary>The control a path names, or None for a path this platform has no control for.</summary>
        public static PointerControl Resolve(string path, out string layout)
        {
            layout = "";
            if (string.IsNullOrWhiteSpace(path) || path[0] != '<') return PointerControl.None;
            int close = path.IndexOf('>');
            if (close < 0) return PointerControl.None;
            layout = path.Substring(1, close - 1);
            if (!string.Equals(layout, InputDevice.touchscreen.layout, StringComparison.OrdinalIgnoreCase)) return PointerControl.None;
            string control = path.Substring(close + 1).Trim('/');
            if (control.StartsWith("primaryTouch/", StringComparison.OrdinalIgnoreCase)) control = control.Substring("primaryTouch/".Length);
            if (string.Equals(control, "press", StringComparison.OrdinalIgnoreCase)) return PointerControl.Press;
            if (string.Equals(control, "position", StringComparison.OrdinalIgnoreCase)) return PointerControl.Position;
            return PointerControl.None;
        }
    }
}
