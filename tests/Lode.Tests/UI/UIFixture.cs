using System.Collections.Generic;
using System.Numerics;
using Lode.UI;

namespace Lode.Tests.UI
{
    /// <summary>Small builders for user interface trees in tests.</summary>
    internal static class UIFixture
    {
        public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
        {
            var c = new GameObject(name).AddComponent<Canvas>();
            c.sortingOrder = sortingOrder;
            return c;
        }

        /// <summary>An element at a fixed size, anchored at a point of its parent.</summary>
        public static RectTransform Element(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent.transform, false);
            return go.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
        }

        public static Image Panel(Component parent, string name, Vector2 position, Vector2 size, bool raycastTarget = true)
        {
            var img = Element(parent, name, new Vector2(0.5f, 0.5f), position, size).gameObject.AddComponent<Image>();
            img.raycastTarget = raycastTarget;
            return img;
        }

        /// <summary>A button with an image, whose click counts on the recorder.</summary>
        public static Button Button(Component parent, string name, Vector2 position, Vector2 size, ClickRecorder recorder)
        {
            var img = Panel(parent, name, position, size);
            var b = img.gameObject.AddComponent<Button>();
            b.onClick.Add(recorder, nameof(ClickRecorder.Clicked), name);
            return b;
        }

        /// <summary>Screen centre of an element, where a press lands on it.</summary>
        public static Vector2 Center(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect().center;

        public static void Click(HeadlessRuntime rt, Vector2 at)
        {
            rt.Platform.PointerDown(at);
            rt.Step();
            rt.Platform.PointerUp();
            rt.Step();
        }
    }

    /// <summary>Records the persistent calls of buttons.</summary>
    public sealed class ClickRecorder : Behaviour
    {
        public List<string> clicks = new();

        public void Clicked(string who) => clicks.Add(who);
    }
}
