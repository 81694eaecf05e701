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

        protected override void OnEnable()
        {
            _unitMovement!.StartMove += OnStartMove;
            _unitMovement.Finished += OnFinished;
            _oreGetter!.StartMine += OnStartMine;
            _oreGetter.StopMine += OnStopMine;
            _oreGetter.HealthEnd += OnDeath;
            _unitObstacleChecker!.ObstacleTriggered += OnDeath;
        }

        protected override void OnDisable()
        {
            _unitMovement!.StartMove -= OnStartMove;
            _unitMovement.Finished -= OnFinished;
            _oreGetter!.StartMine -= OnStartMine;
            _oreGetter.StopMine -= OnStopMine;
            _oreGetter.HealthEnd -= OnDeath;
            _unitObstacleChecker!.ObstacleTriggered -= OnDeath;
        }

        private void OnStartMove() => _animator!.SetTrigger(StartRunTrigger);

        private void OnFinished() => _animator!.SetTrigger(StartIdleTrigger);

        private void OnStartMine()
        {
            _animator!.ResetTrigger(StartRunTrigger);
            _animator.SetTrigger(StartAttackTrigger);
        }

        private void OnStopMine()
        {
            _animator!.ResetTrigger(StartAttackTrigger);
            _animator.SetTrigger(StartRunTrigger);
        }

        private void OnDeath() => _animator!.SetTrigger(DeathTrigger);
    }
}
