using System;
using System.Collections.Generic;

namespace Lode
{
    /// <summary>A scene object: a transform and a list of components.</summary>
    public sealed class GameObject : Object
    {
        internal readonly List<Component> components = new();
        internal Scene? scene;
        internal bool activeSelfValue = true;
        internal bool activeInHierarchyValue;

        /// <summary>The template this object was copied from, when it is the root of a copy.</summary>
        internal GameObject? sourceTemplate;

        /// <summary>Name of the registered template this object is the root of (templates only).</summary>
        internal string? templateName;

        private int _layer;

        /// <summary>The physics layer; a change re-files this object's colliders, so pairs follow the collision matrix.</summary>
        public int layer
        {
            get => _layer;
            set
            {
                if (_layer == value) return;
                _layer = value;
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is Collider c) c.LayerChanged();
            }
        }

        public Transform transform { get; }

        /// <summary>Creates an object in the scene being built, the active scene, or the template being built.</summary>
        public GameObject() : this("GameObject") { }

        public GameObject(string name) : this(name, Engine.World.CreationScene) { }

        public GameObject(string name, params Type[] components) : this(name)
        {
            foreach (var t in components) AddComponent(t);
        }

        internal GameObject(string name, Scene? scene)
        {
            this.name = name;
            this.scene = scene;
            transform = new Transform();
            transform.Attach(this);
            components.Add(transform);
            activeInHierarchyValue = scene != null;
            if (scene != null) Engine.World.RegisterSceneObject(this);
        }

        /// <summary>True when this object lives outside every scene (a template or part of one).</summary>
        public bool isTemplate => scene == null;

        public bool activeSelf => activeSelfValue;

        public bool activeInHierarchy => activeInHierarchyValue && !isDestroyed;

        public Scene? Scene => scene;

        public GameObject gameObject => this;

        public string tag = "Untagged";

        public void SetActive(bool value)
        {
            if (activeSelfValue == value) return;
            bool wasActive = activeInHierarchyValue;
            activeSelfValue = value;
            bool parentActive = transform.parent == null ? scene != null : transform.parent.gameObject.activeInHierarchyValue;
            bool nowActive = value && parentActive;
            if (wasActive == nowActive) return;
            if (nowActive) Lifecycle.Activate(this);
            else Lifecycle.Deactivate(this);
        }

        public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

        public Component AddComponent(Type type)
        {
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
                throw new ArgumentException($"{type.Name} is not a concrete component type");
            if (type == typeof(Transform))
                throw new InvalidOperationException($"{name} already has a Transform");
            var c = ComponentFactory.Create(type);
            c.Attach(this);
            components.Add(c);
            if (scene != null) Engine.World.components.Add(c);
            Lifecycle.ComponentAdded(c);
            return c;
        }

        public T? GetComponent<T>() where T : class
        {
            foreach (var c in components)
                if (!c.isDestroyed && c is T t) return t;
            return null;
        }

        public Component? GetComponent(Type type)
        {
            foreach (var c in components)
                if (!c.isDestroyed && type.IsInstanceOfType(c)) return c;
            return null;
        }

        public bool TryGetComponent<T>(out T component) where T : class
        {
            component = GetComponent<T>()!;
            return component != null;
        }

        public T[] GetComponents<T>() where T : class
        {
            var list = new List<T>();
            foreach (var c in components)
                if (!c.isDestroyed && c is T t) list.Add(t);
            return list.ToArray();
        }

        /// <summary>First component of <typeparamref name="T"/> on this object or its descendants (depth first).</summary>
        public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        {
            if (!includeInactive && !activeInHierarchy && !isTemplate) return null;
            var own = GetComponent<T>();
            if (own != null) return own;
            foreach (var child in transform.children)
            {
                var go = child.gameObject;
                if (!includeInactive && !go.activeSelf) continue;
                var found = go.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
            return null;
        }

        public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        {
            var list = new List<T>();
            Collect(this, list, includeInactive);
            return list.ToArray();
        }

        /// <summary>The same into <paramref name="results"/> (cleared first), for code that asks often and keeps the list.</summary>
        public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
        {
            results.Clear();
            Collect(this, results, includeInactive);
        }

        private static void Collect<T>(GameObject go, List<T> into, bool inactive) where T : class
        {
            if (!inactive && !go.activeSelf) return;
            foreach (var c in go.components)
                if (!c.isDestroyed && c is T t) into.Add(t);
            foreach (var child in go.transform.children) Collect(child.gameObject, into, inactive);
        }

        /// <summary>First component of <typeparamref name="T"/> on this object or its ancestors.</summary>
        public T? GetComponentInParent<T>() where T : class
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var found = t.gameObject.GetComponent<T>();
                if (found != null) return found;
            }
            return null;
        }

        public override string ToString() => name;

        /// <summary>The object's place in its tree, "Root/Child/Grandchild".</summary>
        public string Path
        {
            get
            {
                var parts = new List<string>();
                for (var t = transform; t != null; t = t.parent) parts.Add(t.gameObject.name);
                parts.Reverse();
                return string.Join("/", parts);
            }
        }
    }
}
