/*
 * Checks the list of draw items that UIDrawList builds from the canvases of the loaded scene. Each
 * test starts its own HeadlessRuntime, builds a small tree inside LoadScene with UIFixture, calls
 * Build and then reads the items by index or through Sources. Build is called directly and no
 * frame is stepped, so the results come from that call alone. The expected pixels rest on a canvas
 * scale of 0.5 until a test changes the window size.
 */
using System.Collections.Generic;
using System.Numerics;
using Lode.UI;
using Xunit;

namespace Lode.Tests.UI
{
    public class DrawListTests
    {
        /// <summary>
        /// Turns the list into the names of the objects behind its items, in list order, so that
        /// order and omissions show up in one comparison. An item without a source would fail here.
        /// </summary>
        private static List<string> Sources(UIDrawList list)
        {
            var names = new List<string>();
            foreach (ref readonly var item in list.Items) names.Add(item.source!.gameObject.name);
            return names;
        }

        [Fact]
        public void ItemsComeInDrawOrderParentsFirstSiblingsInOrderCanvasesBySortingOrder()
        {
            using var rt = new HeadlessRuntime();
            rt.LoadScene(_ =>
            {
                // The canvas with the higher sorting order is created first, so creation order
                // alone would put "overlay" at the front of the list instead of at its end.
                var top = UIFixture.Canvas("top", sortingOrder: 1);
                UIFixture.Panel(top, "overlay", Vector2.Zero, new Vector2(100, 100));
                var main = UIFixture.Canvas("main", sortingOrder: 0);
                var panel = UIFixture.Panel(main, "panel", Vector2.Zero, new Vector2(600, 600));
                var a = UIFixture.Panel(panel, "a", Vector2.Zero, new Vector2(100, 100));
                UIFixture.Panel(a, "a-child", Vector2.Zero, new Vector2(50, 50));
                // The next three panels each drop out for a different reason: an inactive object,
                // a disabled component and a fully transparent colour. "b" follows them to show
                // that later siblings are still listed.
                UIFixture.Panel(panel, "hidden", Vector2.Zero, new Vector2(100, 100)).gameObject.SetActive(false);
                UIFixture.Panel(panel, "disabled", Vector2.Zero, new Vector2(100, 100)).enabled = false;
                UIFixture.Panel(panel, "invisible", Vector2.Zero, new Vector2(100, 100)).color = Color.clear;
                UIFixture.Panel(panel, "b", Vector2.Zero, new Vector2(100, 100));
            });
            var list = new UIDrawList();

            list.Build();

            Assert.Equal(new[] { "panel", "a", "a-child", "b", "overlay" }, Sources(list));
        }

        [Fact]
        public void ItemsCarryWhatTheBackendNeedsInScreenPixels()
        {
            using var rt = new HeadlessRuntime();
            var tex = new Texture2D(64, 32);
            var tint = new Color(1, 0, 0, 0.5f);
            rt.LoadScene(_ =>
            {
                var canvas = UIFixture.Canvas();
                var panel = UIFixture.Panel(canvas, "panel", Vector2.Zero, new Vector2(400, 200));
                panel.cornerRadius = 24;
                panel.color = tint;
                var icon = UIFixture.Panel(canvas, "icon", Vector2.Zero, new Vector2(64, 64));
                // The sprite is the right half of a 64x32 texture, so its uv is x 32/64 = 0.5,
                // width 32/64 = 0.5 and the full height of 1.
                icon.sprite = Sprite.Create(tex, new Rect(32, 0, 32, 32));
                var raw = UIFixture.Element(canvas, "raw", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<RawImage>();
                raw.texture = tex;
                raw.uvRect = new Rect(0, 0, 0.5f, 1);
                var label = UIFixture.Element(canvas, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 80)).gameObject.AddComponent<Text>();
                label.text = "Level 3";
                label.fontSize = 60;
                label.alignment = TextAnchor.UpperLeft;
                label.bold = true;
                label.outlineWidth = 4;
                // The local scale of 2 cancels the canvas scale of 0.5, so font size 60 and
                // outline 4 are expected unchanged in the item.
                label.transform.localScale = new Vector3(2, 2, 1);
            });
            var list = new UIDrawList();

            list.Build();

            Assert.Equal(4, list.Count);
            ref readonly var p = ref list[0];
            // Corner radii are scaled like sizes: 24 * 0.5 = 12. The 400x200 panel becomes 200x100
            // pixels around the screen centre (270, 480), which puts its corner at (170, 430).
            Assert.Equal((UIDrawKind.RoundedRect, 12f, tint), (p.kind, p.cornerRadius, p.color));
            Assert.Equal(new Rect(170, 430, 200, 100), p.rect);
            ref readonly var i = ref list[1];
            Assert.Equal((UIDrawKind.Image, tex, new Rect(0.5f, 0, 0.5f, 1)), (i.kind, i.texture, i.uv));
            ref readonly var r = ref list[2];
            Assert.Equal((UIDrawKind.RawImage, tex, new Rect(0, 0, 0.5f, 1)), (r.kind, r.texture, r.uv));
            ref readonly var t = ref list[3];
            Assert.Equal((UIDrawKind.Text, "Level 3", 60f, 4f, TextAnchor.UpperLeft, true), (t.kind, t.text, t.fontSize, t.outlineWidth, t.alignment, t.bold));
        }

        [Fact]
        public void AResizedWindowRescalesTheItemsOnTheNextBuild()
        {
            using var rt = new HeadlessRuntime();
            rt.LoadScene(_ => UIFixture.Panel(UIFixture.Canvas(), "panel", Vector2.Zero, new Vector2(400, 200)));
            var list = new UIDrawList();
            list.Build();
            var before = list[0].rect;

            rt.Platform.ScreenWidth = 1080;
            rt.Platform.ScreenHeight = 1920;
            // No frame runs between the resize and this call, so Build itself has to pick up the
            // new size. At 1080x1920 the scale is 1 and the panel is 400x200 around (540, 960).
            // The count of 1 shows that the same list is refilled, not appended to.
            list.Build();

            Assert.Equal(new Rect(170, 430, 200, 100), before);
            Assert.Equal(new Rect(340, 860, 400, 200), list[0].rect);
            Assert.Equal(1, list.Count);
        }
    
        [Fact]
        public void RebuildingASteadyScreenAllocatesNothing()
        {
            using var rt = new HeadlessRuntime();
            rt.LoadScene(_ =>
            {
                var canvas = UIFixture.Canvas();
                var panel = UIFixture.Panel(canvas, "panel", Vector2.Zero, new Vector2(400, 200));
                for (int k = 0; k < 20; k++) UIFixture.Panel(panel, "cell" + k, new Vector2(k * 10, 0), new Vector2(50, 50));
                UIFixture.Canvas("second", 3);
            });
            var list = new UIDrawList();
            // This first build stays outside the measurement, because filling a new list may
            // allocate its storage. Only repeat builds of the same content have to be free of
            // allocations.
            list.Build();

            long before = System.GC.GetAllocatedBytesForCurrentThread();
            for (int k = 0; k < 10; k++) list.Build();
            long allocated = System.GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            // One panel and 20 cells make 21; the second canvas has no graphics and adds nothing.
            Assert.Equal(21, list.Count);
        }
    }
}
