/*
 * Passes the crowd's orders on to the unit's movement and ore getter, and carries the unit through
 * death and reuse. An obstacle contact or the end of its health is reported to the crowd
 * generator, not acted on here; DestroyUnit then does the dying: it frees the slot, stops the
 * parts, fades the colours and hands the unit to the pool or destroys it. OnReuse undoes that,
 * after which the crowd, slot and limits have to be set again.
 */
using CustomTools.Managers;

namespace CodeBase.Crowd
{
    /// <summary>A unit's face to the rest of the game: slot, limits, dig force, its generator, its death.</summary>
    public class UnitController : Behaviour, IReusable
    {
        [SerializeField] private UnitMovement? _unitMovement;
        [SerializeField] private UnitObstacleChecker? _unitObstacleChecker;
        [SerializeField] private OreGetter? _oreGetter;
        [SerializeField] private Color _deathColor = new(0.25f, 0.25f, 0.25f, 1f);
        [SerializeField] private float _timeForSetDeathColor = 0.3f;
        [SerializeField] private float _timeToDestroyUnit = 1f;
        [SerializeField] private SkinnedMeshRenderer? _meshRenderer;
        [SerializeField] private SkinnedMeshRenderer? _trousersRenderer;
        [SerializeField] private SkinnedMeshRenderer? _vestRenderer;

        private const float LossKick = 0.3f;

        private CrowdGenerator? _crowdGenerator;
        // The death fade: one tween moves every part's colour, its accessors made once per unit.
        private readonly Material?[] _fading = new Material?[3];
        /// <summary>
        /// Shares its index with _fading: 0 is the main mesh, 1 the vest, 2 the trousers. An entry
        /// means something only after StartFade has filled it.
        /// </summary>
        private readonly Color[] _fadeFrom = new Color[3];
        private float _fade;
        private Func<float>? _getFade;
        private Action<float>? _setFade;

        public CrowdGenerator? CrowdGenerator => _crowdGenerator;

        /// <summary>
        /// True from the first step of DestroyUnit until OnReuse, which also reads it to know
        /// whether there are colours to put back.
        /// </summary>
        public bool IsDying { get; private set; }

        public void SetCrowdGenerator(CrowdGenerator crowdGenerator) => _crowdGenerator = crowdGenerator;

        public void SetTarget(UnitTarget unitTarget) => Movement.SetTarget(unitTarget);

        public void UnsetTarget() => Movement.UnsetTarget();

        public UnitTarget? GetTarget() => Movement.UnitTarget;

        /// <summary>
        /// The movement clears its limits to zero on reuse, so they must be given again to a unit
        /// from the pool.
        /// </summary>
        public void SetLimiters(Vector3 leftLimiterPosition, Vector3 rightLimiterPosition) => Movement.SetLimiters(leftLimiterPosition, rightLimiterPosition);

        public void SetUnitForce(float force) => Getter.SetForce(force);

        /// <summary>
        /// Awake comes before the first OnEnable, so the handlers exist by the time they are
        /// subscribed.
        /// </summary>
        protected override void Awake()
        {
            _getFade = () => _fade;
            _setFade = SetFade;
            // Made once, so that a miner coming or going makes no new handlers.
            _onObstacleTriggered = OnObstacleTriggered;
            _onHealthEnd = OnHealthEnd;
        }

        private Action? _onObstacleTriggered, _onHealthEnd;

        protected override void OnEnable()
        {
            Checker.ObstacleTriggered += _onObstacleTriggered;
            Getter.HealthEnd += _onHealthEnd;
        }

        protected override void OnDisable()
        {
            // While a scene goes, a sibling may already be gone; it raises nothing more then.
            if (_unitObstacleChecker != null) _unitObstacleChecker.ObstacleTriggered -= _onObstacleTriggered;
            if (_oreGetter != null) _oreGetter.HealthEnd -= _onHealthEnd;
        }

        public void DestroyUnit()
        {
            IsDying = true;
            SoundManager.Instance.PlayMinerLost();
            VibrationManager.Instance.Kick(LossKick);
            // Gives the slot back, so another unit can hold it while this one is still fading.
            Movement.UnsetTarget();
            // Without a target the movement no longer writes a velocity, so the body would keep
            // its last one and slide on.
            Movement.StopMovement();
            Movement.enabled = false;
            Checker.enabled = false;
            Getter.enabled = false;
            // The starting colours must be stored before the tween runs, since SetFade blends from
            // them.
            StartFade(0, _meshRenderer);
            StartFade(1, _vestRenderer);
            StartFade(2, _trousersRenderer);
            _fade = 0f;
            // By default the fade takes 0.3 s and the unit leaves after 1 s, so the death colour
            // is reached first; keep that order when tuning.
            Tweens.TweenValue(this, _getFade!, _setFade!, 1f, _timeForSetDeathColor);
            // A crowd keeps its fallen miners for the next ones a gate adds.
            if (_crowdGenerator) _crowdGenerator!.Retire(this, _timeToDestroyUnit);
            else Destroy(gameObject, _timeToDestroyUnit);
            // Runs OnDisable, which drops both subscriptions, so a dying unit reports no second
            // death.
            enabled = false;
        }

        /// <summary>Back from the crowd's pool: alive, in its own colours, every part switched on again.</summary>
        public void OnReuse()
        {
            if (IsDying)
            {
                for (int i = 0; i < _fading.Length; i++)
                {
                    // Only a unit that died has stored colours; clearing the entry then lets go of
                    // the material.
                    if (_fading[i] is { } m) m.color = _fadeFrom[i];
                    _fading[i] = null;
                }
            }
            IsDying = false;
            _fade = 0f;
            _crowdGenerator = null;
            enabled = true;
            if (_unitMovement != null) _unitMovement.enabled = true;
            if (_unitObstacleChecker != null) _unitObstacleChecker.enabled = true;
            if (_oreGetter != null) _oreGetter.enabled = true;
        }

        private void StartFade(int part, SkinnedMeshRenderer? r)
        {
            // A missing renderer leaves null here, and both the fade and OnReuse skip that part.
            _fading[part] = r ? r!.material : null;
            if (_fading[part] is { } m) _fadeFrom[part] = m.color;
        }

        /// <summary>
        /// Blends from the stored colour, not the current one, so the result depends on t alone:
        /// red 1 fading to 0.25 is 0.625 at t = 0.5.
        /// </summary>
        private void SetFade(float t)
        {
            _fade = t;
            for (int i = 0; i < _fading.Length; i++)
                if (_fading[i] is { } m) m.color = Color.Lerp(_fadeFrom[i], _deathColor, t);
        }

        /// <summary>
        /// Needs SetCrowdGenerator to have been called; OnReuse clears the crowd.
        /// </summary>
        private void OnObstacleTriggered() => _crowdGenerator!.DestroyUnit(this);

        private void OnHealthEnd() => _crowdGenerator!.DestroyUnit(this);

        /// <summary>
        /// These getters throw an error naming the unit when a part is missing; OnDisable and
        /// OnReuse test the fields instead, as a missing part is allowed there.
        /// </summary>
        private UnitMovement Movement => _unitMovement != null ? _unitMovement : throw new InvalidOperationException($"{this} has no unit movement");
        private UnitObstacleChecker Checker => _unitObstacleChecker != null ? _unitObstacleChecker : throw new InvalidOperationException($"{this} has no obstacle checker");
        private OreGetter Getter => _oreGetter != null ? _oreGetter : throw new InvalidOperationException($"{this} has no ore getter");
    }
}
