using CodeBase.Content;
using CodeBase.Crowd;

namespace CrowdMiners.Tests.Crowd;

/// <summary>The limbs of a running, digging and standing miner, frame by frame, against the motion they are drawn from.</summary>
public class MinerPoseTests : GameTest
{
    private readonly Animator _animator;
    private readonly Transform _model, _legLeft, _legRight, _arm;

    public MinerPoseTests()
    {
        GameContent.Register();
        Runtime.LoadScene(_ => new GameObject("camera").AddComponent<Camera>());
        var unit = Object.Instantiate(Templates.Get<UnitController>(UnitTemplate.Name), Vector3.Zero, Quaternion.Identity);
        Runtime.Step();
        _animator = unit.GetComponent<Animator>()!;
        _model = unit.transform.Find("Model")!;
        _legLeft = _model.Find("LegL")!;
        _legRight = _model.Find("LegR")!;
        _arm = _model.Find("ArmPivot")!;
    }

    // Degrees about x of a limb's turn.
    private static float Pitch(Transform t)
    {
        var q = t.localRotation;
        Assert.True(MathF.Abs(q.Y) < 1e-6f && MathF.Abs(q.Z) < 1e-6f, $"{t.gameObject.name} turns about more than x: {q}");
        return 2f * MathF.Atan2(q.X, q.W) * (180f / MathF.PI);
    }

    // legs, arm (degrees), bob (units), lean (degrees) for a state at a normalized time.
    private static (float legs, float arm, float bob, float lean) Motion(string state, float normalized)
    {
        float swing = MathF.Sin(normalized * MathF.Tau);
        float t = normalized % 1f;
        return state switch
        {
            MinerPose.Run => (swing * 35f, -swing * 25f, MathF.Abs(swing) * 0.03f, 8f),
            MinerPose.Dig => (0f, t < 0.7f ? -120f * (t / 0.7f) : -120f + 150f * ((t - 0.7f) / 0.3f), 0f, 12f),
            _ => (0f, 0f, swing * 0.01f, 0f),
        };
    }

    // Over a few cycles, at the frame times the game steps at, every limb is within a twentieth of a degree
    // (and the bob within a tenth of a millimetre) of the motion: the pickaxe's turn from raise to strike
    // included, and the wrap from one cycle into the next.
    [Theory]
    [InlineData(MinerPose.Run, 90)]
    [InlineData(MinerPose.Dig, 90)]
    [InlineData(MinerPose.Idle, 200)]
    public void EveryFrameTheLimbsFollowTheStatesMotion(string state, int frames)
    {
        _animator.Play(state);
        for (int f = 0; f < frames; f++)
        {
            Runtime.Step();
            var info = _animator.GetCurrentAnimatorStateInfo();
            Assert.Equal(state, info.name);
            var (legs, arm, bob, lean) = Motion(state, info.normalizedTime);
            float off = MathF.Max(MathF.Max(MathF.Abs(Pitch(_legLeft) - legs), MathF.Abs(Pitch(_legRight) + legs)),
                MathF.Max(MathF.Abs(Pitch(_arm) - arm), MathF.Abs(Pitch(_model) - lean)));
            Assert.True(off < 0.05f, $"{state} at {info.normalizedTime}: a limb is {off} degrees off (legs {Pitch(_legLeft)} / {legs}, arm {Pitch(_arm)} / {arm})");
            Assert.Equal(bob, _model.localPosition.Y, 1e-4f);
        }
    }
}
