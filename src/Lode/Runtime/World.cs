using System;
using System.Collections.Generic;

namespace Lode
{
    /// <summary>
    /// Everything one run of the engine holds: scene objects, phase lists, schedulers, clocks,
    /// loaded assets and registered templates. <see cref="Engine"/> owns the current world; a new
    /// runtime starts from a fresh one, so tests never see each other's objects.
    /// </summary>
    internal sealed class World
    {
        public readonly List<GameObject> sceneObjects = new();
        public readonly ComponentIndex components = new();
        private int _destroyedInList;

        public readonly PhaseList updates = new();
        public readonly PhaseList fixedUpdates = new();
        public readonly PhaseList lateUpdates = new();
        public readonly PhaseList appMessages = new();
        public readonly List<Behaviour> startQueue = new();

        public bool deferAwake;
        public readonly List<Component> pendingAwake = new();

        /// <summary>Set while a template is being built: new objects then belong to no scene.</summary>
        public int buildingTemplate;

        public readonly TimeState time = new();
        public readonly Destroyer destroyer = new();
        public readonly CoroutineScheduler coroutines = new();
        public readonly InvokeScheduler invokes = new();
        public readonly MainThreadQueue mainThread = new();
        public readonly SceneState scenes = new();
        public readonly TemplateRegistry templates = new();
        public readonly AssetCache assets = new();
        public readonly MaterialRegistry materials = new();
        public readonly PhysicsSystem physics = new();
        public readonly TweenSystem tweens = new();
        public readonly InputSystem input = new();
        public readonly DeviceInput devices = new();
        public readonly RandomState random = new();
        public readonly NetworkState network = new();
        public AudioMixer audio = new(new SilentAudioBackend());

        public IPlatform platform = new NullPlatform();
        public PreferenceStore? preferences;
        public string dataPath = "";
        public string persistentDataPath = "";
        public int targetFrameRate = -1;
        public bool quitRequested;
        public int exitCode;
        public bool inFixedStep;

        /// <summary>Where a <c>new GameObject()</c> goes: nowhere while building a template, else the scene being built or the active scene.</summary>
        public Scene? CreationScene
        {
            get
            {
                if (buildingTemplate > 0) return null;
                return scenes.building ?? scenes.active ?? throw new InvalidOperationException("No scene is loaded: start a runtime and load a scene before creating objects");
            }
        }

        public void RegisterSceneObject(GameObject go) => sceneObjects.Add(go);

        public void UnregisterSceneObject(GameObject go)
        {
            if (++_destroyedInList > 256 && _destroyedInList > sceneObjects.Count / 2)
            {
                sceneObjects.RemoveAll(g => g.isDestroyed);
                _destroyedInList = 0;
            }
        }

        public void Register(Behaviour b)
        {
            var info = b.hooks;
            if (info.Has(Hook.Update)) updates.Add(b);
            if (info.Has(Hook.FixedUpdate)) fixedUpdates.Add(b);
            if (info.Has(Hook.LateUpdate)) lateUpdates.Add(b);
            if (info.Has(Hook.OnApplicationFocus) || info.Has(Hook.OnApplicationPause)) appMessages.Add(b);
        }

        public void Unregister(Behaviour b)
        {
            var info = b.hooks;
            if (info.Has(Hook.Update)) updates.Remove(b);
            if (info.Has(Hook.FixedUpdate)) fixedUpdates.Remove(b);
            if (info.Has(Hook.LateUpdate)) lateUpdates.Remove(b);
            if (info.Has(Hook.OnApplicationFocus) || info.Has(Hook.OnApplicationPause)) appMessages.Remove(b);
        }

        /// <summary>Runs the Awake/OnEnable batch collected while awakes were deferred, sorted by execution order.</summary>
        public void FlushPendingAwake()
        {
            deferAwake = false;
            var batch = new List<Component>(pendingAwake);
            pendingAwake.Clear();
            // Stable: OrderBy keeps creation order within one execution order.
            var sorted = new List<Component>(batch.Count);
            sorted.AddRange(batch);
            sorted.Sort((a, b) =>
            {
                int oa = HookInfo.Of(a.GetType()).Order, ob = HookInfo.Of(b.GetType()).Order;
                return oa != ob ? oa.CompareTo(ob) : a.instanceId.CompareTo(b.instanceId);
            });
            foreach (var c in sorted) Lifecycle.AwakeAndEnable(c);
        }

        /// <summary>Removes, without hooks, everything a failed build of <paramref name="scene"/> made.</summary>
        public void DiscardUnwoken(Scene scene)
        {
            deferAwake = false;
            pendingAwake.Clear();
            scene.isLoaded = false;
            foreach (var go in sceneObjects.ToArray())
                if (go.scene == scene && !go.isDestroyed) MarkTreeDestroyed(go);
            sceneObjects.RemoveAll(g => g.isDestroyed);
            components.Compact();
        }

        /// <summary>Ends the run: every object goes through its disable and destroy hooks, then the store closes.</summary>
        public void Dispose()
        {
            network.AbortAll();
            audio.StopAll();
            if (scenes.active != null) scenes.active.isLoaded = false;
            if (scenes.dontDestroyOnLoad != null) scenes.dontDestroyOnLoad.isLoaded = false;
            foreach (var go in sceneObjects.ToArray())
            {
                if (go.isDestroyed || go.transform.parent != null) continue;
                try { Lifecycle.DestroyTree(go); }
                catch (Exception e) { Log.Error($"shutting down {go.Path} failed: {e}"); }
            }
            sceneObjects.Clear();
            components.Clear();
            // Templates and assets of an ended run read as destroyed to anything still holding them.
            foreach (var t in templates.built.Values) MarkTreeDestroyed(t);
            foreach (var a in assets.loaded.Values) a.isDestroyed = true;
            preferences?.Dispose();
            preferences = null;
            physics.Dispose();
        }

        private static void MarkTreeDestroyed(GameObject go)
        {
            go.isDestroyed = true;
            foreach (var c in go.components) c.isDestroyed = true;
            foreach (var child in go.transform.children) MarkTreeDestroyed(child.gameObject);
        }
    }
}
