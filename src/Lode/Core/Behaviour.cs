using System.Collections;

namespace Lode
{
    /// <summary>
    /// A component with an enabled flag and the lifecycle hooks of the loop. Override only the
    /// hooks you use: the loop looks up the overrides of each type once and calls a phase only on
    /// types that override it. Every hook runs on the main thread; a hook that throws is logged
    /// with its stack trace and the loop goes on.
    /// </summary>
    public abstract class Behaviour : Component
    {
        private bool _enabled = true;

        // The type's hooks and order, fetched once per behaviour: sorting a start batch or finding a
        // behaviour in a phase list asks for them at every comparison, and a lookup by type is a hash probe.
        private HookInfo? _hooks;

        internal HookInfo hooks => _hooks ??= HookInfo.Of(GetType());

        public bool enabled
        {
            get => _enabled;
            set
            {
                if (_enabled == value) return;
                _enabled = value;
                Lifecycle.EnabledChanged(this);
            }
        }

        internal override bool IsEnabledSelf => _enabled;

        internal void SetEnabledRaw(bool value) => _enabled = value;

        public bool isActiveAndEnabled => _enabled && !isDestroyed && gameObject.activeInHierarchy;

        /// <summary>Once, when the component first sits in an active hierarchy.</summary>
        protected internal virtual void Awake() { }

        /// <summary>At every enable while the object is active.</summary>
        protected internal virtual void OnEnable() { }

        /// <summary>Once, at the first start pass after the component is enabled, before its first update.</summary>
        protected internal virtual void Start() { }

        protected internal virtual void Update() { }

        /// <summary>Every fixed step; <see cref="Time.deltaTime"/> reads the fixed step inside it.</summary>
        protected internal virtual void FixedUpdate() { }

        protected internal virtual void LateUpdate() { }

        /// <summary>At every disable, deactivation and before destruction.</summary>
        protected internal virtual void OnDisable() { }

        /// <summary>When the object goes, for components whose Awake ran.</summary>
        protected internal virtual void OnDestroy() { }

        /// <summary>Once per entering pair, after the physics step that found the overlap.</summary>
        protected internal virtual void OnTriggerEnter(Collider other) { }

        protected internal virtual void OnApplicationPause(bool pauseStatus) { }

        protected internal virtual void OnApplicationFocus(bool hasFocus) { }

        /// <summary>Runs the routine now up to its first yield, then once per frame after Update.</summary>
        public Coroutine StartCoroutine(IEnumerator routine) => Engine.World.coroutines.Start(this, routine);

        public void StopCoroutine(Coroutine? routine)
        {
            if (routine != null) Engine.World.coroutines.Stop(routine);
        }

        public void StopAllCoroutines() => Engine.World.coroutines.StopAll(this);

        /// <summary>Calls the method of that name once after <paramref name="time"/> seconds of game time.</summary>
        public void Invoke(string methodName, float time) => Engine.World.invokes.Schedule(this, methodName, time, -1f);

        /// <summary>Calls the method of that name after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
        public void InvokeRepeating(string methodName, float time, float repeatRate)
        {
            if (repeatRate <= 0f) throw new System.ArgumentOutOfRangeException(nameof(repeatRate), $"InvokeRepeating of {methodName} needs a rate above 0, got {repeatRate}");
            Engine.World.invokes.Schedule(this, methodName, time, repeatRate);
        }

        public void CancelInvoke() => Engine.World.invokes.Cancel(this, null);

        public void CancelInvoke(string methodName) => Engine.World.invokes.Cancel(this, methodName);

        public bool IsInvoking(string methodName) => Engine.World.invokes.IsInvoking(this, methodName);
    }
}
