using System;
using System.Collections.Generic;

namespace Lode
{
    /// <summary>Where an animator stands in one state.</summary>
    public readonly record struct AnimatorStateInfo(string name, float time, float length, bool loop)
    {
        /// <summary>Elapsed time over the state's length: 1 at the end of the first cycle, growing on.</summary>
        public float normalizedTime => length > 0 ? time / length : 1f;

        public bool IsName(string stateName) => name == stateName;
    }

    /// <summary>
    /// Runs an <see cref="AnimatorController"/>: one current state with its elapsed time, and the
    /// pending triggers. A set trigger stays pending until a transition consumes it (or it is
    /// reset), even across frames and states. The animator moves on in LateUpdate before the
    /// pose components (execution order -1000), so triggers set in any Update count that frame.
    /// </summary>
    [ExecutionOrder(-1000)]
    public class Animator : Behaviour, IReusable
    {
        public AnimatorController? runtimeAnimatorController;

        /// <summary>Multiplies every state's speed.</summary>
        public float speed = 1f;

        [NonSerialized] private readonly HashSet<string> _triggers = new();
        // Whether any trigger is pending, kept beside the state: a crowd's animators move on every frame
        // with none pending, and looking into the set would fetch one more object per miner.
        [NonSerialized] private bool _anyTrigger;
        [NonSerialized] private AnimatorState? _current;
        [NonSerialized] private float _time;
        [NonSerialized] private AnimatorState? _previous;
        [NonSerialized] private float _previousTime;
        [NonSerialized] private float _blendDuration;
        [NonSerialized] private float _sinceTransition;

        private AnimatorState? Current
        {
            get
            {
                if (_current == null && runtimeAnimatorController != null)
                {
                    var c = runtimeAnimatorController;
                    _current = c.FindState(c.defaultState) ?? (c.states.Count > 0 ? c.states[0] : null);
                    _time = 0f;
                }
                return _current;
            }
        }

        public void SetTrigger(string trigger)
        {
            if (runtimeAnimatorController != null && !runtimeAnimatorController.HasTrigger(trigger))
                Log.Error($"Animator on {gameObject.Path}: controller {runtimeAnimatorController.name} has no transition on trigger \"{trigger}\"");
            _triggers.Add(trigger);
            _anyTrigger = true;
        }

        public void ResetTrigger(string trigger)
        {
            if (_anyTrigger && _triggers.Remove(trigger)) _anyTrigger = _triggers.Count > 0;
        }

        /// <summary>Whether the trigger is set and not yet consumed.</summary>
        public bool IsTriggerPending(string trigger) => _anyTrigger && _triggers.Contains(trigger);

        /// <summary>Jumps to a state now, from its start (pending triggers stay).</summary>
        public void Play(string stateName)
        {
            var c = runtimeAnimatorController ?? throw new InvalidOperationException($"Animator on {gameObject.Path} has no controller");
            var s = c.FindState(stateName) ?? throw new ArgumentException($"Controller {c.name} has no state {stateName}");
            Enter(s, 0f);
        }

        public AnimatorStateInfo GetCurrentAnimatorStateInfo()
        {
            var s = Current;
            return s == null ? new AnimatorStateInfo("", 0f, 0f, false) : new AnimatorStateInfo(s.name, _time, s.length, s.loop);
        }

        /// <summary>The state left by the last transition, while its blend lasts; null otherwise.</summary>
        public AnimatorStateInfo? GetPreviousAnimatorStateInfo()
            => _previous != null && blendWeight < 1f ? new AnimatorStateInfo(_previous.name, _previousTime, _previous.length, _previous.loop) : null;

        /// <summary>Weight of the current state in [0, 1]: rises from 0 to 1 over the last transition's duration.</summary>
        public float blendWeight => _blendDuration > 0f ? Math.Clamp(_sinceTransition / _blendDuration, 0f, 1f) : 1f;

        public string currentStateName => Current?.name ?? "";

        public bool IsInState(string stateName) => Current?.name == stateName;

        // The poses that follow this animator: each runs right after it moves on, while its state is at
        // hand, so a crowd's poses take no turn of their own in the frame. The usual one is kept in a field,
        // which spares each miner the fetch of a list.
        [NonSerialized] private AnimatorPose? _pose;
        [NonSerialized] private List<AnimatorPose>? _morePoses;

        internal void AddPose(AnimatorPose pose)
        {
            if (ReferenceEquals(_pose, pose) || (_morePoses != null && _morePoses.Contains(pose))) return;
            if (_pose is null) _pose = pose;
            else (_morePoses ??= new List<AnimatorPose>()).Add(pose);
        }

