using System;
using System.Collections;
using System.Collections.Generic;

namespace Lode
{
    /// <summary>
    /// Action maps, their bindings and the control schemes, loaded from JSON text with
    /// <see cref="FromJson"/>. It is an engine object: destroying it (or <see cref="Dispose"/>)
    /// stops its actions.
    /// </summary>
    public sealed partial class InputActionAsset : Object, IInputActionCollection, IDisposable
    {
        private readonly List<InputActionMap> _maps = new();
        private readonly List<InputControlScheme> _schemes = new();

        private InputActionAsset() { }

        public IReadOnlyList<InputActionMap> actionMaps => _maps;

        public IReadOnlyList<InputControlScheme> controlSchemes => _schemes;

        public InputBinding? bindingMask { get; set; }

        public IReadOnlyList<InputDevice>? devices { get; set; }

        /// <summary>True while any of its actions is enabled.</summary>
        public bool enabled
        {
            get
            {
                foreach (var m in _maps) if (m.enabled) return true;
                return false;
            }
        }

        /// <summary>The map named (case-insensitively) or with the id given; null, or an exception naming it, when missing.</summary>
        public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
        {
            ArgumentNullException.ThrowIfNull(nameOrId);
            bool isId = Guid.TryParse(nameOrId, out var wanted);
            foreach (var m in _maps)
                if (string.Equals(m.name, nameOrId, StringComparison.OrdinalIgnoreCase) || (isId && m.id == wanted)) return m;
            if (throwIfNotFound) throw new ArgumentException($"No action map '{nameOrId}' in input action asset '{name}'", nameof(nameOrId));
            return null;
        }

        /// <summary>"Map/Action", or an action name (or id) searched in every map in order.</summary>
        public InputAction? FindAction(string path, bool throwIfNotFound = false)
        {
            ArgumentNullException.ThrowIfNull(path);
            int slash = path.IndexOf('/');
            InputAction? found = null;
            if (slash >= 0)
            {
                var map = FindActionMap(path.Substring(0, slash));
                found = map?.FindAction(path.Substring(slash + 1));
            }
            else
            {
                foreach (var m in _maps)
                    if ((found = m.FindAction(path)) != null) break;
            }
            if (found == null && throwIfNotFound) throw new ArgumentException($"No action '{path}' in input action asset '{name}'", nameof(path));
            return found;
        }

        /// <summary>Index of the control scheme named <paramref name="schemeName"/> (case-insensitively), or -1.</summary>
        public int FindControlSchemeIndex(string schemeName)
        {
            for (int i = 0; i < _schemes.Count; i++)
                if (string.Equals(_schemes[i].name, schemeName, StringComparison.OrdinalIgnoreCase)) return i;
            return -1;
        }

        public InputControlScheme? FindControlScheme(string schemeName)
        {
            int i = FindControlSchemeIndex(schemeName);
            return i < 0 ? null : _schemes[i];
        }

        public bool Contains(InputAction action)
        {
            foreach (var m in _maps)
                foreach (var a in m.actions)
                    if (ReferenceEquals(a, action)) return true;
            return false;
        }

        public void Enable()
        {
            foreach (var m in _maps) m.Enable();
        }

        public void Disable()
        {
            foreach (var m in _maps) m.Disable();
        }

        /// <summary>Disables every action and destroys the asset now.</summary>
        public void Dispose()
        {
            if (isDestroyed) return;
            Disable();
            DestroyImmediate(this);
        }

        public IEnumerator<InputAction> GetEnumerator()
        {
            foreach (var m in _maps)
                foreach (var a in m.actions)
                    yield return a;
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        /// <summary>Whether a binding passes the mask and the device filter.</summary>
        internal bool BindingActive(InputBinding binding)
        {
            if (bindingMask is InputBinding mask && !binding.Matches(mask)) return false;
            if (devices is { } list)
            {
                bool any = false;
                foreach (var d in list)
                    if (string.Equals(d.layout, binding.layout, StringComparison.OrdinalIgnoreCase)) { any = true; break; }
                if (!any) return false;
            }
            return true;
        }
    }
}
