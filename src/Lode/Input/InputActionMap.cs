/*
 * Holds a map's actions and bindings in two lists, which the internal Add methods fill while the
 * asset loads. The map stores no enabled state: Enable and Disable pass the call to each action,
 * and enabled asks the actions again on every read.
 */
using System;
using System.Collections.Generic;

namespace Lode
{
    /// <summary>A named group of actions and their bindings, enabled and disabled together.</summary>
    public sealed class InputActionMap
    {
        private readonly List<InputAction> _actions = new();
        private readonly List<InputBinding> _bindings = new();

        internal InputActionMap(string name, Guid id)
        {
            this.name = name;
            this.id = id;
        }

        public string name { get; }
        public Guid id { get; }
        /// <summary>
        /// Null until InputActionAsset.AddMap sets it, so it is still null while the loader fills
        /// the map.
        /// </summary>
        public InputActionAsset? asset { get; internal set; }
        public IReadOnlyList<InputAction> actions => _actions;
        public IReadOnlyList<InputBinding> bindings => _bindings;

        /// <summary>True while any of its actions is enabled.</summary>
        public bool enabled
        {
            get
            {
                foreach (var a in _actions) if (a.enabled) return true;
                return false;
            }
        }

        /// <summary>
        /// Sets the back reference but does not look for duplicate names; the loader checks with
        /// FindAction first.
        /// </summary>
        internal void AddAction(InputAction action)
        {
            action.actionMap = this;
            _actions.Add(action);
        }

        /// <summary>
        /// Records the binding for the map alone; the loader attaches it to the target action
        /// itself.
        /// </summary>
        internal void AddBinding(InputBinding binding) => _bindings.Add(binding);

        /// <summary>The action named (case-insensitively) or with the id <paramref name="nameOrId"/>; null, or an exception naming it, when missing.</summary>
        public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
        {
            ArgumentNullException.ThrowIfNull(nameOrId);
            // Text that is no Guid leaves isId false, which keeps the zeroed wanted from matching
            // an id. The first match in list order wins.
            bool isId = Guid.TryParse(nameOrId, out var wanted);
            foreach (var a in _actions)
                if (string.Equals(a.name, nameOrId, StringComparison.OrdinalIgnoreCase) || (isId && a.id == wanted)) return a;
            if (throwIfNotFound) throw new ArgumentException($"No action '{nameOrId}' in input action map '{name}'", nameof(nameOrId));
            return null;
        }

        public void Enable()
        {
            foreach (var a in _actions) a.Enable();
        }

        public void Disable()
        {
            foreach (var a in _actions) a.Disable();
        }

        public override string ToString() => asset is null ? name : $"{asset.name}:{name}";
    }
}
