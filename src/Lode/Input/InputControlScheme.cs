using System;
using System.Collections.Generic;

namespace Lode
{
    /// <summary>A named set of bindings (its binding group) and the devices it needs.</summary>
    public readonly struct InputControlScheme
    {
        public InputControlScheme(string name, string bindingGroup, IReadOnlyList<DeviceRequirement> deviceRequirements)
        {
            this.name = name;
            this.bindingGroup = bindingGroup;
            this.deviceRequirements = deviceRequirements;
        }

        public string name { get; }
        public string bindingGroup { get; }
        public IReadOnlyList<DeviceRequirement> deviceRequirements { get; }

        /// <summary>Whether <paramref name="device"/> meets one of the requirements.</summary>
        public bool SupportsDevice(InputDevice device)
        {
            foreach (var r in deviceRequirements)
            {
                InputControlPaths.Resolve(r.controlPath + "/press", out var layout);
                if (string.Equals(layout, device.layout, StringComparison.OrdinalIgnoreCase)) return true;
            }
            return false;
        }

        public override string ToString() => $"{name} [{bindingGroup}]";

        /// <summary>One device the scheme asks for, such as <c>&lt;Touchscreen&gt;</c>.</summary>
        public readonly struct DeviceRequirement(string controlPath, bool isOptional, bool isOR)
        {
            public string controlPath { get; } = controlPath;
            public bool isOptional { get; } = isOptional;
            /// <summary>This requirement is an alternative to the one before it.</summary>
            public bool isOR { get; } = isOR;
        }
    }
}
