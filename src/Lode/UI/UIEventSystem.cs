using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lode.UI
{
    /// <summary>
    /// Routes the primary pointer to the user interface, once per frame right after the input
    /// update, on the main thread. A press goes to the topmost raycast target under the pointer
    /// (the last one in draw order); each event then goes to the first object from that target up
    /// its parents that has an enabled handler for it, and to every such handler on that object.
    /// A click is a release over the same click handler that took the press. One system per world.
    /// </summary>
    public sealed class UIEventSystem
    {
        private static readonly ConditionalWeakTable<World, UIEventSystem> s_systems = new();

        internal static UIEventSystem Current => s_systems.GetValue(Engine.World, static _ => new UIEventSystem());

        private readonly List<Canvas> _canvases = new();
        private readonly List<Canvas> _sorted = new();
        private readonly List<Component> _handlerBuffer = new();
        private static readonly Comparison<Canvas> s_byOrder = static (a, b) =>
            a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.instanceId.CompareTo(b.instanceId);

        private bool _wasPressed;
        private bool _consumed;
        private int _releaseFrame = -1;
        private PointerEventData? _press;
        private GameObject? _downTarget, _upTarget, _clickTarget, _dragTarget;

        /// <summary>True when the pointer is over a raycast target of an enabled canvas now.</summary>
        public static bool IsPointerOverUI => Raycast(Engine.World.input.Pointer.Position) != null;

        /// <summary>
        /// True while the current press began on a raycast target (and in the frame it is released),
        /// so game input can ignore a press that a button took. Right when it is asked, even from
        /// the input update of the frame the press begins, before the interface has routed it.
        /// </summary>
        public static bool PointerConsumedThisPress
        {
            get
            {
                var sys = Current;
                var p = Engine.World.input.Pointer;
                if (p.Pressed && !sys._wasPressed) return Raycast(p.Position) != null;
                if (!p.Pressed && !sys._wasPressed) return sys._releaseFrame == Time.frameCount && sys._consumed;
                return sys._consumed;
            }
        }

        /// <summary>The pointer of the press being held (or released this frame), else null.</summary>
        public static PointerEventData? currentPress => Current._press;

        /// <summary>The topmost enabled raycast-target graphic at a screen point (pixels, y down), or null.</summary>
        public static Graphic? Raycast(Vector2 screenPosition)
        {
            Graphic? hit = null;
            Current.Walk(null, screenPosition, ref hit);
            return hit;
        }

        internal void AddCanvas(Canvas c)
        {
            if (!_canvases.Contains(c)) _canvases.Add(c);
        }

        internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

        internal void Collect(UIDrawList list)
        {
            Graphic? unused = null;
            Walk(list, default, ref unused);
        }

        /// <summary>Called by the frame loop after the input update.</summary>
        internal static void ProcessFrame() => Current.Process(Engine.World.input.Pointer);

        internal void Process(PointerState p)
        {
            if (p.Pressed && !_wasPressed) BeginPress(p.Position);
            else if (p.Pressed) HoldPress(p.Position);
            else if (_wasPressed) EndPress(p.Position);
            else _press = null;
            _wasPressed = p.Pressed;
        }

        private void BeginPress(Vector2 pos)
        {
            var hit = Raycast(pos);
            _consumed = hit != null;
            var data = new PointerEventData
            {
                position = pos,
                pressPosition = pos,
                pointerCurrent = hit != null ? hit.gameObject : null,
                clickTime = (float)Time.realtimeSinceStartup,
            };
            _press = data;
            var from = hit != null ? hit.gameObject : null;
            _downTarget = FindHandler<IPointerDownHandler>(from);
            _upTarget = FindHandler<IPointerUpHandler>(from);
            _clickTarget = FindHandler<IPointerClickHandler>(from);
            _dragTarget = FindHandler<IDragHandler>(from);
            data.pointerPress = _downTarget ?? _clickTarget;
            if (_downTarget != null) Execute<IPointerDownHandler>(_downTarget, data, static (h, d) => h.OnPointerDown(d));
            RefreshLooks(data);
        }

        private void HoldPress(Vector2 pos)
        {
            var data = _press!;
            data.delta = pos - data.position;
            data.position = pos;
            var hit = Raycast(pos);
            data.pointerCurrent = hit != null ? hit.gameObject : null;
            if (data.delta != Vector2.Zero && _dragTarget != null)
                Execute<IDragHandler>(_dragTarget, data, static (h, d) => h.OnDrag(d));
            RefreshLooks(data);
        }

        private void EndPress(Vector2 pos)
        {
            var data = _press!;
            data.delta = pos - data.position;
            data.position = pos;
            var hit = Raycast(pos);
            data.pointerCurrent = hit != null ? hit.gameObject : null;
            if (_upTarget != null) Execute<IPointerUpHandler>(_upTarget, data, static (h, d) => h.OnPointerUp(d));
            var clickNow = FindHandler<IPointerClickHandler>(data.pointerCurrent);
            if (clickNow != null && _clickTarget != null && clickNow == _clickTarget)
                Execute<IPointerClickHandler>(clickNow, data, static (h, d) => h.OnPointerClick(d));
            _downTarget = _upTarget = _clickTarget = _dragTarget = null;
            _releaseFrame = Time.frameCount;
        }

        /// <summary>Updates the pressed look of the selectables that took the press.</summary>
        private void RefreshLooks(PointerEventData data)
        {
            var go = data.pointerPress;
            if (go == null) return;
            foreach (var c in go.components)
                if (c is Selectable s && !s.isDestroyed) s.RefreshLook();
        }

        /// <summary>Whether the pointer is over the object or one of its children now, while a press is held.</summary>
        internal bool IsPointerInside(GameObject go)
        {
            var cur = _press?.pointerCurrent;
            for (var t = cur != null ? cur.transform : null; t != null; t = t.parent)
                if (t.gameObject == go) return true;
            return false;
        }

        private static GameObject? FindHandler<T>(GameObject? from) where T : class
        {
            for (var t = from != null ? from.transform : null; t != null; t = t.parent)
            {
                foreach (var c in t.gameObject.components)
                    if (c is T && IsLive(c)) return t.gameObject;
            }
            return null;
        }

        private static bool IsLive(Component c) => !c.isDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

        private void Execute<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class
        {
            if (go == null || !go.activeInHierarchy) return;
            // A handler may add or remove components: walk a copy.
            var buffer = _handlerBuffer;
            buffer.Clear();
            buffer.AddRange(go.components);
            try
            {
                foreach (var c in buffer)
                {
                    if (c is not T handler || !IsLive(c)) continue;
                    try { call(handler, data); }
                    catch (Exception e) { Log.Error($"{typeof(T).Name} of {c} threw {e}"); }
                }
            }
            finally
            {
                buffer.Clear();
            }
        }

        /// <summary>Walks the root canvases in draw order, either adding draw items or finding the last raycast target at a point.</summary>
        private void Walk(UIDrawList? list, Vector2 point, ref Graphic? hit)
        {
            var sorted = _sorted;
            sorted.Clear();
            foreach (var c in _canvases)
                if (c.isActiveAndEnabled && c.isRootCanvas) sorted.Add(c);
            sorted.Sort(s_byOrder);
            int w = Display.width, h = Display.height;
            foreach (var canvas in sorted)
            {
                float s = canvas.ScaleFor(w, h);
                var frame = UILayout.CanvasFrame(s, w, h);
                Visit(canvas.gameObject, frame, s, h, list, point, ref hit);
            }
            sorted.Clear();
        }

        private static void Visit(GameObject go, in LayoutFrame frame, float scale, float screenHeight, UIDrawList? list, Vector2 point, ref Graphic? hit)
        {
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || g.isDestroyed || !g.enabled) continue;
                var px = frame.ToScreen(scale, screenHeight);
                if (list != null)
                {
                    if (g.drawColor.a > 0f) g.Emit(list, px, frame.PixelScale(scale));
                }
                else if (g.raycastTarget && px.Contains(point))
                {
                    hit = g;
                }
            }
            var children = go.transform.children;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i].gameObject;
                if (child.isDestroyed || !child.activeSelf) continue;
                Visit(child, UILayout.Child(frame, child), scale, screenHeight, list, point, ref hit);
            }
        }
    }
}
