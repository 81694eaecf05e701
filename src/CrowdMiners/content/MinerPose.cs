namespace CodeBase.Content
{
    /// <summary>Moves the miner's limbs for the animator's state: running legs, a swinging pickaxe, a fall.</summary>
    public class MinerPose : AnimatorPose
    {
        public const string Idle = "Idle";
        public const string Run = "Run";
        public const string Dig = "Dig";
        public const string Death = "Death";

        [SerializeField] private Transform? _model;
        [SerializeField] private Transform? _legLeft;
        [SerializeField] private Transform? _legRight;
        [SerializeField] private Transform? _arm;

        // What was last put on each limb: a digging or standing miner holds most of them still, and a
        // crowd of them need not fetch those limbs every frame. The limbs are this pose's alone.
        [NonSerialized] private float _legsSet = float.NaN, _armSet = float.NaN, _bobSet = float.NaN, _tiltSet = float.NaN;

        private enum Motion { Idle, Run, Dig, Death }

        // The state's name resolved once per state entered: the animator hands the same string every frame.
        [NonSerialized] private string? _stateName;
        [NonSerialized] private Motion _motion;

        private static Motion MotionOf(string state) => state switch
        {
            Run => Motion.Run,
            Dig => Motion.Dig,
            Death => Motion.Death,
            _ => Motion.Idle,
        };

        protected override void ApplyPose(AnimatorStateInfo state, Animator animator)
        {
            if (!ReferenceEquals(state.name, _stateName))
            {
                _stateName = state.name;
                _motion = MotionOf(state.name);
            }
            float phase = state.normalizedTime * MathF.Tau;
            float legs = 0f, arm = 0f, bob = 0f, fall = 0f, lean = 0f;
            switch (_motion)
            {
                case Motion.Run:
                    float swing = MathF.Sin(phase);
                    legs = swing * 35f;
                    arm = -swing * 25f;
                    bob = MathF.Abs(swing) * 0.03f;
                    lean = 8f;
                    break;
                case Motion.Dig:
                    // Raise slowly, strike fast.
                    float t = state.normalizedTime % 1f;
                    arm = t < 0.7f ? -120f * (t / 0.7f) : -120f + 150f * ((t - 0.7f) / 0.3f);
                    lean = 12f;
                    break;
                case Motion.Death:
                    fall = Math.Clamp(state.normalizedTime, 0f, 1f) * 85f;
                    break;
                default:
                    bob = MathF.Sin(phase) * 0.01f;
                    break;
            }
            if (legs != _legsSet)
            {
                _legsSet = legs;
                // The legs swing opposite ways: one turn and its mirror.
                var leg = Quaternions.Pitch(legs);
                if (_legLeft) _legLeft!.localRotation = leg;
                if (_legRight) _legRight!.localRotation = new Quaternion(-leg.X, 0f, 0f, leg.W);
            }
            if (arm != _armSet)
            {
                _armSet = arm;
                if (_arm) _arm!.localRotation = Quaternions.Pitch(arm);
            }
            float tilt = lean - fall;
            if (!_model) return;
            // A running miner bobs every frame at a lean that stays: the turn is set only when the lean changes.
            if (bob != _bobSet)
            {
                _bobSet = bob;
                _model!.localPosition = new Vector3(0, bob, 0);
            }
            if (tilt != _tiltSet)
            {
                _tiltSet = tilt;
                _model!.localRotation = Quaternions.Pitch(tilt);
            }
        }
    }
}
