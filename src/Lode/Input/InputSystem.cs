using System.Collections.Generic;

namespace Lode
{
    /// <summary>
    /// Turns the platform's primary pointer into action phases, once per frame before the start
    /// pass. Actions are stepped in the order they were enabled, on a snapshot, so a handler may
    /// enable or disable actions.
    /// </summary>
    internal sealed class InputSystem
    {
        private readonly List<InputAction> _enabled = new();
        // The snapshot's buffer is kept from frame to frame, so a frame allocates nothing.
        private InputAction[] _snapshot = new InputAction[8];

        public PointerState Pointer { get; private set; }

        public void Register(InputAction action)
        {
            if (!_enabled.Contains(action)) _enabled.Add(action);
        }

        public void Unregister(InputAction action) => _enabled.Remove(action);

        public void Update(PointerState pointer)
        {
            Pointer = pointer;
            if (_enabled.Count == 0) return;
            double now = Time.realtimeSinceStartupAsDouble;
            int count = _enabled.Count;
            if (_snapshot.Length < count) _snapshot = new InputAction[count * 2];
            _enabled.CopyTo(_snapshot);
            for (int i = 0; i < count; i++)
            {
                var action = _snapshot[i];
                _snapshot[i] = null!;
                if (action.actionMap.asset is { isDestroyed: true })
                {
                    action.DisableSilently();
                    continue;
                }
                if (action.enabled) action.Process(now);
            }
        }

        internal InputValue Read(PointerControl control) => control switch
        {
            PointerControl.Press => InputValue.Of(Pointer.Pressed ? 1f : 0f),
            PointerControl.Position => InputValue.Of(Pointer.Position),
            _ => default,
        };
    }
}
