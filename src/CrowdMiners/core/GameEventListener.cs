/*
 * Joins the followed event's listener list while enabled and leaves it when disabled, so that a
 * raise in between reaches OnEventRaised, which invokes the configured response.
 */
using Lode.Events;

namespace CustomTools.Event
{
    /// <summary>Follows one <see cref="GameEvent"/> and answers it with its configured calls.</summary>
    public class GameEventListener : Behaviour
    {
        [SerializeField] private GameEvent? _event;
        [SerializeField] private Response _response = new();

        public GameEvent? Event => _event;
        public Response Response => _response;

        protected override void OnEnable() => Followed.RegisterListener(this);

        protected override void OnDisable() => Followed.UnregisterListener(this);

        /// <summary>
        /// Both enabling and disabling pass through here, so a missing event throws at once.
        /// </summary>
        private GameEvent Followed => _event ?? throw new NullReferenceException($"{this} has no event to follow");

        public virtual void OnEventRaised() => _response.Invoke();
    }
}
