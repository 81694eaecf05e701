/*
 * Creates UI objects in code for the screen templates. Node is the base: it makes a placed
 * RectTransform, and Fill, Panel, Picture, Raw, Label and Button put their stretch or components
 * on top of it. CoinsBadge and Refusal combine those pieces into larger widgets, while Listen adds
 * an object that ties a game event to component methods. The builders keep no state, and they
 * return the component a caller is most likely to wire up or adjust further.
 */
using CodeBase.UI;
using Lode.Events;
using Lode.UI;

namespace CodeBase.Content
{
    /// <summary>Small builders for screen templates, in reference pixels of a 1080x1920 canvas (y up).</summary>
    public static class UiKit
    {
        /// <summary>
        /// Anchors are fractions of the parent's size, with (0, 0) at the bottom left and (1, 1) at
        /// the top right. Offsets from Top therefore need a negative y to move into the screen.
        /// </summary>
        public static readonly Vector2 Top = new(0.5f, 1f);
        public static readonly Vector2 Bottom = new(0.5f, 0f);
        public static readonly Vector2 Center = new(0.5f, 0.5f);
        public static readonly Vector2 TopLeft = new(0f, 1f);
        public static readonly Vector2 TopRight = new(1f, 1f);

        /// <summary>An empty element placed at <paramref name="anchor"/> of its parent.</summary>
        public static RectTransform Node(Transform? parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        {
            var go = new GameObject(name);
            var rt = go.AddComponent<RectTransform>();
            rt.Place(anchor, position, size);
            // Passing false keeps the local placement just set instead of preserving the world
            // position. With a null parent the object stays a root, which is how the screen roots
            // are made through Fill.
            if (parent != null) go.transform.SetParent(parent, false);
            return rt;
        }

        /// <summary>An element stretched over its parent.</summary>
        public static RectTransform Fill(Transform? parent, string name, float inset = 0f)
        {
            // The zero size is only a start; Stretch then ties the four edges to the parent, each
            // moved inwards by the inset.
            var rt = Node(parent, name, Center, Vector2.Zero, Vector2.Zero);
            rt.Stretch(inset, inset, inset, inset);
            return rt;
        }

        public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 28f)
        {
            var image = Node(parent, name, anchor, position, size).gameObject.AddComponent<Image>();
            image.color = color;
            image.cornerRadius = radius;
            return image;
        }

        public static Image Picture(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite sprite)
        {
            var image = Node(parent, name, anchor, position, size).gameObject.AddComponent<Image>();
            image.sprite = sprite;
            // Pictures are decoration, so they must not take presses meant for a button beneath
            // them.
            image.raycastTarget = false;
            return image;
        }

        public static RawImage Raw(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Texture2D texture)
        {
            var raw = Node(parent, name, anchor, position, size).gameObject.AddComponent<RawImage>();
            raw.texture = texture;
            raw.raycastTarget = false;
            return raw;
        }

        public static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize,
            TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, Color? color = null)
        {
            var label = Node(parent, name, anchor, position, size).gameObject.AddComponent<Text>();
            label.text = text;
            label.fontSize = fontSize;
            label.alignment = alignment;
            label.bold = bold;
            // A null colour means the standard light text. It can't be the parameter's default
            // value, because a default must be a compile-time constant.
            label.color = color ?? UiPalette.TextLight;
            label.outlineColor = UiPalette.Outline;
            // Larger text gets a thicker outline: size 40 and above uses 3, and smaller sizes use
            // 2.
            label.outlineWidth = fontSize >= 40 ? 3f : 2f;
            return label;
        }

