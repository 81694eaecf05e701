using System;
using System.Collections.Generic;
using System.IO;

namespace Lode
{
    /// <summary>
    /// A shared data object loaded from <c>data/assets/&lt;name&gt;.json</c> with the field names of
    /// its class. Assets outlive scenes: one instance per name for the run.
    /// </summary>
    public abstract class DataAsset : Object
    {
        /// <summary>Called once after the fields are read from the file (or after creation in code).</summary>
        protected internal virtual void OnLoaded() { }

        /// <summary>
        /// Checks the values read from a file before the asset is handed out; throw
        /// <see cref="DataAssetProblem"/> to refuse it. The loader adds the file's name.
        /// </summary>
        protected internal virtual void Validate() { }
    }

    /// <summary>Thrown by <see cref="DataAsset.Validate"/>: what is wrong with which field of the asset's file.</summary>
    public sealed class DataAssetProblem(string? field, string problem) : Exception(problem)
    {
        public string? Field { get; } = field;
    }

    internal sealed class AssetCache
    {
        public readonly Dictionary<(Type, string), DataAsset> loaded = new();
        public readonly HashSet<(Type, string)> loading = new();
    }

    /// <summary>Loads data assets by name from the build's <c>data/assets</c> folder.</summary>
    public static class Assets
    {
        private static AssetCache C => Engine.World.assets;

        public static string Folder => Path.Combine(Application.dataPath, "assets");

        /// <summary>The one instance of the named asset for this run; errors name the file and the field.</summary>
        public static T Load<T>(string name) where T : DataAsset => (T)Load(typeof(T), name);

        public static DataAsset Load(Type type, string name)
        {
            ArgumentException.ThrowIfNullOrEmpty(name);
            if (C.loaded.TryGetValue((type, name), out var cached)) return cached;
            var file = Path.Combine(Folder, name + ".json");
            if (!File.Exists(file)) throw new DataException(file, null, $"the asset file of {type.Name} \"{name}\" does not exist");
            return LoadFile(type, name, file);
        }

        /// <summary>Whether an asset file of that name exists.</summary>
        public static bool Exists(string name) => File.Exists(Path.Combine(Folder, name + ".json"));

        internal static DataAsset LoadFile(Type type, string name, string file)
        {
            if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
                throw new ArgumentException($"{type.Name} is not a concrete data asset type");
            if (!C.loading.Add((type, name))) throw new DataException(file, null, $"asset \"{name}\" refers to itself");
            try
            {
                var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
                asset.name = name;
                // Registered before reading so references back to it resolve.
                C.loaded[(type, name)] = asset;
                try
                {
                    JsonFields.ReadInto(asset, File.ReadAllText(file), file);
                    try { asset.Validate(); }
                    catch (DataAssetProblem p) { throw new DataException(file, p.Field, p.Message); }
                }
                catch
                {
                    C.loaded.Remove((type, name));
                    throw;
                }
                asset.OnLoaded();
                return asset;
            }
            finally
            {
                C.loading.Remove((type, name));
            }
        }

        /// <summary>Registers an asset made in code under a name, as if it had been loaded.</summary>
        public static T Add<T>(string name, T asset) where T : DataAsset
        {
            asset.name = name;
            C.loaded[(typeof(T), name)] = asset;
            return asset;
        }

        /// <summary>Creates an asset in code with its constructor defaults.</summary>
        public static T Create<T>(string name) where T : DataAsset, new()
        {
            var asset = new T { name = name };
            asset.OnLoaded();
            return asset;
        }
    }

    /// <summary>The platform's resource loader: like <see cref="Assets.Load{T}"/>, but a missing asset gives null.</summary>
    public static class Resources
    {
        public static T? Load<T>(string name) where T : DataAsset
        {
            if (!Assets.Exists(name)) return null;
            return Assets.Load<T>(name);
        }
    }

    /// <summary>A data file that cannot be read: names the file, the field and what is wrong.</summary>
    public sealed class DataException(string file, string? field, string problem)
        : Exception(field == null ? $"{file}: {problem}" : $"{file}: field \"{field}\": {problem}")
    {
        public string File { get; } = file;
        public string? Field { get; } = field;
        public string Problem { get; } = problem;
    }
}
