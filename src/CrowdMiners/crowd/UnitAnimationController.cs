/*
 * Subscribes to the movement, ore and obstacle events of one unit and answers each with an
 * animator trigger. OnEnable and OnDisable mirror each other, so a unit that is switched off and
 * on again is never subscribed twice. A unit can die from lost health or from an obstacle, and
 * both events lead to the same death trigger.
 */
namespace CodeBase.Crowd
{
    /// <summary>Turns the unit's events into triggers of its animation controller.</summary>
    public class UnitAnimationController : Behaviour
    {
        public const string StartRunTrigger = "StartRunTrigger";
        public const string StartIdleTrigger = "StartIdleTrigger";
        public const string StartAttackTrigger = "StartAttackTrigger";
        public const string DeathTrigger = "DeathTrigger";

        [SerializeField] private Animator? _animator;
        [SerializeField] private UnitMovement? _unitMovement;
        [SerializeField] private OreGetter? _oreGetter;
        [SerializeField] private UnitObstacleChecker? _unitObstacleChecker;

        // Made once: a method group turned into a handler is a new object at every += and -=, and
        // hundreds of miners come and go.
        private Action? _onStartMove, _onFinished, _onStartMine, _onStopMine, _onDeath;

        protected override void OnEnable()
        {
            // The same delegate objects serve every later enable, and OnDisable removes exactly
            // these.
            _onStartMove ??= OnStartMove;
            _onFinished ??= OnFinished;
            _onStartMine ??= OnStartMine;
            _onStopMine ??= OnStopMine;
            _onDeath ??= OnDeath;
            _unitMovement!.StartMove += _onStartMove;
            _unitMovement.Finished += _onFinished;
            _oreGetter!.StartMine += _onStartMine;
            _oreGetter.StopMine += _onStopMine;
            _oreGetter.HealthEnd += _onDeath;
            _unitObstacleChecker!.ObstacleTriggered += _onDeath;
        }

        protected override void OnDisable()
        {
            _unitMovement!.StartMove -= _onStartMove;
            _unitMovement.Finished -= _onFinished;
            _oreGetter!.StartMine -= _onStartMine;
            _oreGetter.StopMine -= _onStopMine;
            _oreGetter.HealthEnd -= _onDeath;
            _unitObstacleChecker!.ObstacleTriggered -= _onDeath;
        }

        private void OnStartMove() => _animator!.SetTrigger(StartRunTrigger);

        private void OnFinished() => _animator!.SetTrigger(StartIdleTrigger);

        private void OnStartMine()
        {
            // A trigger stays set until a transition uses it, so a run request still waiting would
            // pull the unit out of its attack as soon as it began.
            _animator!.ResetTrigger(StartRunTrigger);
            _animator.SetTrigger(StartAttackTrigger);
        }

        private void OnStopMine()
        {
            // The reverse case: an unused attack request must not restart digging once the unit
            // runs on.
            _animator!.ResetTrigger(StartAttackTrigger);
            _animator.SetTrigger(StartRunTrigger);
        }

        private void OnDeath() => _animator!.SetTrigger(DeathTrigger);
    }
}
