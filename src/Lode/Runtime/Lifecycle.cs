/*
 * Moves components through their states as objects are added, activated, deactivated and
 * destroyed, calling only the hooks a type overrides. Progress is kept in flags on the component
 * (awoken, enableCalled, startQueued, isDestroyed) and in activeInHierarchyValue on the object.
 * ComponentAdded and Activate lead to AwakeAndEnable, or park components in pendingAwake while the
 * world's deferAwake is set; Deactivate and the destroy methods go through Disable, and
 * destruction ends in FinishComponent. Start is only queued here. A hook may call back into these
 * methods, so awoken and enableCalled change before their hook runs, state is checked again
 * afterwards, and passes over a subtree walk pooled snapshots.
 */
using System;
using System.Collections.Generic;

namespace Lode
{
    /// <summary>
    /// The lifecycle rules: when Awake, OnEnable, Start, OnDisable and OnDestroy run. Every hook
    /// call goes through <see cref="Call"/>, which logs a throwing hook and carries on.
    /// </summary>
    internal static class Lifecycle
    {
        public static void ComponentAdded(Component c)
        {
            var go = c.gameObject;
            if (go.isTemplate || !go.activeInHierarchyValue) return;
            var world = Engine.World;
            if (world.deferAwake) { world.pendingAwake.Add(c); return; }
            AwakeAndEnable(c);
        }

        /// <summary>Runs Awake (once) and OnEnable (when enabled) for a component on an active object.</summary>
        public static void AwakeAndEnable(Component c)
        {
            // An earlier hook of the same batch may have destroyed this component or deactivated
            // its object, so the snapshot's word is not enough.
            if (c.isDestroyed) return;
            var go = c.gameObject;
            if (go.isDestroyed || !go.activeInHierarchyValue) return;
            if (!c.awoken)
            {
                // Set before the hook, so a nested activation from inside Awake cannot run Awake a
                // second time.
                c.awoken = true;
                if (c is Behaviour b)
                {
                    // Registered even when disabled or without an Awake override; FinishComponent
                    // tests the same awoken flag to unregister.
                    Engine.World.Register(b);
                    var info = b.hooks;
                    if (info.Has(Hook.Awake)) Call(b, "Awake", static x => x.Awake());
                }
            }
            // Awake itself may have destroyed the component or deactivated the object. In the
            // latter case a later Activate comes back here, skips Awake and runs OnEnable.
            if (c.isDestroyed || !go.activeInHierarchyValue) return;
            // If Awake sets enabled from false to true, EnabledChanged may already have called
            // Enable; enableCalled then stops a second OnEnable.
            if (c.IsEnabledSelf && !c.enableCalled) Enable(c);
        }

        private static void Enable(Component c)
        {
            c.enableCalled = true;
            if (c is not Behaviour b) return;
            if (!c.started && !c.startQueued)
            {
                // Keeps a behaviour to one queue entry when it is disabled and enabled again
                // before its Start.
                c.startQueued = true;
                Engine.World.startQueue.Add(b);
            }
            if (b.hooks.Has(Hook.OnEnable)) Call(b, "OnEnable", static x => x.OnEnable());
        }

        private static void Disable(Component c)
        {
            // Cleared first, so an OnDisable that deactivates or destroys its own object does not
            // get called again.
            c.enableCalled = false;
            if (c is Behaviour b && b.hooks.Has(Hook.OnDisable))
                Call(b, "OnDisable", static x => x.OnDisable());
        }

        /// <summary>
        /// Compares the wanted state with enableCalled, so a repeated value does nothing. Before
        /// Awake it returns, and AwakeAndEnable reads the enabled state later.
        /// </summary>
        public static void EnabledChanged(Behaviour b)
        {
            if (b.isDestroyed) return;
            var go = b.gameObject;
            if (go.isTemplate || !go.activeInHierarchyValue || !b.awoken) return;
            if (b.enabled && !b.enableCalled) Enable(b);
            else if (!b.enabled && b.enableCalled) Disable(b);
        }

        /// <summary>The subtree rooted at <paramref name="root"/> has just become active in the hierarchy.</summary>
        public static void Activate(GameObject root)
        {
            var batch = ListPool<Component>.Take();
            Collect(root, batch);
            var world = Engine.World;
            // The components are copied into pendingAwake, since the batch is cleared when it goes
            // back to the pool.
            if (world.deferAwake) world.pendingAwake.AddRange(batch);
            else
                for (int i = 0; i < batch.Count; i++) AwakeAndEnable(batch[i]);
            ListPool<Component>.Give(batch);

            static void Collect(GameObject go, List<Component> into)
            {
                // A child switched off by itself ends the descent: it and its whole subtree stay
                // inactive.
                if (!go.activeSelfValue || go.isDestroyed) return;
                // The whole subtree is marked before the first Awake, so hooks see their relatives
                // active already.
                go.activeInHierarchyValue = true;
                into.AddRange(go.components);
                foreach (var child in go.transform.children) Collect(child.gameObject, into);
            }
        }

