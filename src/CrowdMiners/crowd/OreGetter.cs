using CodeBase.Resources;
using CustomTools.Event;

namespace CodeBase.Crowd
{
    /// <summary>
    /// Looks ahead for ore at intervals and digs the block in front at the rhythm of its ore type;
    /// every hit costs one health point. Every start of digging is matched by exactly one stop event,
    /// whichever way the unit leaves.
    /// </summary>
    public class OreGetter : Behaviour, IReusable
    {
        private const float CheckRadius = 0.1f;

        [SerializeField] private int _minerHealth = 10;
        [SerializeField] private GameEvent? _startMineEvent;
        [SerializeField] private GameEvent? _stopMineEvent;
        [SerializeField] private float _delayBeforeSimpleOre = 0.4f;
        [SerializeField] private float _delayBeforeMediumOre = 0.6f;
        [SerializeField] private float _delayBeforeHeavyOre = 0.8f;
        [SerializeField] private LayerMask _oreLayer;
        [SerializeField] private float _oreCheckDistance = 0.6f;
        [SerializeField] private float _timeToCheckOre = 0.1f;
        [SerializeField] private float _delayBeforeDig = 0.4f;

        private float _digForce;
        private float _currentTimeToCheckOre;
        private float _currentTimeAfterDig;
        private Transform? _transform;
        private Ore? _currentMineOre;
        private bool _isStartMine;
        private Action? _healthEnd;
        private Action? _startMine;
        private Action? _stopMine;

        public event Action HealthEnd { add => Delegates.Add(ref _healthEnd, value); remove => Delegates.Remove(ref _healthEnd, value); }
        public event Action StartMine { add => Delegates.Add(ref _startMine, value); remove => Delegates.Remove(ref _startMine, value); }
        public event Action StopMine { add => Delegates.Add(ref _stopMine, value); remove => Delegates.Remove(ref _stopMine, value); }

        public bool IsMining => _isStartMine;
        public int Health => _minerHealth;
        public float DigForce => _digForce;

        public void SetForce(float force) => _digForce = force;

        // What the copy was made with: play wears the health down and sets the rhythm by ore type.
        private int _fullHealth;
        private float _firstDigDelay;

        protected override void Awake()
        {
            _transform = transform;
            _fullHealth = _minerHealth;
            _firstDigDelay = _delayBeforeDig;
        }

        /// <summary>Back from the crowd's pool: full health, no ore in sight, no force until the crowd gives one.</summary>
        public void OnReuse()
        {
            _minerHealth = _fullHealth;
            _delayBeforeDig = _firstDigDelay;
            _digForce = 0f;
            _currentTimeToCheckOre = 0f;
            _currentTimeAfterDig = 0f;
            _currentMineOre = null;
            _isStartMine = false;
        }

        protected override void Update()
        {
            // One read of the clock for both timers: every miner runs this every frame.
            float dt = Time.deltaTime;
            SetOre(CheckOre(dt));
            DigOre(dt);
            if (_minerHealth <= 0) Die();
        }

        protected override void OnDisable()
        {
            // Leaving while digging (an obstacle, a gate): the crowd must stop counting this digger.
            if (!_isStartMine) return;
            _isStartMine = false;
            _currentMineOre = null;
            _stopMineEvent!.Raise();
        }

        private Ore? CheckOre(float dt)
        {
            _currentTimeToCheckOre += dt;
            if (_currentTimeToCheckOre < _timeToCheckOre) return _currentMineOre;
            _currentTimeToCheckOre = 0f;
            if (!Physics.SphereCast(_transform!.position, CheckRadius, _transform.forward, out var hit, _oreCheckDistance, _oreLayer))
                return null;
            var ore = hit.collider.GetComponent<Ore>();
            return ore != null ? ore : _currentMineOre;
        }

        private void SetOre(Ore? ore)
        {
            if (ore == null && _isStartMine)
            {
                _currentMineOre = null;
                _isStartMine = false;
                _stopMineEvent!.Raise();
                Delegates.Raise(_stopMine);
            }
            else if (ore != null && ore != _currentMineOre && !_isStartMine)
            {
                _currentMineOre = ore;
                _isStartMine = true;
                _startMineEvent!.Raise();
                Delegates.Raise(_startMine);
            }
        }

        private void DigOre(float dt)
        {
            _currentTimeAfterDig += dt;
            if (_currentMineOre == null)
            {
                _currentTimeAfterDig = 0f;
                return;
            }
            if (_currentTimeAfterDig < _delayBeforeDig) return;
            ChangeDigSpeed();
            _currentTimeAfterDig = 0f;
            if (_currentMineOre!.IsAlive)
            {
                _currentMineOre.Dig(_digForce);
                _minerHealth -= 1;
            }
        }

        private void ChangeDigSpeed()
        {
            switch (_currentMineOre!.GetOreType())
            {
                case OreType.Simple: _delayBeforeDig = _delayBeforeSimpleOre; break;
                case OreType.Medium: _delayBeforeDig = _delayBeforeMediumOre; break;
                case OreType.Heavy: _delayBeforeDig = _delayBeforeHeavyOre; break;
            }
        }

        private void Die()
        {
            if (!_isStartMine) return;
            _isStartMine = false;
            _stopMineEvent!.Raise();
            Delegates.Raise(_healthEnd);
            enabled = false;
        }
    }
}
