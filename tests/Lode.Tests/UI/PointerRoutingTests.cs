/*
 * Checks how pointer input reaches interface elements: which element wins a press, which events it
 * gets, how buttons look meanwhile and what UIEventSystem tells the game. Tests move a simulated
 * pointer through rt.Platform and call rt.Step so that a frame handles the change; UIFixture.Click
 * does this for a press and a release, using two frames. Most button tests share the layout from
 * BuildOverlap and read the outcome from its ClickRecorder. Positions are screen pixels on a
 * 540x960 window with y growing downwards, at a canvas scale of 0.5.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Lode.UI;
using Xunit;

namespace Lode.Tests.UI
{
    public class PointerRoutingTests
    {
        /// <summary>Records the pointer events it receives.</summary>
        public sealed class PressRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
        {
            [NonSerialized] public List<string> events = new();

            public void OnPointerDown(PointerEventData e) => events.Add("down");
            public void OnPointerUp(PointerEventData e) => events.Add("up");
            public void OnPointerClick(PointerEventData e) => events.Add("click");
        }

        /// <summary>Reads the consumed flag every frame, as game input would.</summary>
        public sealed class ConsumedProbe : Behaviour
        {
            /// <summary>
            /// Gains one entry per Update, so the index of an entry is the number of frames since
            /// the list was last cleared.
            /// </summary>
            [NonSerialized] public List<bool> seen = new();

            protected internal override void Update() => seen.Add(UIEventSystem.PointerConsumedThisPress);
        }

        /// <summary>
        /// Fails on the press, to show that one broken handler doesn't keep the event from other
        /// handlers on the same object.
        /// </summary>
        public sealed class Thrower : Behaviour, IPointerDownHandler
        {
            public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("broken handler");
        }

        /// <summary>
        /// Holds what BuildOverlap creates. The references are filled while the scene loads, so
        /// they are usable in the extra callback and after the method returns.
        /// </summary>
        private sealed class Overlap
        {
            public Canvas canvas = null!;
            public ClickRecorder rec = null!;
            public Button lower = null!, upper = null!;
            public Vector2 overlapPoint;
        }

        /// <summary>Two buttons that overlap in the middle; "upper" is the later sibling.</summary>
        private static Overlap BuildOverlap(HeadlessRuntime rt, Action<Overlap>? extra = null)
        {
            // The 400 wide buttons are 200 pixels wide on screen. With centres at x 220 and 320,
            // "lower" spans 120 to 320 and "upper" 220 to 420, which leaves 220 to 320 in common.
            var f = new Overlap();
            rt.LoadScene(_ =>
            {
                f.canvas = UIFixture.Canvas();
                f.rec = f.canvas.gameObject.AddComponent<ClickRecorder>();
                f.lower = UIFixture.Button(f.canvas, "lower", new Vector2(-100, 0), new Vector2(400, 200), f.rec);
                f.upper = UIFixture.Button(f.canvas, "upper", new Vector2(100, 0), new Vector2(400, 200), f.rec);
                // Runs after both buttons exist and still inside the scene load, so whatever it
                // adds to the canvas becomes a later sibling and lies above them.
                extra?.Invoke(f);
            });
            rt.Step();
            // Canvas centre: inside both buttons.
            f.overlapPoint = new Vector2(270, 480);
            return f;
        }

        [Fact]
        public void APressInAnOverlapGoesToTheLaterSibling()
        {
            using var rt = new HeadlessRuntime();
            var f = BuildOverlap(rt);

            UIFixture.Click(rt, f.overlapPoint);
            // The centre of "lower" is x 220, right on the left edge of "upper". Moving 40 pixels
            // left gives 180, which only "lower" covers.
            UIFixture.Click(rt, UIFixture.Center(f.lower) - new Vector2(40, 0));

            Assert.Equal(new[] { "upper", "lower" }, f.rec.clicks);
        }

        [Fact]
        public void AGraphicThatIsNoRaycastTargetLetsThePressThrough()
        {
            using var rt = new HeadlessRuntime();
            // The cover is the last sibling and fills the whole canvas, so it would catch the
            // press if its raycastTarget flag were not off.
            var f = BuildOverlap(rt, o => UIFixture.Panel(o.canvas, "cover", Vector2.Zero, new Vector2(1080, 1920), raycastTarget: false));

            UIFixture.Click(rt, f.overlapPoint);

            Assert.Equal(new[] { "upper" }, f.rec.clicks);
        }

        [Fact]
        public void ARaycastTargetWithoutHandlersBlocksTheButtonsBelow()
        {
            using var rt = new HeadlessRuntime();
            // The colour is fully transparent, yet the cover still takes the press: hit testing
            // goes by the raycast flag, not by visibility. Since neither the cover nor the canvas
            // above it handles clicks, nothing is recorded.
            var f = BuildOverlap(rt, o => UIFixture.Panel(o.canvas, "cover", Vector2.Zero, new Vector2(1080, 1920)).color = Color.clear);

            UIFixture.Click(rt, f.overlapPoint);

            Assert.Empty(f.rec.clicks);
        }

        /// <summary>
        /// In the first three cases the hidden element is "upper", so the press falls to "lower".
        /// In the last a full-screen blocker on another canvas is hidden, so the normal winner
        /// "upper" gets it.
        /// </summary>
        [Theory]
        [InlineData("inactive object", "lower")]
        [InlineData("inactive parent", "lower")]
        [InlineData("disabled graphic", "lower")]
        [InlineData("disabled canvas above", "upper")]
        public void HiddenElementsAreIgnored(string how, string expected)
        {
            using var rt = new HeadlessRuntime();
            Canvas? top = null;
            var f = BuildOverlap(rt, o =>
            {
                if (how == "inactive parent")
                {
                    var holder = new GameObject("holder");
                    holder.transform.SetParent(o.canvas.transform, false);
                    // The holder joins the canvas after "lower", so "upper" stays on top after the
                    // move. Passing false keeps its local placement instead of its world position.
                    o.upper.transform.SetParent(holder.transform, false);
                }
                if (how == "disabled canvas above")
                {
                    top = UIFixture.Canvas("top", sortingOrder: 10);
                    UIFixture.Panel(top, "blocker", Vector2.Zero, new Vector2(1080, 1920));
                }
            });

            // The element is hidden only after BuildOverlap has stepped a frame with it showing,
            // so the test also covers a change made while the scene is running.
            switch (how)
            {
                case "inactive object": f.upper.gameObject.SetActive(false); break;
                case "inactive parent": f.upper.transform.parent!.gameObject.SetActive(false); break;
                case "disabled graphic": f.upper.GetComponent<Image>()!.enabled = false; break;
                case "disabled canvas above": top!.enabled = false; break;
            }
            UIFixture.Click(rt, f.overlapPoint);

            Assert.Equal(new[] { expected }, f.rec.clicks);
        }

        [Fact]
        public void CanvasesStackBySortingOrderNotCreation()
        {
            using var rt = new HeadlessRuntime();
            ClickRecorder? rec = null;
            rt.LoadScene(_ =>
            {
                // Both buttons cover the same spot. "high" is created first, so it can win only
                // through its sorting order.
                var high = UIFixture.Canvas("high", sortingOrder: 5);
                var low = UIFixture.Canvas("low", sortingOrder: 0);
                rec = high.gameObject.AddComponent<ClickRecorder>();
                UIFixture.Button(high, "high", Vector2.Zero, new Vector2(300, 300), rec);
                UIFixture.Button(low, "low", Vector2.Zero, new Vector2(300, 300), rec);
            });
            rt.Step();

            UIFixture.Click(rt, new Vector2(270, 480));

            Assert.Equal(new[] { "high" }, rec!.clicks);
        }

        [Fact]
        public void APressOnAChildGraphicReachesTheHandlerAbove()
        {
            using var rt = new HeadlessRuntime();
            // The icon's centre is 60 pixels left of the centre of "lower", at x 160, clear of
            // "upper", which begins at 220. The icon has no handler of its own, so the press has
            // to travel up to its parent button.
            var f = BuildOverlap(rt, o => UIFixture.Panel(o.lower, "icon", new Vector2(-120, 0), new Vector2(50, 50)));

            UIFixture.Click(rt, UIFixture.Center(f.lower.transform.Find("icon")!));

            Assert.Equal(new[] { "lower" }, f.rec.clicks);
        }

        /// <summary>
        /// The release goes to the element that took the press, even when the pointer has left it;
        /// the click also needs the pointer to be back on it at that moment. An element that did
        /// not take the press gets no event at all.
        /// </summary>
        [Theory]
        [InlineData("released on the same element", new[] { "down", "up", "click" })]
        [InlineData("released elsewhere", new[] { "down", "up" })]
        [InlineData("dragged off and back", new[] { "down", "up", "click" })]
        [InlineData("pressed elsewhere, released on it", new string[0])]
        public void AClickNeedsThePressAndTheReleaseOnTheElement(string gesture, string[] expected)
        {
            using var rt = new HeadlessRuntime();
            PressRecorder? target = null;
            rt.LoadScene(_ =>
            {
                var canvas = UIFixture.Canvas();
                var img = UIFixture.Panel(canvas, "target", Vector2.Zero, new Vector2(200, 200));
                UIFixture.Panel(canvas, "other", new Vector2(0, 500), new Vector2(200, 200));
                target = img.gameObject.AddComponent<PressRecorder>();
            });
            rt.Step();
            var on = new Vector2(270, 480);
            // This is the centre of "other": 500 canvas units up are 250 pixels, and 480 - 250 =
            // 230. The pointer is therefore on another graphic, not on empty screen.
            var off = new Vector2(270, 230);

            rt.Platform.PointerDown(gesture == "pressed elsewhere, released on it" ? off : on);
            rt.Step();
            if (gesture == "dragged off and back")
            {
                // Each move gets its own step, so that a frame really sees the pointer off the
                // target. Without the step between them, the second move would replace the first.
                rt.Platform.PointerMove(off);
                rt.Step();
                rt.Platform.PointerMove(on);
                rt.Step();
            }
            if (gesture == "released elsewhere") rt.Platform.PointerMove(off);
            if (gesture == "pressed elsewhere, released on it") rt.Platform.PointerMove(on);
            // Lets a frame handle the move before the button goes up, so the release happens at a
            // position already known.
            rt.Step();
            rt.Platform.PointerUp();
            rt.Step();

            Assert.Equal(expected, target!.events);
        }

        [Fact]
        public void ADisabledButtonNeitherClicksNorShowsThePress()
        {
            using var rt = new HeadlessRuntime();
            var f = BuildOverlap(rt);
            f.upper.interactable = false;
            var image = f.upper.GetComponent<Image>()!;

            rt.Platform.PointerDown(f.overlapPoint);
            rt.Step();
            // While held down, the button shows its disabled colour and not the pressed one.
            Assert.Equal(f.upper.disabledColor, image.drawColor);
            rt.Platform.PointerUp();
            rt.Step();
            f.upper.interactable = true;
            UIFixture.Click(rt, f.overlapPoint);

            // Only the second click is recorded. The missing "lower" shows that a disabled button
            // still blocks what lies beneath it, and "upper" shows that it works again once it is
            // interactable.
            Assert.Equal(new[] { "upper" }, f.rec.clicks);
        }

        [Fact]
        public void AButtonRunsItsPersistentCallsInOrder()
        {
            using var rt = new HeadlessRuntime();
            var f = BuildOverlap(rt);
            // UIFixture.Button has already added a call that records "upper", so this one is
            // second in the list.
            f.upper.onClick.Add(f.rec, nameof(ClickRecorder.Clicked), "second call");

            UIFixture.Click(rt, f.overlapPoint);

            Assert.Equal(new[] { "upper", "second call" }, f.rec.clicks);
        }

        [Fact]
        public void AHeldButtonShowsThePressedLookOnlyWhileThePointerIsOnIt()
        {
            using var rt = new HeadlessRuntime();
            var f = BuildOverlap(rt);
            var image = f.upper.GetComponent<Image>()!;
            var rect = f.upper.GetComponent<RectTransform>()!;
            // Measured before the press, as the baseline for both the shrunken and the restored
            // width.
            float normalWidth = rect.GetScreenRect().width;

            rt.Platform.PointerDown(UIFixture.Center(f.upper));
            rt.Step();
            Assert.Equal(f.upper.pressedColor, image.drawColor);
            Assert.Equal(normalWidth * f.upper.pressedScale, rect.GetScreenRect().width, 3);
            // The pressed scale changes the screen rectangle but leaves localScale alone, so a
            // scale set by game code is not overwritten by a press.
            Assert.Equal(Vector3.One, f.upper.transform.localScale);

            rt.Platform.PointerMove(new Vector2(10, 10));
            rt.Step();
            // The pointer is still down here. Leaving the button drops the pressed look, and
            // coming back in the next step restores it without a new press.
            Assert.Equal(Color.white, image.drawColor);

            rt.Platform.PointerMove(UIFixture.Center(f.upper));
            rt.Step();
            Assert.True(f.upper.isPressed);

            rt.Platform.PointerUp();
            rt.Step();
            Assert.Equal(Color.white, image.drawColor);
            Assert.Equal(normalWidth, rect.GetScreenRect().width, 3);
        }

        [Fact]
        public void APressThatBeganOnTheInterfaceIsMarkedConsumedUntilItsRelease()
        {
            using var rt = new HeadlessRuntime();
            ConsumedProbe? probe = null;
            var f = BuildOverlap(rt, o => probe = new GameObject("probe").AddComponent<ConsumedProbe>());
            rt.Step();
            // Drops the entries from the set-up frames, so that the first one belongs to the press
            // frame.
            probe!.seen.Clear();

            UIFixture.Click(rt, f.overlapPoint);     // press frame, release frame
            rt.Step();                               // idle
            UIFixture.Click(rt, new Vector2(10, 10)); // empty screen

            // The flag still holds in the release frame, so game code that reacts to a release can
            // check it too. It is false in the idle frame and in both frames of the click on empty
            // screen.
            Assert.Equal(new[] { true, true, false, false, false }, probe.seen);
        }

        [Fact]
        public void TheConsumedFlagIsRightWhenAskedBeforeTheInterfaceRoutesThePress()
        {
            using var rt = new HeadlessRuntime();
            var f = BuildOverlap(rt);

            // What game input sees inside the input update of the press frame.
            Engine.World.input.Update(new PointerState(true, f.overlapPoint));
            bool onButton = UIEventSystem.PointerConsumedThisPress;
            // The button is down in both updates and only the position differs. No step runs in
            // between, so the property has to work out its answer from the current pointer state
            // instead of from a finished routing pass.
            Engine.World.input.Update(new PointerState(true, new Vector2(10, 10)));
            bool onScene = UIEventSystem.PointerConsumedThisPress;

            Assert.True(onButton);
            Assert.False(onScene);
        }

        [Fact]
        public void IsPointerOverUIFollowsThePointer()
        {
            using var rt = new HeadlessRuntime();
            var f = BuildOverlap(rt);

            rt.Platform.PointerMove(f.overlapPoint);
            rt.Step();
            // Read before the pointer moves on, because the property describes the latest position
            // only. No button is pressed in this test, so hovering is enough.
            bool over = UIEventSystem.IsPointerOverUI;
            rt.Platform.PointerMove(new Vector2(10, 10));
            rt.Step();

            Assert.True(over);
            Assert.False(UIEventSystem.IsPointerOverUI);
        }

        [Fact]
        public void AThrowingHandlerIsLoggedAndTheOthersStillRun()
        {
            using var rt = new HeadlessRuntime();
            using var log = Log.Capture();
            PressRecorder? rec = null;
            rt.LoadScene(_ =>
            {
                var canvas = UIFixture.Canvas();
                var img = UIFixture.Panel(canvas, "target", Vector2.Zero, new Vector2(200, 200));
                // Added before the recorder on the same object, so the exception comes up before
                // the recorder has had its turn, if handlers run in component order.
                img.gameObject.AddComponent<Thrower>();
                rec = img.gameObject.AddComponent<PressRecorder>();
            });
            rt.Step();

            UIFixture.Click(rt, new Vector2(270, 480));

            // "down" shows that the recorder was reached despite the exception, and "up" and
            // "click" show that the rest of the gesture was not lost.
            Assert.Equal(new[] { "down", "up", "click" }, rec!.events);
            Assert.Contains(log.Errors, e => e.Contains("broken handler"));
        }
    }
}