        internal void RemovePose(AnimatorPose pose)
        {
            if (!ReferenceEquals(_pose, pose))
            {
                _morePoses?.Remove(pose);
                return;
            }
            _pose = null;
            if (_morePoses is { Count: > 0 })
            {
                _pose = _morePoses[0];
                _morePoses.RemoveAt(0);
            }
        }

        protected internal override void OnEnable()
        {
            // Poses enabled before this animator was there, or while it was off, join now.
            var found = ListPool<AnimatorPose>.Take();
            GetComponentsInChildren(found);
            foreach (var p in found)
                if (p.isActiveAndEnabled && ReferenceEquals(p.animator, this)) AddPose(p);
            ListPool<AnimatorPose>.Give(found);
        }

        protected internal override void LateUpdate()
        {
            Advance(Time.deltaTime);
            if (_pose is null || runtimeAnimatorController == null) return;
            var state = GetCurrentAnimatorStateInfo();
            RunPose(_pose, state);
            if (_morePoses == null) return;
            for (int i = 0; i < _morePoses.Count; i++) RunPose(_morePoses[i], state);
        }

        private void RunPose(AnimatorPose p, AnimatorStateInfo state)
        {
            // Enabled in an active object, as for the frame's own hooks, and started.
            if (!p.started || !p.enableCalled) return;
            try { p.Apply(state, this); }
            catch (Exception e) { Log.Error($"LateUpdate of {p} threw {e}"); }
        }

        /// <summary>Moves time on by <paramref name="dt"/> seconds, then takes at most one transition.</summary>
        public void Advance(float dt)
        {
            var s = Current;
            if (s == null) return;
            float step = dt * speed * s.speed;
            _time += step;
            if (!s.loop && s.length > 0f) _time = MathF.Min(_time, s.length);
            _previousTime += dt * speed * (_previous?.speed ?? 1f);
            _sinceTransition += dt;

            float normalized = s.length > 0 ? _time / s.length : 1f;
            var transitions = runtimeAnimatorController!.transitions;
            for (int i = 0; i < transitions.Count; i++)
            {
                var t = transitions[i];
                // With no trigger pending, a trigger's transition is passed over before any name is compared.
                if (t.trigger != null && !_anyTrigger) continue;
                if (t.from != null ? t.from != s.name : (t.to == s.name && !t.canTransitionToSelf)) continue;
                if (t.hasExitTime && normalized < t.exitTime - 1e-5f) continue;
                if (t.trigger != null && !_triggers.Remove(t.trigger)) continue;
                _anyTrigger = _triggers.Count > 0;
                var target = runtimeAnimatorController.FindState(t.to);
                if (target == null) continue;
                Enter(target, t.duration);
                break;
            }
        }

        /// <summary>Taken again from a pool: back in the default state with no trigger pending, as a new copy.</summary>
        public void OnReuse()
        {
            _triggers.Clear();
            _anyTrigger = false;
            _current = null;
            _previous = null;
            _time = 0f;
            _previousTime = 0f;
            _blendDuration = 0f;
            _sinceTransition = 0f;
        }

        private void Enter(AnimatorState s, float blend)
        {
            _previous = Current;
            _previousTime = _time;
            _current = s;
            _time = 0f;
            _blendDuration = blend;
            _sinceTransition = 0f;
        }
    }

    /// <summary>
    /// Turns an animator's current state and its time into procedural motion. The animator on this
    /// object or above it (found when the pose is first enabled) calls <see cref="ApplyPose"/> in its
    /// LateUpdate, right after it has moved on. Game code subclasses this and moves child transforms.
    /// </summary>
    public abstract class AnimatorPose : Behaviour
    {
        [NonSerialized] private Animator? _animator;

        /// <summary>The animator this pose follows (on this object or a parent).</summary>
        public Animator? animator
        {
            get
            {
                if (_animator == null) _animator = GetComponentInParent<Animator>();
                return _animator;
            }
        }

        // Run by the animator in its LateUpdate, right after it moves on.
        protected internal override void OnEnable()
        {
            var a = animator;
            if (a != null) a.AddPose(this);
        }

        protected internal override void OnDisable()
        {
            if (_animator != null) _animator.RemovePose(this);
        }

        internal void Apply(AnimatorStateInfo state, Animator animator) => ApplyPose(state, animator);

        /// <summary>Sets the pose for the state and its time; blend with <see cref="Animator.GetPreviousAnimatorStateInfo"/> if wanted.</summary>
        protected abstract void ApplyPose(AnimatorStateInfo state, Animator animator);
    }
}
