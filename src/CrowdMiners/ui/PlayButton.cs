using CustomTools.Event;
using Lode.UI;

namespace CodeBase.UI
{
    /// <summary>Starts play on the press itself, so the finger that goes down can already steer.</summary>
    public class PlayButton : Behaviour, IPointerDownHandler
    {
        [SerializeField] private GameEvent? _playButtonDownEvent;

        public void OnPointerDown(PointerEventData eventData)
        {
            if (_playButtonDownEvent != null) _playButtonDownEvent.Raise();
        }
    }
}
