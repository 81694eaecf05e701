using CodeBase.Crowd;
using CustomTools.Event;

namespace CodeBase.Levels
{
    /// <summary>The finish line: the first unit across it raises the finish event and sets off the confetti.</summary>
    public class FinishChecker : Behaviour
    {
        [SerializeField] private BoxCollider? _boxCollider;
        [SerializeField] private ParticleSystem[] _confetti = Array.Empty<ParticleSystem>();
        [SerializeField] private GameEvent? _finishEvent;

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.GetComponent<UnitMovement>() == null) return;
            _boxCollider!.enabled = false;
            if (_finishEvent) _finishEvent!.Raise();
            foreach (var confetti in _confetti) confetti.gameObject.SetActive(true);
        }
    }
}
