namespace Lode
{
    public sealed partial class InputAction
    {
        /// <summary>What a phase handler gets: the action, the phase reported, its times and the value at that moment.</summary>
        public readonly struct CallbackContext
        {
            private readonly InputValue _value;

            internal CallbackContext(InputAction action, InputActionPhase phase, double startTime, double time, InputValue value)
            {
                this.action = action;
                this.phase = phase;
                this.startTime = startTime;
                this.time = time;
                _value = value;
            }

            public InputAction action { get; }
            public InputActionPhase phase { get; }

            /// <summary>When the current press (or change) began, in seconds of the input clock.</summary>
            public double startTime { get; }

            /// <summary>When this phase was reported, in seconds of the input clock.</summary>
            public double time { get; }

            public double duration => time - startTime;

            public bool started => phase == InputActionPhase.Started;
            public bool performed => phase == InputActionPhase.Performed;
            public bool canceled => phase == InputActionPhase.Canceled;

            /// <summary>The action's value when the phase was reported.</summary>
            public T ReadValue<T>() where T : struct => _value.Read<T>(action?.name ?? "");

            public object ReadValueAsObject() => _value.Boxed;

            public override string ToString() => $"{action} {phase} at {time:0.###} (started {startTime:0.###})";
        }
    }
}
