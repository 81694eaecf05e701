/*
 * Adds the tutorial hints to an existing gameplay screen and wires them to one TutorialHints
 * component on the screen object. Two separate groups are built: a hand over swipe arrows with a
 * caption near the bottom, and a single text strip near the top. The component receives both
 * groups through its fields, and a listener under the screen calls its HideAll when the finish
 * event is raised.
 */
using CodeBase.UI;
using Lode.UI;

namespace CodeBase.Content
{
    /// <summary>The tutorial hints of the gameplay screen: the dragging hand low on the screen, the one-line hint under the progress bar.</summary>
    public static class TutorialHintTemplate
    {
        /// <summary>The line that opens each tutorial, by tutorial number from 1; the first tutorial has the hand instead.</summary>
        public static readonly string[] LineHints =
        {
            "",
            "Steer into the gates that grow your crowd",
            "Steer around the obstacles",
        };

        /// <summary>
        /// Partly transparent, so the game stays visible behind the hint text.
        /// </summary>
        private static readonly Color Backing = new(0.04f, 0.05f, 0.12f, 0.72f);

        public static TutorialHints AddTo(Transform screen)
        {
            var hints = screen.gameObject.AddComponent<TutorialHints>();

            var drag = UiKit.Node(screen, "DragHint", UiKit.Bottom, new Vector2(0, 470), new Vector2(900, 420));
            var arrows = UiKit.Raw(drag.transform, "Arrows", UiKit.Center, new Vector2(0, 90), new Vector2(560, 140), ProceduralArt.SwipeArrows());
            var hand = UiKit.Raw(drag.transform, "Hand", UiKit.Center, new Vector2(0, 40), new Vector2(170, 212), ProceduralArt.Hand());
            var captionPanel = UiKit.Panel(drag.transform, "CaptionPanel", UiKit.Center, new Vector2(0, -150), new Vector2(820, 110), Backing, 55);
            // UiKit.Panel leaves raycastTarget alone, so it is turned off here to keep the backing
            // from catching the drags the hint asks for.
            captionPanel.raycastTarget = false;
            UiKit.Label(captionPanel.transform, "Caption", UiKit.Center, Vector2.Zero, new Vector2(780, 100), TutorialHints.DragText, 58, bold: true);
            arrows.raycastTarget = false;

            var line = UiKit.Panel(screen, "LineHint", UiKit.Top, new Vector2(0, -260), new Vector2(960, 110), Backing, 55);
            line.raycastTarget = false;
            // Starts empty because the wording depends on the tutorial; the component gets the
            // label together with the LineHints table.
            var lineText = UiKit.Label(line.transform, "Text", UiKit.Center, Vector2.Zero, new Vector2(920, 100), "", 50, bold: true);

            EditorValues.Set(hints, "_dragHint", drag.gameObject);
            EditorValues.Set(hints, "_hand", hand.GetComponent<RectTransform>()!);
            EditorValues.Set(hints, "_lineHint", line.gameObject);
            EditorValues.Set(hints, "_lineText", lineText);
            // The strip and its text are separate graphics, so both must be listed for the
            // component to treat them as one.
            EditorValues.Set(hints, "_lineGraphics", new Graphic[] { line, lineText });
            EditorValues.Set(hints, "_lineHints", LineHints);
            UiKit.Listen(screen, GameEvents.Get(GameEvents.Finish), (hints, nameof(TutorialHints.HideAll)));
            return hints;
        }
    }
}
