using System;
using System.Collections.Generic;

namespace Lode
{
    /// <summary>One state of a controller: a named motion of a given length.</summary>
    [Serializable]
    public sealed class AnimatorState
    {
        public string name = "";

        /// <summary>Seconds of one cycle; normalized time 1 is the end of the first cycle.</summary>
        public float length = 1f;
        public bool loop = true;
        public float speed = 1f;
    }

    /// <summary>
    /// A way from one state (or from any state when <see cref="from"/> is null) to another. It fires
    /// when its trigger is pending (and consumes it) and, with <see cref="hasExitTime"/>, once the
    /// state's normalized time has reached <see cref="exitTime"/>. With no trigger it fires on exit
    /// time alone.
    /// </summary>
    [Serializable]
    public sealed class AnimatorTransition
    {
        public string? from;
        public string to = "";
        public string? trigger;
        public bool hasExitTime;
        public float exitTime = 1f;

        /// <summary>Seconds over which a pose may blend from the old state into the new one.</summary>
        public float duration;

        /// <summary>Whether an any-state transition may fire while already in its target state.</summary>
        public bool canTransitionToSelf;
    }

    /// <summary>
    /// States and trigger transitions shared by every <see cref="Animator"/> that uses it. Transitions
    /// are tried in the order they were added; the first that can fire wins.
    /// </summary>
    public sealed class AnimatorController : Object
    {
        public List<AnimatorState> states = new();
        public List<AnimatorTransition> transitions = new();

        /// <summary>The state an animator starts in; the first state when empty.</summary>
        public string defaultState = "";

        public AnimatorController() { name = "AnimatorController"; }

        public AnimatorController(string name) { this.name = name; }

        public AnimatorState AddState(string stateName, float length = 1f, bool loop = true)
        {
            if (FindState(stateName) != null) throw new ArgumentException($"Controller {name} already has a state {stateName}");
            var s = new AnimatorState { name = stateName, length = length, loop = loop };
            states.Add(s);
            if (defaultState.Length == 0) defaultState = stateName;
            return s;
        }

        /// <summary>Adds a transition; a null <paramref name="from"/> means from any state.</summary>
        public AnimatorTransition AddTransition(string? from, string to, string? trigger, bool hasExitTime = false, float exitTime = 1f, float duration = 0f)
        {
            if (from != null && FindState(from) == null) throw new ArgumentException($"Controller {name} has no state {from}");
            if (FindState(to) == null) throw new ArgumentException($"Controller {name} has no state {to}");
            if (trigger == null && !hasExitTime) throw new ArgumentException($"Controller {name}: a transition {from ?? "(any)"} -> {to} needs a trigger or an exit time");
            var t = new AnimatorTransition { from = from, to = to, trigger = trigger, hasExitTime = hasExitTime, exitTime = exitTime, duration = duration };
            transitions.Add(t);
            return t;
        }

        public AnimatorState? FindState(string stateName)
        {
            foreach (var s in states)
                if (s.name == stateName) return s;
            return null;
        }

        public bool HasTrigger(string trigger)
        {
            foreach (var t in transitions)
                if (t.trigger == trigger) return true;
            return false;
        }
    }
}
