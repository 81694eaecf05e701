using System.Numerics;

namespace Lode.UI
{
    /// <summary>
    /// The primary pointer as the user interface sees it. Positions are screen pixels, x right,
    /// y down from the top left.
    /// </summary>
    public sealed class PointerEventData
    {
        public Vector2 position;
        public Vector2 pressPosition;

        /// <summary>Movement since the previous frame.</summary>
        public Vector2 delta;

        /// <summary>The object that received the press (the first with a handler above the hit), if any.</summary>
        public GameObject? pointerPress;

        /// <summary>The topmost raycast target under the pointer now.</summary>
        public GameObject? pointerCurrent;

        /// <summary>Seconds of real time since start-up when the press began.</summary>
        public float clickTime;
    }

    /// <summary>Receives the press that begins on the element (or a child that passes it up).</summary>
    public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

    /// <summary>Receives the release of a press that went down on the element, wherever the pointer is.</summary>
    public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

    /// <summary>Receives a click: the press and the release both on this element.</summary>
    public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

    /// <summary>Receives the pointer's movement, every frame it moves while a press that began on the element is held.</summary>
    public interface IDragHandler { void OnDrag(PointerEventData eventData); }
}
