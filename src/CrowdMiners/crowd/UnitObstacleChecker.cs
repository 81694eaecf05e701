/*
 * Turns a trigger contact into an event when the other collider carries an Obstacle;
 * UnitController and UnitAnimationController both listen to it.
 */
using CodeBase.Platforms;

namespace CodeBase.Crowd
{
    /// <summary>Reports a contact with an obstacle.</summary>
    public class UnitObstacleChecker : Behaviour
    {
        private Action? _obstacleTriggered;

        public event Action ObstacleTriggered
        {
            add => Delegates.Add(ref _obstacleTriggered, value);
            remove => Delegates.Remove(ref _obstacleTriggered, value);
        }

        protected override void OnTriggerEnter(Collider other)
        {
            // Contacts with anything else pass silently.
            if (other.GetComponent<Obstacle>() != null) Delegates.Raise(_obstacleTriggered);
        }
    }
}