        /// <summary>A rounded button that calls <paramref name="method"/> on <paramref name="target"/> (the copy's own, once instantiated).</summary>
        public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
            string caption, int fontSize, Object target, string method)
        {
            var rt = Node(parent, name, anchor, position, size);
            var image = rt.gameObject.AddComponent<Image>();
            image.color = color;
            // The corners scale with the height up to a limit of 40: a button 90 high gets 27,
            // while one 150 high would get 45 and is held at 40.
            image.cornerRadius = MathF.Min(size.Y * 0.3f, 40f);
            var button = rt.gameObject.AddComponent<Button>();
            button.targetGraphic = image;
            button.onClick.Add(target, method);
            // An empty caption adds no text object, which lets a caller put its own label on the
            // button. Otherwise the text keeps margins of 12 at the sides and 6 above and below,
            // and Stretch makes it follow the button's size.
            if (caption.Length > 0)
            {
                var text = Label(rt.transform, "Caption", Center, Vector2.Zero, size - new Vector2(24, 12), caption, fontSize, bold: true);
                text.GetComponent<RectTransform>()!.Stretch(12, 6, 12, 6);
            }
            return button;
        }

        /// <summary>A coin icon followed by a number, on a rounded panel.</summary>
        public static Text CoinsBadge(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize, out Image panel)
        {
            // A radius of half the height gives fully round ends. The coin is centred the same
            // distance from the left edge, so it sits inside the round end.
            panel = Panel(parent, name, anchor, position, size, UiPalette.Panel, size.Y * 0.5f);
            var p = panel.transform;
            float icon = size.Y * 0.72f;
            Picture(p, "Coin", new Vector2(0f, 0.5f), new Vector2(size.Y * 0.5f, 0), new Vector2(icon, icon), Sprite.Create(ProceduralArt.Coin(), "Coin"));
            // The text starts 10 past the coin's right edge. For a badge of 520 by 170 the coin is
            // 122.4 wide, so left is 85 + 61.2 + 10 = 156.2, and the label gets 520 - 156.2 - 24 =
            // 339.8.
            float left = size.Y * 0.5f + icon * 0.5f + 10f;
            var label = Label(p, "Count", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.X - left - 24f, size.Y - 10f), text, fontSize, TextAnchor.MiddleLeft, true, UiPalette.Gold);
            var rt = label.GetComponent<RectTransform>()!;
            // With the pivot on its left edge, the label's position marks where the text begins,
            // so left can be used directly.
            rt.pivot = new Vector2(0f, 0.5f);
            rt.anchoredPosition = new Vector2(left, 0);
            return label;
        }

        /// <summary>
        /// Makes <paramref name="button"/> dim while unaffordable and answer a refused press with a
        /// shake and a "Not enough coins" line at <paramref name="messageAt"/> of its parent.
        /// </summary>
        public static PurchaseButton Refusal(Button button, Vector2 messageAnchor, Vector2 messageAt)
        {
            // The button must already have a parent, since the message is added beside it. As a
            // sibling, the message stays out of the graphics gathered from the button below.
            var parent = button.transform.parent!;
            var message = Label(parent, "NotEnoughCoins", messageAnchor, messageAt, new Vector2(520, 70), PurchaseButton.RefusalText, 44, bold: true, color: UiPalette.Refusal);
            message.raycastTarget = false;
            var look = button.gameObject.AddComponent<PurchaseButton>();
            // Collected once, inactive children included, so whatever should dim with the button
            // must be added before this call.
            EditorValues.Set(look, "_graphics", button.GetComponentsInChildren<Graphic>(true));
            EditorValues.Set(look, "_message", message);
            EditorValues.Set(look, "_notEnoughCoinsEvent", ScreenEvents.Get(ScreenEvents.NotEnoughCoins));
            return look;
        }

        /// <summary>A listener inside a template that answers <paramref name="evt"/> with calls on the copy's components.</summary>
        public static CustomTools.Event.GameEventListener Listen(Transform parent, CustomTools.Event.GameEvent evt, params (Object target, string method)[] calls)
        {
            // The event's name goes into the object's name, so evt must not be null.
            var go = new GameObject("On " + evt.name);
            go.transform.SetParent(parent, false);
            var listener = go.AddComponent<CustomTools.Event.GameEventListener>();
            EditorValues.Set(listener, "_event", evt);
            // The calls go into the listener's existing response, in the order they were passed.
            var response = EditorValues.Get<Response>(listener, "_response");
            foreach (var (target, method) in calls) response.Add(target, method);
            return listener;
        }
    }
}
