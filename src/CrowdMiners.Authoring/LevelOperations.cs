using System;
using System.Collections.Generic;
using System.IO;
using CodeBase.Bonuses;
using CodeBase.Content;
using CodeBase.Levels;
using CodeBase.Platforms;
using CodeBase.Resources;
using CustomTools.Data;
using Lode;
using Object = Lode.Object;
using Random = Lode.Random;

namespace CrowdMiners.Authoring
{
    /// <summary>A mistake in what the tool was asked to do: shown as a message, never as a stack trace.</summary>
    public sealed class ToolException(string message) : Exception(message);

    /// <summary>
    /// The level tool's operations. Each runs its own headless engine: the file operations on a
    /// throw-away user data folder, the resets on the folder they are given.
    /// </summary>
    public static class LevelOperations
    {
        public static string DefaultBuildData => Path.Combine(AppContext.BaseDirectory, "data");

        public sealed record GenerateResult(string Name, IReadOnlyList<string> Platforms);

        /// <summary>What a generated track is made of, beyond the template and the seed.</summary>
        /// <param name="LevelLength">Overrides the template's level length.</param>
        /// <param name="Content">The content platforms in track order (platform template names without "Platform/"), instead of the generator's random choice.</param>
        /// <param name="Difficulty">Deals the gates, obstacles and ore for this difficulty (see <see cref="TrackDesign"/>).</param>
        /// <param name="Theme">The level's look: the data asset "Theme&lt;name&gt;".</param>
        public sealed record TrackOptions(int? LevelLength = null, IReadOnlyList<string>? Content = null, int? Difficulty = null, string? Theme = null);

        /// <summary>
        /// Lays out a fresh track from the generator setup of <paramref name="template"/> with the
        /// given seed (and level length, if given), redoes the scenery along it and stores the level.
        /// </summary>
        public static GenerateResult Generate(string template, int seed, string output, int? levelLength = null, string? buildData = null)
            => Generate(template, seed, output, new TrackOptions(levelLength), buildData);

        public static GenerateResult Generate(string template, int seed, string output, TrackOptions options, string? buildData = null)
        {
            if (options.LevelLength is < 0) throw new ToolException($"--level-length must be 0 or more, got {options.LevelLength}");
            if (options.Content != null && options.LevelLength != null) throw new ToolException("--content sets the track's length; leave out --level-length");
            if (options.Difficulty is int d && (d < TrackDesign.Easiest || d > TrackDesign.Hardest))
                throw new ToolException($"--difficulty must be {TrackDesign.Easiest} to {TrackDesign.Hardest}, got {d}");
            using var rt = Runtime(buildData, null);
            GameContent.Register();
            if (!Templates.IsRegistered(template))
                throw new ToolException($"No level template is named \"{template}\"; level templates: {string.Join(", ", LevelNames())}");
            var source = Templates.Get(template);
            if (source.GetComponent<LevelGenerator>() == null) throw new ToolException($"Template \"{template}\" has no LevelGenerator on its root");
            var content = options.Content == null ? null : ContentTemplates(options.Content);
            var theme = options.Theme == null ? null : Theme(options.Theme);

            var name = StoredLevels.Prefix + Path.GetFileNameWithoutExtension(output);
            var level = Templates.Build(() =>
            {
                var copy = Object.Instantiate(source);
                copy.name = name;
                var generator = copy.GetComponent<LevelGenerator>()!;
                if (options.LevelLength is int n) EditorValues.Set(generator, "_levelLength", n);
                Random.InitState(seed);
                if (content == null) generator.GenerateLevel();
                else LayOut(generator, content);
                if (options.Difficulty is int difficulty) TrackDesign.Deal(generator, difficulty);
                if (theme != null) EditorValues.Set(copy.GetComponent<LevelLook>() ?? copy.AddComponent<LevelLook>(), "_theme", theme);
                RedoScenery(copy, generator, theme);
                return copy;
            });
            StoredTemplates.Save(level, output, expandRoot: true);
            return new GenerateResult(name, Describe(level.GetComponent<LevelGenerator>()!));
        }

