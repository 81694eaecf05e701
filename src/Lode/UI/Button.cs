using Lode.Events;

namespace Lode.UI
{
    /// <summary>
    /// A control that runs <see cref="onClick"/> when clicked: pressed and released on it while
    /// it is interactable. A call that throws is logged; the calls after it do not run.
    /// </summary>
    public sealed class Button : Selectable, IPointerClickHandler
    {
        public Response onClick = new();

        /// <summary>Raised for every accepted click of any button, before its own calls (one place for a click sound).</summary>
        public static event System.Action<Button>? clicked;

        public void OnPointerClick(PointerEventData eventData)
        {
            if (!interactable || !isActiveAndEnabled) return;
            clicked?.Invoke(this);
            onClick.Invoke();
        }
    }
}
