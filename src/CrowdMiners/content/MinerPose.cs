namespace CodeBase.Content
{
    /// <summary>Moves the miner's limbs for the animator's state: running legs, a swinging pickaxe, a fall.</summary>
    public class MinerPose : AnimatorPose
    {
        public const string Idle = "Idle";
        public const string Run = "Run";
        public const string Dig = "Dig";
        public const string Death = "Death";

        private const float RunLegSwing = 35f;
        private const float RunArmSwing = 25f;
        private const float RunBob = 0.03f;
        private const float RunLean = 8f;
        private const float DigLean = 12f;
        private const float DigRaise = -120f;
        private const float DigStrike = 150f;
        // Of the swing's cycle, the part spent raising the pickaxe; the rest is the strike.
        private const float DigRaiseTime = 0.7f;
        private const float DeathFall = 85f;
        private const float IdleBob = 0.01f;

        [SerializeField] private Transform? _model;
        [SerializeField] private Transform? _legLeft;
        [SerializeField] private Transform? _legRight;
        [SerializeField] private Transform? _arm;

        // What was last put on each limb: a digging or standing miner holds most of them still, and a
        // crowd of them need not fetch those limbs every frame. The limbs are this pose's alone.
        [NonSerialized] private float _legX = float.NaN, _legW = float.NaN, _armX = float.NaN, _armW = float.NaN, _bobSet = float.NaN, _tiltSet = float.NaN;

        private enum Motion { Idle, Run, Dig, Death }

        // The state's name resolved once per state entered: the animator hands the same string every frame.
        [NonSerialized] private string? _stateName;
        [NonSerialized] private Motion _motion;

        // The running and digging cycles' limb turns, worked out once for the whole crowd at steps of the
        // cycle and read between two steps: a crowd of runners makes no sines of its own. The strike starts
        // on a step (0.7 of 250), so the dig's corner is kept sharp.
        private const int CycleSteps = 250;
        private const int RunStride = 5;
        private static readonly float[] s_run = new float[(CycleSteps + 1) * RunStride];
        private static readonly float[] s_dig = new float[(CycleSteps + 1) * 2];

        static MinerPose()
        {
            for (int i = 0; i <= CycleSteps; i++)
            {
                float t = i / (float)CycleSteps;
                float swing = MathF.Sin(t * MathF.Tau);
                var leg = Quaternions.Pitch(swing * RunLegSwing);
                var arm = Quaternions.Pitch(-swing * RunArmSwing);
                int r = i * RunStride;
                s_run[r] = leg.X;
                s_run[r + 1] = leg.W;
                s_run[r + 2] = arm.X;
                s_run[r + 3] = arm.W;
                s_run[r + 4] = MathF.Abs(swing) * RunBob;
                var dig = Quaternions.Pitch(DigArm(t));
                s_dig[i * 2] = dig.X;
                s_dig[i * 2 + 1] = dig.W;
            }
        }

        /// <summary>The pickaxe arm's pitch at a point of the dig cycle: raised slowly, struck fast.</summary>
        internal static float DigArm(float t) => t < DigRaiseTime ? DigRaise * (t / DigRaiseTime) : DigRaise + DigStrike * ((t - DigRaiseTime) / (1f - DigRaiseTime));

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
            float legX = 0f, legW = 1f, armX = 0f, armW = 1f, bob = 0f, tilt = 0f;
            // Where in its cycle: the same as the remainder by 1 for a time that only grows, without the call.
            float cycle = state.normalizedTime - MathF.Floor(state.normalizedTime);
            switch (_motion)
            {
                case Motion.Run:
                {
                    float at = cycle * CycleSteps;
                    int i = Math.Min((int)at, CycleSteps - 1);
                    float w = at - i;
                    var run = s_run;
                    int a = i * RunStride, b = a + RunStride;
                    legX = run[a] + (run[b] - run[a]) * w;
                    legW = run[a + 1] + (run[b + 1] - run[a + 1]) * w;
                    armX = run[a + 2] + (run[b + 2] - run[a + 2]) * w;
                    armW = run[a + 3] + (run[b + 3] - run[a + 3]) * w;
                    bob = run[a + 4] + (run[b + 4] - run[a + 4]) * w;
                    tilt = RunLean;
                    break;
                }
                case Motion.Dig:
                {
                    float at = cycle * CycleSteps;
                    int i = Math.Min((int)at, CycleSteps - 1);
                    float w = at - i;
                    var dig = s_dig;
                    int a = i * 2, b = a + 2;
                    armX = dig[a] + (dig[b] - dig[a]) * w;
                    armW = dig[a + 1] + (dig[b + 1] - dig[a + 1]) * w;
                    tilt = DigLean;
                    break;
                }
                case Motion.Death:
                    tilt = -Math.Clamp(state.normalizedTime, 0f, 1f) * DeathFall;
                    break;
                default:
                    bob = MathF.Sin(state.normalizedTime * MathF.Tau) * IdleBob;
                    break;
            }
            if (legX != _legX || legW != _legW)
            {
                _legX = legX;
                _legW = legW;
                // The legs swing opposite ways: one turn and its mirror.
                if (_legLeft) _legLeft!.localRotation = new Quaternion(legX, 0f, 0f, legW);
                if (_legRight) _legRight!.localRotation = new Quaternion(-legX, 0f, 0f, legW);
            }
            if (armX != _armX || armW != _armW)
            {
                _armX = armX;
                _armW = armW;
                if (_arm) _arm!.localRotation = new Quaternion(armX, 0f, 0f, armW);
            }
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