        /// <summary>The generator's own row, with the given content platforms in place of its random choice.</summary>
        private static void LayOut(LevelGenerator generator, IReadOnlyList<Platform> content)
        {
            var distinct = new List<Platform>();
            foreach (var p in content) if (!distinct.Contains(p)) distinct.Add(p);
            EditorValues.Set(generator, "_platformsPrefabs", distinct.ToArray());
            EditorValues.Set(generator, "_levelLength", 2 * content.Count);
            generator.ResetLevel();
            var cursor = EditorValues.Get<Transform>(generator, "_platformStartSpawnPoint");
            float step = 0.5f * EditorValues.Get<float>(generator, "_platformLength") + 0.5f * EditorValues.Get<float>(generator, "_emptyPlatformLength");
            var empty = EditorValues.Get<EmptyPlatform>(generator, "_emptyPlatformPrefab");
            generator.SpawnPlatform(EditorValues.Get<StartPlatform>(generator, "_startPlatformPrefab"), cursor.position);
            foreach (var platform in content)
            {
                cursor.position += new System.Numerics.Vector3(0, 0, step);
                generator.SpawnPlatform(empty, cursor.position);
                cursor.position += new System.Numerics.Vector3(0, 0, step);
                generator.SpawnPlatform(platform, cursor.position);
            }
            cursor.position += new System.Numerics.Vector3(0, 0, step);
            generator.SpawnPlatform(empty, cursor.position);
            cursor.position += new System.Numerics.Vector3(0, 0, step);
            generator.SpawnPlatform(EditorValues.Get<FinishPlatform>(generator, "_finishPlatform"), cursor.position);
        }

        private static List<Platform> ContentTemplates(IReadOnlyList<string> names)
        {
            var result = new List<Platform>();
            foreach (var n in names)
            {
                var full = n.StartsWith("Platform/", StringComparison.Ordinal) ? n : "Platform/" + n;
                var platform = Templates.IsRegistered(full) ? Templates.Get(full).GetComponent<Platform>() : null;
                if (platform == null || platform is StartPlatform or EmptyPlatform or FinishPlatform)
                    throw new ToolException($"--content: \"{n}\" is not a content platform; content platforms: {string.Join(", ", ContentNames())}");
                result.Add(platform);
            }
            return result;
        }

        private static IEnumerable<string> ContentNames()
        {
            var names = new List<string>();
            foreach (var n in Templates.Names)
            {
                if (!n.StartsWith("Platform/", StringComparison.Ordinal)) continue;
                var p = Templates.Get(n).GetComponent<Platform>();
                if (p != null && p is not (StartPlatform or EmptyPlatform or FinishPlatform)) names.Add(n["Platform/".Length..]);
            }
            names.Sort(StringComparer.Ordinal);
            return names;
        }

        private static LevelTheme Theme(string name)
        {
            if (!Assets.Exists("Theme" + name))
            {
                var themes = new List<string>();
                if (Directory.Exists(Assets.Folder))
                    foreach (var f in Directory.GetFiles(Assets.Folder, "Theme*.json")) themes.Add(Path.GetFileNameWithoutExtension(f)["Theme".Length..]);
                themes.Sort(StringComparer.Ordinal);
                throw new ToolException($"--theme: there is no theme \"{name}\" (no asset Theme{name}); themes: {string.Join(", ", themes)}");
            }
            return Assets.Load<LevelTheme>("Theme" + name);
        }

        /// <summary>Sets the half settings of the ore platform at <paramref name="platform"/> (its place in the track) and rebuilds its field. Returns the number of blocks.</summary>
        public static int RebuildOre(string file, int platform, OreType leftType, int leftLength, OreType rightType, int rightLength, string? buildData = null)
        {
            if (leftLength < 0 || rightLength < 0) throw new ToolException($"Half lengths must be 0 or more, got {leftLength} and {rightLength}");
            using var rt = Runtime(buildData, null);
            GameContent.Register();
            var level = LoadLevel(file, out var generator);
            var platforms = generator.SpawnedPlatforms;
            if (platform < 0 || platform >= platforms.Count)
                throw new ToolException($"{file}: the track has {platforms.Count} platforms (0 to {platforms.Count - 1}); there is no platform {platform}");
            if (platforms[platform] is not OrePlatform ore)
            {
                var ores = new List<int>();
                for (int i = 0; i < platforms.Count; i++) if (platforms[i] is OrePlatform) ores.Add(i);
                throw new ToolException($"{file}: platform {platform} is a {platforms[platform].GetType().Name}, not an ore platform; ore platforms: {(ores.Count == 0 ? "none" : string.Join(", ", ores))}");
            }
            var spawner = ore.OreSpawner ?? throw new ToolException($"{file}: ore platform {platform} has no ore spawner");
            spawner.SetHalves(leftType, leftLength, rightType, rightLength);
            // New blocks belong to the level template, not to a scene.
            Templates.Build(() =>
            {
                spawner.RebuildOre();
                return level;
            });
            StoredTemplates.Save(level, file, expandRoot: true);
            return spawner.SpawnedField.Count;
        }

