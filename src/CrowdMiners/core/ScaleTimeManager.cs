/*
 * Awake records the time scale and physics step in force at that moment; SetRationTimeScale
 * overwrites both, and SetUsualTimeScale puts the recorded pair back.
 */
namespace CustomTools.Managers
{
    /// <summary>Switches time scale and physics step between slow motion and the values found at start.</summary>
    public class ScaleTimeManager : Singleton<ScaleTimeManager>
    {
        [SerializeField] private float _decelerationRatio = 0.1f;
        [SerializeField] private float _physicsDecelerationRatio = 0.02f;

        private float _usualTimeScale;
        private float _usualPhysicsTimeScale;

        protected override void Awake()
        {
            _usualTimeScale = Time.timeScale;
            _usualPhysicsTimeScale = Time.fixedDeltaTime;
        }

        public void SetRationTimeScale()
        {
            Time.timeScale = _decelerationRatio;
            // Uses the scale just set: by default 0.1 * 0.02 = 0.002 s of game time, still one
            // step per 0.02 s of real time.
            Time.fixedDeltaTime = Time.timeScale * _physicsDecelerationRatio;
        }

        public void SetUsualTimeScale()
        {
            Time.timeScale = _usualTimeScale;
            Time.fixedDeltaTime = _usualPhysicsTimeScale;
        }
    }
}
