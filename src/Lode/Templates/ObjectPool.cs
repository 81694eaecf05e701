using System;
using System.Collections.Generic;
using System.Numerics;

namespace Lode
{
    /// <summary>
    /// Copies of one template kept for use again, so that things made and thrown away all the time
    /// (flying parts, dust) cost no allocation once the pool holds enough. Idle copies wait under an
    /// inactive holder object in the active scene, so they run no hooks and go with that scene; taking
    /// one moves it out to where it is wanted, which runs its OnEnable (and its Awake the first time).
    /// A copy taken again comes back as a new copy would as far as its components let it: each
    /// <see cref="IReusable"/> component in its tree puts back what play changed (before OnEnable),
    /// and every behaviour in the tree starts again (Start at the next start pass). Fields that no
    /// component resets keep what they had when the copy was given back. Copies destroyed elsewhere
    /// are skipped. Main thread only.
    /// </summary>
    public sealed class ObjectPool<T> where T : Component
    {
        private readonly T _template;
        private readonly Stack<T> _idle;
        private readonly Vector3 _scale;
        private GameObject? _holder;
        private readonly int _capacity;

        public ObjectPool(T template, int capacity = 0)
        {
            if (template == null) throw new ArgumentNullException(nameof(template), "A pool needs the template it copies");
            _template = template;
            _idle = new Stack<T>(capacity);
            _capacity = capacity;
            _scale = template.transform.localScale;
        }

        /// <summary>Whether this pool copies <paramref name="template"/>.</summary>
        public bool Copies(T template) => ReferenceEquals(_template, template);

        /// <summary>Copies waiting to be taken.</summary>
        public int IdleCount => _idle.Count;

        /// <summary>Copies this pool has made.</summary>
        public int Created { get; private set; }

        /// <summary>
        /// A copy placed at <paramref name="position"/> and <paramref name="rotation"/> (world), under
        /// <paramref name="parent"/> (null: the scene's root), active; an idle one when there is one.
        /// </summary>
        public T Take(Vector3 position, Quaternion rotation, Transform? parent = null)
        {
            while (_idle.Count > 0)
            {
                var item = _idle.Pop();
                if (item == null) continue;
                // Switched off while still under the inactive holder (no hooks run), placed as a new
                // copy would be, then switched on: it wakes where it belongs.
                var go = item.gameObject;
                go.SetActive(false);
                var t = item.transform;
                t.SetParent(parent, false);
                t.SetPositionAndRotation(position, rotation);
                t.localScale = _scale;
                Renew(go);
                go.SetActive(true);
                return item;
            }
            Created++;
            return Object.Instantiate(_template, position, rotation, parent);
        }

        /// <summary>Puts a copy back: it is switched off (its routines stop, OnDisable runs) until taken again.</summary>
        public void Give(T item)
        {
            if (item == null) return;
            var holder = Holder();
            if (ReferenceEquals(item.transform.parent, holder.transform)) return;
            Tweens.Kill(item.gameObject);
            item.transform.SetParent(holder.transform, false);
            _idle.Push(item);
        }

        /// <summary>Makes copies until <paramref name="count"/> wait idle; they wake only when taken.</summary>
        public void Prewarm(int count)
        {
            var holder = Holder().transform;
            while (_idle.Count < count)
            {
                Created++;
                _idle.Push(Object.Instantiate(_template, holder));
            }
        }

        // Every behaviour of the tree, switched-off children included, starts again; reusable ones reset.
        private static void Renew(GameObject go)
        {
            var components = go.components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.isDestroyed) continue;
                c.started = false;
                // A copy made ahead and never woken is as new already.
                if (c is IReusable reusable && c.awoken)
                {
                    try
                    {
                        reusable.OnReuse();
                    }
                    catch (Exception e)
                    {
                        Log.Error($"OnReuse of {c} threw {e}");
                    }
                }
            }
            var children = go.transform.children;
            for (int i = 0; i < children.Count; i++) Renew(children[i].gameObject);
        }

        private GameObject Holder()
        {
            if (_holder == null)
            {
                _holder = new GameObject(_template.gameObject.name + " pool");
                _holder.SetActive(false);
                // Copies coming back by the hundred grow no list under it.
                _holder.transform.EnsureChildCapacity(_capacity);
                // Copies already made belong to a holder that went with its scene.
                _idle.Clear();
            }
            return _holder;
        }
    }
}
