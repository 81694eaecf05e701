using CodeBase.Content;
using CodeBase.Crowd;
using CustomTools.UI;
using Lode.UI;
using Xunit.Abstractions;

namespace CrowdMiners.Tests.Play;

/// <summary>
/// The shipped scene steered through the real pointer: how fast a crowd follows a swipe, and how far
/// a swipe takes it, in a portrait and a landscape window.
/// </summary>
public class SteeringResponseTests : GameTest
{
    private const int Miners = 9;
    private const int SwipeFrames = 6;
    private const float ResponseTime = 0.25f;

    private readonly ITestOutputHelper _output;
    private CrowdMovement _crowd = null!;
    private CrowdGenerator _generator = null!;

    public SteeringResponseTests(ITestOutputHelper output) => _output = output;

    /// <summary>Opens the scene in a window of the given size, presses PLAY and grows the crowd.</summary>
    private void Play(int width, int height)
    {
        Runtime.Platform.ScreenWidth = width;
        Runtime.Platform.ScreenHeight = height;
        GameContent.Register();
        SceneManager.LoadNow(GameScene.BuildIndex);
        Runtime.Step(3);
        var play = ScreenManager.Instance.GetScreen(ScreenKey.MainMenu).GetComponentsInChildren<RectTransform>()
            .Single(r => r.gameObject.name == "PlayButton").GetScreenRect().center;
        Runtime.Platform.PointerDown(play);
        Runtime.Step();
        Runtime.Platform.PointerUp();
        Runtime.Step();
        Assert.True(ScreenManager.Instance.IsScreenDisplaying(ScreenKey.Gameplay));
        _crowd = Object.FindObjectsOfType<CrowdMovement>().Single();
        _generator = Object.FindObjectsOfType<CrowdGenerator>().Single();
        _generator.SpawnUnits(Miners - _generator.UnitsCount);
        // The start wait, then the new miners reach their slots.
        Runtime.StepSeconds(1f);
    }

    private float Centre() => _generator.Units.Average(u => u.transform.position.X);

    private Vector2 Below(float xFraction) => new(Runtime.Platform.ScreenWidth * xFraction, Runtime.Platform.ScreenHeight * 0.8f);

    /// <summary>A finger goes down at one place and slides to another over a few frames, and stays down.</summary>
    private void Swipe(Vector2 from, Vector2 to)
    {
        Runtime.Platform.PointerDown(from);
        Runtime.Step();
        for (int f = 1; f <= SwipeFrames; f++)
        {
            Runtime.Platform.PointerMove(Vector2.Lerp(from, to, f / (float)SwipeFrames));
            Runtime.Step();
        }
    }

    /// <summary>The run stayed on open track: no digging stop and no gate or obstacle changed the crowd.</summary>
    private void AssertOpenTrack()
    {
        Assert.Equal(0, _crowd.CountOfMiningUnits);
        Assert.Equal(Miners, _generator.UnitsCount);
    }

    [Theory]
    [InlineData(540, 960, -0.2f)]
    [InlineData(540, 960, 0.2f)]
    [InlineData(540, 960, 0.1f)]
    [InlineData(1280, 720, -0.2f)]
    [InlineData(1280, 720, 0.1f)]
    public void AfterASwipeTheCrowdCentreIsAtTheDraggedPlaceWithinAQuarterSecondWithoutOvershoot(int width, int height, float dragFraction)
    {
        Play(width, height);
        float before = Centre();
        Swipe(Below(0.5f), Below(0.5f + dragFraction));
        // Where the drag puts the crowd body; the miners' centre has to get there, timed from the
        // finger's first move, so the swipe's own time counts.
        float place = _crowd.transform.position.X;
        float distance = MathF.Abs(place - before);
        Assert.True(distance > 0.5f, $"a swipe of {dragFraction:P0} of the width moved the crowd body only {distance:0.00}");

        float? reached = null;
        float lastError = float.MaxValue;
        for (int f = 1; f <= 60; f++)
        {
            Runtime.Step();
            float centre = Centre();
            float error = MathF.Abs(centre - place);
            float overshoot = (centre - place) * MathF.Sign(place - before);
            Assert.True(overshoot < 0.02f * distance, $"frame {f}: the centre {centre:0.000} went past {place:0.000}");
            Assert.True(error <= lastError + 1e-4f, $"frame {f}: the centre turned back ({lastError:0.000} then {error:0.000} from {place:0.000})");
            lastError = error;
            if (reached == null && error <= 0.1f * distance) reached = (SwipeFrames + f) / 60f;
        }
        _output.WriteLine($"{width}x{height}, swipe {dragFraction:+0.0;-0.0} of the width: {before:0.00} to {place:0.00}, within 10% {reached:0.000} s after the finger started to move");
        Assert.True(reached <= ResponseTime, $"the centre took {reached?.ToString("0.000") ?? "over a second"} s to come within 10% of {place:0.00}");
        AssertOpenTrack();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void ASwipeAcrossHalfTheWidthTakesTheCrowdFromOneSideOfTheTrackToTheOther(int width, int height)
    {
        Play(width, height);
        Swipe(Below(0.5f), Below(0.1f));
        Runtime.Platform.PointerUp();
        Runtime.StepSeconds(0.3f);
        float left = _crowd.transform.position.X;
        float leftCentre = Centre();

        Swipe(Below(0.25f), Below(0.75f));
        Runtime.StepSeconds(ResponseTime);
        float right = _crowd.transform.position.X;

        // The level's limits are where the crowd body is clamped.
        var level = CodeBase.Levels.LevelsManager.Instance.LoadedLevel!;
        Assert.Equal(level.LeftLimiter!.position.X, left, 3);
        Assert.Equal(level.RightLimiter!.position.X, right, 3);
        Assert.True(Centre() - leftCentre > 0.9f * (right - left), $"the miners moved {Centre() - leftCentre:0.00} of the {right - left:0.00} between the limits");
        AssertOpenTrack();
    }
}
