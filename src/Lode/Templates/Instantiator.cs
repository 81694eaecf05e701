/*
 * Copies an object tree in two passes, because a field may point at an object that comes later in
 * the tree. CopyTree first builds the objects, transforms and components, recording each original
 * with its copy in map; CopyFields then fills the components, with Remap looking references up in
 * that map. Only after that does Instantiate place the root and call Lifecycle.Activate, so
 * activation starts from a finished copy. ComponentFactory makes the bare components.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Lode
{
    /// <summary>
    /// Copies an object tree: every object, component and stored field. References inside the tree
    /// point at the copies; references outside it are kept. Awake and OnEnable then run over the
    /// copy, parents before children, before <see cref="Object.Instantiate{T}(T)"/> returns.
    /// </summary>
    internal static class Instantiator
    {
        public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace) where T : Object
        {
            if (!original) throw new ArgumentNullException(nameof(original), "Instantiate needs a live original");
            GameObject sourceRoot = original switch
            {
                GameObject g => g,
                Component c => c.gameObject,
                _ => throw new ArgumentException($"Cannot instantiate {original.GetType().Name}: only objects and components are copied"),
            };
            if (parent is not null && !parent) throw new ArgumentException("Instantiate was given a destroyed parent");

            var world = Engine.World;
            Scene? scene = parent != null ? parent.gameObject.scene : world.CreationScene;

            var map = new Dictionary<Object, Object>();
            var pairs = new List<(GameObject src, GameObject dst)>();
            var copyRoot = CopyTree(sourceRoot, scene, map, pairs);

            // An object missing from the map is returned as it is. That covers references outside
            // the tree, and also destroyed components and children, which CopyTree skips.
            Object? Remap(Object? o) => o is null ? null : map.TryGetValue(o, out var mapped) ? mapped : o;

            foreach (var (src, dst) in pairs)
            {
                for (int i = 0; i < src.components.Count; i++)
                {
                    var sc = src.components[i];
                    // Must match the skip in CopyTree: a destroyed component has no entry, so
                    // map[sc] would throw.
                    if (sc.isDestroyed) continue;
                    var dc = (Component)map[sc];
                    CopyFields(sc, dc, Remap);
                }
            }

            // Placement of the copy's root.
            var rt = copyRoot.transform;
            var st = sourceRoot.transform;
            if (parent != null) rt.LinkParentRaw(parent);
            // The parent is linked by now, so these world values are set with it in place. Giving
            // one of the two resets the other: a position alone yields the identity rotation, not
            // the source's. If neither branch runs, the local pose set in CopyTree stands.
            if (position.HasValue || rotation.HasValue)
            {
                rt.rotation = rotation ?? Quaternion.Identity;
                rt.position = position ?? Vector3.Zero;
            }
            else if (worldSpace && parent != null)
            {
                rt.rotation = st.rotation;
                rt.position = st.position;
            }

            copyRoot.sourceTemplate = sourceRoot.templateName != null ? sourceRoot : sourceRoot.sourceTemplate;

            // Without a parent, having a scene is enough. A copy under an inactive parent is not
            // activated here, which is how ObjectPool.Prewarm gets copies that wake only when
            // taken.
            bool parentActive = parent == null ? scene != null : parent.gameObject.activeInHierarchyValue;
            if (scene != null && parentActive && copyRoot.activeSelfValue) Lifecycle.Activate(copyRoot);

            return original is GameObject ? (T)(Object)copyRoot : (T)map[original];
        }

        private static GameObject CopyTree(GameObject src, Scene? scene, Dictionary<Object, Object> map, List<(GameObject, GameObject)> pairs)
        {
            var dst = new GameObject(src.name, scene)
            {
                layer = src.layer,
                hideFlags = src.hideFlags,
                tag = src.tag,
            };
            dst.activeInHierarchyValue = false;
            dst.activeSelfValue = src.activeSelfValue;
            // A copy of a copy points at the template, not at the copy between: if B has no
            // templateName and came from template A, a copy of B gets A.
            dst.sourceTemplate = src.templateName != null ? src : src.sourceTemplate;
            map[src] = dst;
            pairs.Add((src, dst));

            var t = dst.transform;
            t.SetLocalRaw(src.transform.localPosition, src.transform.localRotation, src.transform.localScale);
            map[src.transform] = t;

            foreach (var c in src.components)
            {
                if (c is Transform || c.isDestroyed) continue;
                var copy = ComponentFactory.Create(c.GetType());
                copy.Attach(dst);
                dst.components.Add(copy);
                if (scene != null) Engine.World.components.Add(copy);
                if (c is Behaviour sb) ((Behaviour)copy).SetEnabledRaw(sb.enabled);
                map[c] = copy;
            }

            foreach (var child in src.transform.children)
            {
                if (child.gameObject.isDestroyed) continue;
                var childCopy = CopyTree(child.gameObject, scene, map, pairs);
                childCopy.transform.LinkParentRaw(t);
            }
            return dst;
        }

        /// <summary>Copies every stored field of <paramref name="src"/> onto <paramref name="dst"/>.</summary>
        public static void CopyFields(Object src, Object dst, Func<Object?, Object?> remap)
        {
            // The field list comes from the type of src, so dst must have those fields too;
            // CopyTree sees to that by creating each copy with the source's GetType().
            foreach (var f in SerializedFields.Of(src.GetType()))
                f.SetValue(dst, SerializedFields.CopyValue(f.GetValue(src), remap));
        }
    }

    internal static class ComponentFactory
    {
        public static Component Create(Type type)
        {
            try
            {
                // nonPublic lets a private or protected parameterless constructor serve. An
                // exception thrown inside the constructor arrives as TargetInvocationException, so
                // it passes the catch below.
                return (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (MissingMethodException)
            {
                throw new InvalidOperationException($"{type.Name} needs a constructor without parameters to be added as a component");
            }
        }
    }
}