        /// <summary>Runs Apply on every gate of a stored level. Returns the number of gates.</summary>
        public static int RefreshGates(string file, string? buildData = null)
        {
            using var rt = Runtime(buildData, null);
            GameContent.Register();
            var level = LoadLevel(file, out _);
            var gates = level.GetComponentsInChildren<Gates>(includeInactive: true);
            foreach (var gate in gates)
            {
                try
                {
                    gate.Apply();
                }
                catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException)
                {
                    throw new ToolException($"{file}: the gate {gate.gameObject.Path} has the expression \"{gate.Expression}\", which cannot be shown");
                }
            }
            StoredTemplates.Save(level, file, expandRoot: true);
            return gates.Length;
        }

        /// <summary>Puts the level progress of the store in <paramref name="dataDir"/> back to the first level.</summary>
        public static void ResetProgress(string dataDir, string? buildData = null)
        {
            using var rt = Runtime(buildData, RequireFolder(dataDir));
            // A store out of reach stops the tool here, with the game's own line.
            Preferences.Open();
            rt.LoadScene(_ => { });
            LevelsManager? manager = null;
            // Built as a template so that the manager's level choice does not run.
            Templates.Build(() =>
            {
                var go = new GameObject("LevelsManager");
                manager = go.AddComponent<LevelsManager>();
                return go;
            });
            manager!.ResetLevelsProgress();
            // The tool says done only once the reset is in the file.
            Preferences.Flush();
        }

        /// <summary>Puts both crowd upgrades of the store in <paramref name="dataDir"/> back to their defaults.</summary>
        public static void ResetUpgrades(string dataDir, string? buildData = null)
        {
            using var rt = Runtime(buildData, RequireFolder(dataDir));
            // A store out of reach stops the tool here, with the game's own line.
            Preferences.Open();
            rt.LoadScene(_ => { });
            var data = PlayerDataManager.Instance;
            data.Batch(() =>
            {
                data.ResetUpgradesUnitCount();
                data.ResetUpgradesUnitForce();
            });
            Preferences.Flush();
        }

        /// <summary>The platform templates of a level's track, in order.</summary>
        public static List<string> Describe(LevelGenerator generator)
        {
            var names = new List<string>();
            foreach (var p in generator.SpawnedPlatforms) names.Add(Templates.SourceName(p.gameObject) ?? p.GetType().Name);
            return names;
        }

        private static HeadlessRuntime Runtime(string? buildData, string? dataDir)
        {
            var data = buildData ?? DefaultBuildData;
            if (!Directory.Exists(data)) throw new ToolException($"The build data folder {data} does not exist");
            return new HeadlessRuntime(dataPath: data, persistentDataPath: dataDir, logToFile: false);
        }

        private static string RequireFolder(string dataDir)
        {
            if (!Directory.Exists(dataDir)) throw new ToolException($"The user data folder {dataDir} does not exist");
            return dataDir;
        }

        private static GameObject LoadLevel(string file, out LevelGenerator generator)
        {
            if (!File.Exists(file)) throw new ToolException($"The level file {file} does not exist");
            var level = StoredTemplates.Load(file);
            generator = level.GetComponent<LevelGenerator>() ?? throw new ToolException($"{file}: the root object has no LevelGenerator");
            return level;
        }

        private static IEnumerable<string> LevelNames()
        {
            var names = new List<string>();
            foreach (var n in Templates.Names) if (n.StartsWith(StoredLevels.Prefix, StringComparison.Ordinal)) names.Add(n);
            names.Sort(StringComparer.Ordinal);
            return names;
        }

        /// <summary>The scenery follows the track: the old markers go and new ones are laid along the new row.</summary>
        private static void RedoScenery(GameObject level, LevelGenerator generator, LevelTheme? theme)
        {
            var old = level.GetComponent<EnvironmentGenerator>();
            if (old != null) Object.DestroyImmediate(old);
            foreach (var child in level.transform.Children)
            {
                if (child.gameObject.name != "Environment") continue;
                Object.DestroyImmediate(child.gameObject);
                break;
            }
            Scenery.Add(level, generator, theme);
        }
    }
}
