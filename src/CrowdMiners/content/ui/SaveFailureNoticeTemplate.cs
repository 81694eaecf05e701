/*
 * Builds a canvas with a red panel that tells the player that saving fails, and returns the
 * SaveFailureNotice that controls it. AddTo creates the objects first and then gives the component
 * the panel, the cause text and the display time, so the caller needs nothing but the returned
 * notice.
 */
using CodeBase.UI;
using Lode.UI;

namespace CodeBase.Content
{
    /// <summary>The notice that progress cannot be saved, on a canvas of its own above every screen.</summary>
    public static class SaveFailureNoticeTemplate
    {
        /// <summary>
        /// Must stay higher than the order of the screens' canvases, or they would cover the
        /// notice.
        /// </summary>
        private const int SortingOrder = 100;
        private const float TimeToShow = 6f;

        /// <summary>Creates the notice's canvas in the scene being built.</summary>
        public static SaveFailureNotice AddTo()
        {
            var canvasObject = new GameObject("NoticeCanvas");
            canvasObject.AddComponent<RectTransform>();
            var canvas = canvasObject.AddComponent<Canvas>();
            canvas.referenceResolution = new Vector2(1080, 1920);
            canvas.sortingOrder = SortingOrder;

            var panel = UiKit.Panel(canvasObject.transform, "SaveFailure", UiKit.Top, new Vector2(0, -170), new Vector2(1000, 210), UiPalette.Danger);
            // The panel does not take presses, so it does not block the buttons beneath it.
            panel.raycastTarget = false;
            var t = panel.transform;
            UiKit.Label(t, "Title", UiKit.Top, new Vector2(0, -45), new Vector2(960, 60), "Progress cannot be saved", 44, bold: true);
            // Left empty here; the notice gets it as _causeText.
            var cause = UiKit.Label(t, "Cause", UiKit.Center, new Vector2(0, -2), new Vector2(960, 48), "", 30);
            UiKit.Label(t, "Hint", UiKit.Bottom, new Vector2(0, 38), new Vector2(960, 40), "Play goes on; it is saved once the file can be written", 26, color: UiPalette.TextLight);

            var notice = canvasObject.AddComponent<SaveFailureNotice>();
            EditorValues.Set(notice, "_panel", panel.gameObject);
            EditorValues.Set(notice, "_causeText", cause);
            EditorValues.Set(notice, "_timeToShow", TimeToShow);
            return notice;
        }
    }
}
