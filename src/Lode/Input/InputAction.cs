using System;
using System.Collections.Generic;

namespace Lode
{
    /// <summary>
    /// A named input of the game, driven by its bindings. Its phases are worked out once per frame
    /// in the input step of the loop, on the main thread, before the start pass; the
    /// <see cref="started"/>, <see cref="performed"/> and <see cref="canceled"/> handlers run there,
    /// each on a snapshot of its handler list. Times are seconds of real time since start-up.
    /// </summary>
    public sealed partial class InputAction
    {
        private readonly List<InputBinding> _bindings = new();
        private PressInteraction? _press;
        private Func<InputValue, InputValue> _processors = static v => v;
        private InputValue _value;
        private bool _pressed;
        private double _startTime;
        private int _performedFrame = -1;

        internal InputAction(string name, InputActionType type, Guid id, string expectedControlType, string processors, string interactions)
        {
            this.name = name;
            this.type = type;
            this.id = id;
            this.expectedControlType = expectedControlType;
            this.processors = processors;
            this.interactions = interactions;
        }

        public string name { get; }
        public InputActionType type { get; }
        public Guid id { get; }
        public string expectedControlType { get; }
        public string processors { get; }
        public string interactions { get; }

        /// <summary>The map holding this action.</summary>
        public InputActionMap actionMap { get; internal set; } = null!;

        public IReadOnlyList<InputBinding> bindings => _bindings;

        private InputActionPhase _phase = InputActionPhase.Disabled;

        /// <summary>The current phase; Disabled also once the asset is destroyed.</summary>
        public InputActionPhase phase
        {
            get => actionMap?.asset is { isDestroyed: true } ? InputActionPhase.Disabled : _phase;
            private set => _phase = value;
        }

        public bool enabled => phase != InputActionPhase.Disabled;

        /// <summary>True in the frame the action was performed.</summary>
        public bool triggered => _performedFrame == Time.frameCount && enabled;

        public event Action<CallbackContext>? started;
        public event Action<CallbackContext>? performed;
        public event Action<CallbackContext>? canceled;

        internal void AddBinding(InputBinding binding) => _bindings.Add(binding);

        /// <summary>Checks the interactions and processors of the action and its bindings; throws on unknown ones.</summary>
        internal void Prepare()
        {
            string where = $"action '{actionMap.name}/{name}'";
            var settings = InputSetting.Parse(interactions, where);
            foreach (var b in _bindings) settings.AddRange(InputSetting.Parse(b.interactions, where));
            foreach (var s in settings)
            {
                if (!s.Name.Equals("Press", StringComparison.OrdinalIgnoreCase))
                    throw new ArgumentException($"Unknown interaction '{s.Name}' on {where}");
                _press ??= new PressInteraction(s, where);
            }
            var processorList = InputSetting.Parse(processors, where);
            foreach (var b in _bindings) processorList.AddRange(InputSetting.Parse(b.processors, where));
            _processors = InputProcessors.Build(processorList, where);
        }

        /// <summary>Starts listening to the bindings from the next input step.</summary>
        public void Enable()
        {
            if (enabled) return;
            if (actionMap.asset is { isDestroyed: true }) throw new InvalidOperationException($"Action '{name}' belongs to a destroyed asset");
            phase = InputActionPhase.Waiting;
            var current = ComputeValue();
            // Pass-through and buttons react to changes only; a value action checks its state at the next step.
            _value = type == InputActionType.Value && _press == null ? default : current;
            _pressed = current.Magnitude >= PressPoint;
            Engine.World.input.Register(this);
        }

        /// <summary>Stops listening; an action in progress is canceled first.</summary>
        public void Disable()
        {
            if (!enabled) return;
            if (phase is InputActionPhase.Started or InputActionPhase.Performed) Cancel(Time.realtimeSinceStartupAsDouble);
            DisableSilently();
        }

        internal void DisableSilently()
        {
            _phase = InputActionPhase.Disabled;
            _pressed = false;
            _value = default;
            Engine.World.input.Unregister(this);
        }

        /// <summary>The current value: 1 or 0 for a press, pixels for a position; default while disabled.</summary>
        public T ReadValue<T>() where T : struct => (enabled ? ComputeValue() : default).Read<T>(name);

        public object ReadValueAsObject() => (enabled ? ComputeValue() : default).Boxed;

        /// <summary>Whether a bound button is held (magnitude at or above the press point).</summary>
        public bool IsPressed() => enabled && ComputeValue().Magnitude >= PressPoint;

        private float PressPoint => _press?.PressPoint ?? 0.5f;

        /// <summary>The value of the strongest active binding, through the processors.</summary>
        private InputValue ComputeValue()
        {
            var input = Engine.World.input;
            var asset = actionMap.asset;
            InputValue best = default;
            bool found = false;
            foreach (var b in _bindings)
            {
                if (b.control == PointerControl.None) continue;
                if (asset is not null && !asset.BindingActive(b)) continue;
                var v = input.Read(b.control);
                if (!found || v.Magnitude > best.Magnitude)
                {
                    best = v;
                    found = true;
                }
            }
            return found ? _processors(best) : default;
        }

        /// <summary>One input step: compares the value with the last one and moves the phase on.</summary>
        internal void Process(double now)
        {
            var value = ComputeValue();
            bool changed = value != _value;
            _value = value;
            bool down = value.Magnitude >= PressPoint;
            bool pressChanged = down != _pressed;
            _pressed = down;

            if (_press != null)
            {
                if (!pressChanged) return;
                if (down)
                {
                    Start(now);
                    if (_press.Behavior != PressInteraction.ReleaseOnly) Perform(now);
                }
                else if (phase is InputActionPhase.Started or InputActionPhase.Performed)
                {
                    if (_press.Behavior == PressInteraction.PressOnly) Cancel(now);
                    else
                    {
                        Perform(now);
                        if (enabled) phase = InputActionPhase.Waiting;
                    }
                }
                return;
            }

            switch (type)
            {
                case InputActionType.PassThrough:
                    if (changed) Perform(now, fresh: true);
                    break;
                case InputActionType.Button:
                    if (!pressChanged) break;
                    if (down)
                    {
                        Start(now);
                        Perform(now);
                    }
                    else if (phase is InputActionPhase.Started or InputActionPhase.Performed) Cancel(now);
                    break;
                case InputActionType.Value:
                    if (!changed) break;
                    if (value.Magnitude > 0f)
                    {
                        if (phase == InputActionPhase.Waiting) Start(now);
                        Perform(now);
                    }
                    else if (phase is InputActionPhase.Started or InputActionPhase.Performed) Cancel(now);
                    break;
            }
        }

        private void Start(double now)
        {
            _startTime = now;
            phase = InputActionPhase.Started;
            Raise(started, InputActionPhase.Started, now);
        }

        private void Perform(double now, bool fresh = false)
        {
            if (fresh) _startTime = now;
            phase = InputActionPhase.Performed;
            _performedFrame = Time.frameCount;
            Raise(performed, InputActionPhase.Performed, now);
        }

        private void Cancel(double now)
        {
            phase = InputActionPhase.Waiting;
            Raise(canceled, InputActionPhase.Canceled, now);
        }

        private void Raise(Action<CallbackContext>? handlers, InputActionPhase reported, double now)
        {
            if (handlers == null) return;
            var context = new CallbackContext(this, reported, _startTime, now, _value);
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action<CallbackContext>)d)(context); }
                catch (Exception e) { Log.Error($"Input handler of action '{name}' ({reported}) threw: {e}"); }
            }
        }

        public override string ToString() => actionMap == null ? name : $"{actionMap.name}/{name}";
    }
}
