using System;
using System.Collections.Generic;
using System.Numerics;

namespace Lode
{
    /// <summary>
    /// Base of every engine object. A destroyed object compares equal to null through the
    /// overloaded <c>==</c>, <c>!=</c> and <c>bool</c> conversion, so game code must test engine
    /// objects with <c>== null</c>, <c>!= null</c> or <c>if (obj)</c>; <c>is null</c> and <c>?.</c>
    /// bypass the overload and see a destroyed object as alive.
    /// </summary>
    public abstract class Object
    {
        private static int s_nextId;

        internal readonly int instanceId = ++s_nextId;
        internal bool isDestroyed;

        public string name = "";
        public HideFlags hideFlags;

        public int GetInstanceID() => instanceId;

        public override string ToString() => $"{name} ({GetType().Name})";

        /// <summary>True while the object has not been destroyed.</summary>
        internal bool IsAlive => !isDestroyed;

        public static bool operator ==(Object? a, Object? b)
        {
            bool aNull = a is null || a.isDestroyed;
            bool bNull = b is null || b.isDestroyed;
            if (aNull || bNull) return aNull && bNull;
            return ReferenceEquals(a, b);
        }

        public static bool operator !=(Object? a, Object? b) => !(a == b);

        public static implicit operator bool(Object? o) => o is not null && !o.isDestroyed;

        public override bool Equals(object? obj) => obj is Object o ? this == o : obj is null && isDestroyed;

        public override int GetHashCode() => instanceId;

        /// <summary>Copies a template (or a scene object) with its whole tree; see <see cref="Templates"/>.</summary>
        public static T Instantiate<T>(T original) where T : Object
            => Instantiator.Instantiate(original, null, null, null, false);

        public static T Instantiate<T>(T original, Transform? parent) where T : Object
            => Instantiator.Instantiate(original, parent, null, null, false);

        public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace) where T : Object
            => Instantiator.Instantiate(original, parent, null, null, instantiateInWorldSpace);

        public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Object
            => Instantiator.Instantiate(original, null, position, rotation, true);

        public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : Object
            => Instantiator.Instantiate(original, parent, position, rotation, true);

        /// <summary>Destroys the object at the end of the frame.</summary>
        public static void Destroy(Object? obj) => Destroy(obj, 0f);

        /// <summary>Destroys the object after <paramref name="delay"/> seconds of game time (end of frame when 0).</summary>
        public static void Destroy(Object? obj, float delay)
        {
            if (!obj) return;
            Engine.World.destroyer.Schedule(obj!, delay);
        }

        /// <summary>Destroys the object now, running its disable and destroy hooks before returning.</summary>
        public static void DestroyImmediate(Object? obj)
        {
            if (!obj) return;
            Destroyer.DestroyNow(obj!);
        }

        /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
        public static void DontDestroyOnLoad(Object target)
        {
            GameObject go = target switch
            {
                GameObject g => g,
                Component c => c.gameObject,
                _ => throw new ArgumentException($"DontDestroyOnLoad needs a scene object, got {target.GetType().Name}"),
            };
            SceneManager.MoveToDontDestroyOnLoad(go);
        }

        /// <summary>
        /// Components of <typeparamref name="T"/> (derived types included) on active objects of the
        /// loaded scenes, in creation order. Components whose Awake has not run yet are included.
        /// </summary>
        public static T[] FindObjectsOfType<T>() where T : class
        {
            var result = new List<T>();
            if (ComponentIndex.Covers(typeof(T)))
            {
                Engine.World.components.Collect(result);
            }
            else
            {
                foreach (var go in Engine.World.sceneObjects)
                {
                    if (go.isDestroyed || !go.activeInHierarchy) continue;
                    foreach (var c in go.components)
                    {
                        if (c.isDestroyed || c is not T t) continue;
                        if (c is Behaviour b && !b.enabled) continue;
                        result.Add(t);
                    }
                }
            }
            result.Sort((a, b) => ((Object)(object)a).instanceId.CompareTo(((Object)(object)b).instanceId));
            return result.ToArray();
        }

        public static T? FindObjectOfType<T>() where T : class
        {
            var all = FindObjectsOfType<T>();
            return all.Length > 0 ? all[0] : null;
        }
    }

    [Flags]
    public enum HideFlags
    {
        None = 0,
        HideInHierarchy = 1,
        DontSave = 2,
        HideAndDontSave = HideInHierarchy | DontSave,
    }

    /// <summary>Lower runs first; the default is 0. Applies to every phase of the loop.</summary>
    [AttributeUsage(AttributeTargets.Class, Inherited = true)]
    public sealed class ExecutionOrderAttribute(int order) : Attribute
    {
        public int Order { get; } = order;
    }

    /// <summary>Marks a non-public field as part of the object's stored state (copied by Instantiate).</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class SerializeFieldAttribute : Attribute { }
}
