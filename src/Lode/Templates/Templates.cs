using System;
using System.Collections.Generic;

namespace Lode
{
    internal sealed class TemplateRegistry
    {
        public readonly Dictionary<string, Func<GameObject>> builders = new();
        public readonly Dictionary<string, GameObject> built = new();
        public readonly HashSet<string> building = new();
        /// <summary>Backlogs of this world not yet worked through.</summary>
        public int pendingBacklogs;
    }

    /// <summary>
    /// Templates: object trees kept outside every scene, whose hooks never run. They are built on
    /// first use by the builder registered under their name; <see cref="Object.Instantiate{T}(T)"/>
    /// copies them into a scene.
    /// </summary>
    public static class Templates
    {
        private static TemplateRegistry R => Engine.World.templates;

        /// <summary>Registers a builder; it runs once, on first use, with new objects kept out of every scene.</summary>
        public static void Register(string name, Func<GameObject> build)
        {
            ArgumentException.ThrowIfNullOrEmpty(name);
            ArgumentNullException.ThrowIfNull(build);
            if (R.builders.ContainsKey(name)) throw new InvalidOperationException($"A template named \"{name}\" is already registered");
            R.builders[name] = build;
        }

        public static bool IsRegistered(string name) => R.builders.ContainsKey(name);

        /// <summary>
        /// Whether a <see cref="TemplateBacklog"/> still has templates to build between frames: frames
        /// until then carry that work, so what measures the machine by its frames waits for this.
        /// </summary>
        public static bool BacklogPending => R.pendingBacklogs > 0;

        /// <summary>Whether the named template has been built (and so costs nothing to get).</summary>
        public static bool IsBuilt(string name) => R.built.TryGetValue(name, out var root) && root;

        public static IEnumerable<string> Names => R.builders.Keys;

        /// <summary>The template root registered under <paramref name="name"/>.</summary>
        public static GameObject Get(string name)
        {
            if (R.built.TryGetValue(name, out var ready) && ready) return ready;
            if (!R.builders.TryGetValue(name, out var build))
                throw new KeyNotFoundException($"No template is registered under the name \"{name}\"");
            if (!R.building.Add(name)) throw new InvalidOperationException($"Template \"{name}\" refers to itself while it is built");
            try
            {
                var root = Build(build);
                root.templateName = name;
                if (string.IsNullOrEmpty(root.name) || root.name == "GameObject") root.name = name;
                R.built[name] = root;
                return root;
            }
            finally
            {
                R.building.Remove(name);
            }
        }

        /// <summary>The component <typeparamref name="T"/> on the root of the named template.</summary>
        public static T Get<T>(string name) where T : class
        {
            var root = Get(name);
            return root.GetComponent<T>() ?? throw new InvalidOperationException($"Template \"{name}\" has no {typeof(T).Name} on its root object");
        }

        /// <summary>Builds an unnamed template tree (objects created inside belong to no scene).</summary>
        public static GameObject Build(Func<GameObject> build)
        {
            var world = Engine.World;
            world.buildingTemplate++;
            try
            {
                var root = build();
                if (!root.isTemplate) throw new InvalidOperationException($"Template builder returned the scene object {root.Path}");
                return root;
            }
            finally
            {
                world.buildingTemplate--;
            }
        }

        /// <summary>The registered name of the template an object was copied from, if any.</summary>
        public static string? SourceName(GameObject go) => go.sourceTemplate?.templateName;

        /// <summary>The registered name of a template root, if it is one.</summary>
        public static string? NameOf(GameObject template) => template.templateName;
    }
}
