/*
 * Ties a component to its owning object and forwards component lookups to that object. GameObject
 * calls Attach once it has created the component and before Lifecycle.ComponentAdded; until then
 * the owner, the transform and every lookup throw.
 */
using System;

namespace Lode
{
    /// <summary>Base of everything attached to a <see cref="GameObject"/>.</summary>
    public abstract class Component : Object
    {
        private GameObject? _gameObject;
        // Kept from the attach: transform is read everywhere, every frame, by every miner.
        private Transform? _transform;

        // Lifecycle bookkeeping, owned by Lifecycle.
        internal bool awoken;
        internal bool enableCalled;
        internal bool started;
        internal bool startQueued;

        internal void Attach(GameObject go)
        {
            // The GameObject constructor assigns its transform before attaching it, so
            // go.transform is already set here, even when this component is that Transform.
            _gameObject = go;
            _transform = go.transform;
            // Copied once: renaming the object later does not change this name.
            name = go.name;
        }

        /// <summary>
        /// The ?? operator bypasses the overloaded equality, so a destroyed owner is still
        /// returned; only a component that was never attached throws.
        /// </summary>
        public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

        public Transform transform => _transform ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

        public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

        public Component? GetComponent(Type type) => gameObject.GetComponent(type);

        public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

        public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

        public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

        public void GetComponentsInChildren<T>(System.Collections.Generic.List<T> results, bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren(results, includeInactive);

        public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

        public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

        /// <summary>Whether this component counts as enabled (always true for plain components).</summary>
        internal virtual bool IsEnabledSelf => true;

        /// <summary>
        /// Here == is the overloaded one, so a destroyed owner counts as null and only the type
        /// name is printed, without the path.
        /// </summary>
        public override string ToString() => _gameObject == null ? GetType().Name : $"{_gameObject.Path} ({GetType().Name})";
    }
}