        /// <summary>The subtree rooted at <paramref name="root"/> has just become inactive in the hierarchy.</summary>
        public static void Deactivate(GameObject root)
        {
            var batch = ListPool<GameObject>.Take();
            Collect(root, batch);
            foreach (var go in batch)
            {
                // All flags drop before the first OnDisable, so no hook sees a half-deactivated
                // subtree.
                go.activeInHierarchyValue = false;
            }
            var components = ListPool<Component>.Take();
            foreach (var go in batch)
            {
                components.AddRange(go.components);
                foreach (var c in components)
                {
                    if (c.enableCalled && !c.isDestroyed) Disable(c);
                    // Comes after OnDisable, so coroutines started there stop too, and covers
                    // disabled behaviours as well.
                    if (c is Behaviour b) Engine.World.coroutines.StopAll(b);
                }
                components.Clear();
            }
            ListPool<Component>.Give(components);
            ListPool<GameObject>.Give(batch);

            static void Collect(GameObject go, List<GameObject> into)
            {
                if (!go.activeInHierarchyValue) return;
                into.Add(go);
                foreach (var child in go.transform.children) Collect(child.gameObject, into);
            }
        }

        /// <summary>Disable (if needed) then destroy hooks for a whole subtree; marks everything destroyed.</summary>
        public static void DestroyTree(GameObject root)
        {
            var all = ListPool<GameObject>.Take();
            var components = ListPool<Component>.Take();
            CollectAll(root, all);
            // First of three passes: each OnDisable in the subtree runs before the first
            // OnDestroy, so an OnDisable can still use other objects of the tree.
            foreach (var go in all)
            {
                components.AddRange(go.components);
                foreach (var c in components)
                    if (c.enableCalled && !c.isDestroyed) Disable(c);
                components.Clear();
            }
            // With the flags down, a component that an OnDestroy adds to this tree is not awoken
            // by ComponentAdded.
            foreach (var go in all)
                go.activeInHierarchyValue = false;
            foreach (var go in all)
            {
                components.AddRange(go.components);
                foreach (var c in components)
                {
                    // The OnDestroy of an earlier component may have destroyed this one already.
                    if (c.isDestroyed) continue;
                    FinishComponent(c);
                }
                components.Clear();
                go.isDestroyed = true;
                Engine.World.UnregisterSceneObject(go);
            }
            root.transform.DetachFromParentForDestroy();
            ListPool<Component>.Give(components);
            ListPool<GameObject>.Give(all);

            static void CollectAll(GameObject go, List<GameObject> into)
            {
                // Inactive children are taken too, unlike in Deactivate: they need no OnDisable
                // but must still be finished and marked.
                if (go.isDestroyed) return;
                into.Add(go);
                foreach (var child in go.transform.children) CollectAll(child.gameObject, into);
            }
        }

        public static void DestroyComponent(Component c)
        {
            if (c is Transform) throw new InvalidOperationException($"Cannot destroy the Transform of {c.gameObject.Path}; destroy the object instead");
            if (c.enableCalled) Disable(c);
            FinishComponent(c);
            // Removed last, so the component is still in its object's list while OnDisable and
            // OnDestroy run.
            c.gameObject.components.Remove(c);
        }

        private static void FinishComponent(Component c)
        {
            if (c is Behaviour b)
            {
                // A behaviour that never had Awake gets no OnDestroy. Coroutines and invokes are
                // cancelled afterwards, which also catches those OnDestroy starts.
                if (c.awoken && b.hooks.Has(Hook.OnDestroy)) Call(b, "OnDestroy", static x => x.OnDestroy());
                var world = Engine.World;
                world.coroutines.StopAll(b);
                world.invokes.Cancel(b, null);
                if (c.awoken) world.Unregister(b);
            }
            c.isDestroyed = true;
            Engine.World.components.Gone();
        }

        /// <summary>Calls one hook with an argument, without a closure; logged and swallowed like <see cref="Call"/>.</summary>
        public static void Call<TArg>(Behaviour b, string hook, TArg arg, Action<Behaviour, TArg> action)
        {
            try
            {
                action(b, arg);
            }
            catch (Exception e)
            {
                Log.Error($"{hook} of {b} threw {e}");
            }
        }

        /// <summary>Calls one hook; an exception is logged with the component and the stack trace, and swallowed.</summary>
        public static void Call(Behaviour b, string hook, Action<Behaviour> action)
        {
            try
            {
                action(b);
            }
            catch (Exception e)
            {
                Log.Error($"{hook} of {b} threw {e}");
            }
        }
    }
}
