using System;
using System.Collections.Generic;

namespace Lode
{
    /// <summary>One loaded scene, built by code registered with <see cref="SceneManager.Register"/>.</summary>
    public sealed class Scene
    {
        internal Scene(int buildIndex, string name)
        {
            this.buildIndex = buildIndex;
            this.name = name;
        }

        public int buildIndex { get; }
        public string name { get; }
        /// <summary>False from the moment the scene starts being torn down: its objects' disable and destroy hooks already read it so.</summary>
        public bool isLoaded { get; internal set; } = true;

        /// <summary>Live root objects of this scene, in creation order.</summary>
        public GameObject[] GetRootGameObjects()
        {
            var roots = new List<GameObject>();
            foreach (var go in Engine.World.sceneObjects)
                if (!go.isDestroyed && go.scene == this && go.transform.parent == null) roots.Add(go);
            return roots.ToArray();
        }

        public override string ToString() => $"scene {buildIndex} ({name})";
    }

    internal sealed class SceneState
    {
        public readonly Dictionary<int, (string name, Action<Scene> build)> registered = new();
        public Scene? active;
        public Scene? building;
        public Scene? dontDestroyOnLoad;
        public int? pendingLoad;

        public void RunPendingLoad()
        {
            if (pendingLoad is not int index) return;
            pendingLoad = null;
            SceneManager.LoadNow(index);
        }
    }

    /// <summary>
    /// Scenes are built by code. <see cref="LoadScene"/> takes effect at the end of the frame: every
    /// object not kept with DontDestroyOnLoad is disabled and destroyed, then the scene is built and
    /// its components are woken sorted by execution order. A build that throws leaves an empty,
    /// unloaded scene: what it made is removed without any hook, and the exception goes on.
    /// </summary>
    public static class SceneManager
    {
        private static SceneState S => Engine.World.scenes;

        public static void Register(int buildIndex, Action<Scene> build) => Register(buildIndex, $"Scene{buildIndex}", build);

        public static void Register(int buildIndex, string name, Action<Scene> build)
        {
            ArgumentNullException.ThrowIfNull(build);
            S.registered[buildIndex] = (name, build);
        }

        /// <summary>Asks for a load at the end of this frame.</summary>
        public static void LoadScene(int buildIndex)
        {
            if (!S.registered.ContainsKey(buildIndex))
                throw new ArgumentException($"No scene is registered with build index {buildIndex}");
            S.pendingLoad = buildIndex;
        }

        /// <summary>Whether a scene is registered with that build index.</summary>
        public static bool IsRegistered(int buildIndex) => S.registered.ContainsKey(buildIndex);

        public static Scene GetActiveScene() => S.active ?? throw new InvalidOperationException("No scene is loaded");

        public static bool HasActiveScene => S.active != null;

        /// <summary>Unloads the active scene and builds <paramref name="buildIndex"/> now.</summary>
        public static void LoadNow(int buildIndex)
        {
            var s = S;
            if (!s.registered.TryGetValue(buildIndex, out var entry))
                throw new ArgumentException($"No scene is registered with build index {buildIndex}");
            var world = Engine.World;

            if (s.active != null)
            {
                var old = s.active;
                var roots = old.GetRootGameObjects();
                old.isLoaded = false;
                foreach (var root in roots)
                    if (!root.isDestroyed) Lifecycle.DestroyTree(root);
                world.sceneObjects.RemoveAll(g => g.isDestroyed);
                world.components.Compact();
            }

            var scene = new Scene(buildIndex, entry.name);
            s.building = scene;
            world.deferAwake = true;
            bool built = false;
            try
            {
                entry.build(scene);
                built = true;
            }
            finally
            {
                s.building = null;
                s.active = scene;
                // A half-built scene is never woken: its hooks would only bury the build's own error.
                if (built) world.FlushPendingAwake();
                else world.DiscardUnwoken(scene);
            }
        }

        internal static void MoveToDontDestroyOnLoad(GameObject go)
        {
            if (go.isTemplate) throw new InvalidOperationException($"DontDestroyOnLoad on the template object {go.Path}");
            if (go.transform.parent != null)
                throw new InvalidOperationException($"DontDestroyOnLoad needs a root object; {go.Path} has a parent");
            S.dontDestroyOnLoad ??= new Scene(-1, "DontDestroyOnLoad");
            MoveTree(go, S.dontDestroyOnLoad);
        }

        internal static void MoveTree(GameObject go, Scene scene)
        {
            go.scene = scene;
            foreach (var child in go.transform.children) MoveTree(child.gameObject, scene);
        }
    }
}
