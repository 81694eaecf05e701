using System;
using System.Collections.Generic;

namespace Lode
{
    internal sealed class MaterialRegistry
    {
        public readonly Dictionary<string, Func<Material>> builders = new();
        public readonly Dictionary<string, Material> built = new();
        public readonly Dictionary<Material, string> names = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>
    /// Shared materials known by name for the run, like templates: built on first use by the
    /// builder registered under their name. Stored templates refer to them by that name, so a
    /// retuned colour reaches every stored level that uses it.
    /// </summary>
    public static class Materials
    {
        private static MaterialRegistry R => Engine.World.materials;

        /// <summary>Registers a builder; it runs once, when the material is first asked for.</summary>
        public static void Register(string name, Func<Material> build)
        {
            ArgumentException.ThrowIfNullOrEmpty(name);
            ArgumentNullException.ThrowIfNull(build);
            if (R.builders.ContainsKey(name)) throw new InvalidOperationException($"A material named \"{name}\" is already registered");
            R.builders[name] = build;
        }

        public static bool IsRegistered(string name) => R.builders.ContainsKey(name);

        /// <summary>The one material registered under <paramref name="name"/>; its name is the registered one.</summary>
        public static Material Get(string name)
        {
            if (R.built.TryGetValue(name, out var ready) && ready) return ready;
            if (!R.builders.TryGetValue(name, out var build))
                throw new KeyNotFoundException($"No material is registered under the name \"{name}\"");
            var m = build() ?? throw new InvalidOperationException($"The builder of material \"{name}\" returned none");
            m.name = name;
            R.built[name] = m;
            R.names[m] = name;
            return m;
        }

        /// <summary>The registered name of <paramref name="material"/>, or null when it is not a registered one (an own copy, say).</summary>
        public static string? NameOf(Material material)
            => R.names.TryGetValue(material, out var name) && material ? name : null;
    }
}
