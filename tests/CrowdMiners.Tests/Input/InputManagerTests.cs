/*
 * Checks when InputManager passes touches on as start and end notifications, and what position and
 * time they carry. Scene builds the manager beside a PauseManager, Listen records the
 * notifications as text, and Touch plays a full press, move and release. The game starts paused,
 * so a test has to call SetResume before it can hear anything. Listen needs the manager that Scene
 * creates and so comes after it.
 */
using CodeBase.Input;
using CustomTools.Managers;
using Lode.UI;

namespace CrowdMiners.Tests.Input;

public class InputManagerTests : GameTest
{
    /// <summary>
    /// Holds the notifications in order of arrival, so one comparison checks their number, order
    /// and positions.
    /// </summary>
    private readonly List<string> _heard = new();
    private InputManager _input = null!;
    private PauseManager _pause = null!;

    /// <summary>
    /// The extra action runs while the scene is loading, so its objects exist before the first
    /// frame, which is stepped here.
    /// </summary>
    private void Scene(Action? extra = null)
    {
        Runtime.LoadScene(_ =>
        {
            var managers = new GameObject("Managers");
            _pause = managers.AddComponent<PauseManager>();
            _input = managers.AddComponent<InputManager>();
            extra?.Invoke();
        });
        Runtime.Step();
    }

    private void Listen()
    {
        _input.OnStartTouch += (p, t) => _heard.Add($"start {p.X},{p.Y}");
        _input.OnEndTouch += (p, t) => _heard.Add($"end {p.X},{p.Y}");
    }

    /// <summary>
    /// Steps after each change so that press, move and release fall in different frames. Using two
    /// points shows which one a notification carries.
    /// </summary>
    private void Touch(Vector2 down, Vector2 up)
    {
        Runtime.Platform.PointerDown(down);
        Runtime.Step();
        Runtime.Platform.PointerMove(up);
        Runtime.Step(3);
        Runtime.Platform.PointerUp();
        Runtime.Step();
    }

    [Fact]
    public void WhilePausedNothingIsSentAndAfterResumingBothNotificationsCarryThePosition()
    {
        Scene();
        Listen();

        Touch(new Vector2(10, 20), new Vector2(30, 40));
        // The paused touch must be dropped and not held back: after resuming, the list below holds
        // the second touch alone.
        Assert.Empty(_heard);

        _pause.SetResume();
        Touch(new Vector2(100, 200), new Vector2(300, 400));

        Assert.Equal(new[] { "start 100,200", "end 300,400" }, _heard);
        Assert.Equal(new Vector2(300, 400), _input.GetPrimaryPosition());
    }

    [Fact]
    public void APauseBetweenPressAndReleaseDropsOnlyTheNotificationInside()
    {
        // The press at 1,1 is heard and its release is lost in the pause; the press at 2,2 is lost
        // and its release is heard. A handler can therefore get an end whose start it never saw,
        // and the other way round.
        Scene();
        Listen();
        _pause.SetResume();

        Runtime.Platform.PointerDown(new Vector2(1, 1));
        Runtime.Step();
        _pause.SetPause();
        Runtime.Platform.PointerUp();
        Runtime.Step();
        Runtime.Platform.PointerDown(new Vector2(2, 2));
        Runtime.Step();
        _pause.SetResume();
        Runtime.Platform.PointerUp();
        Runtime.Step();

        Assert.Equal(new[] { "start 1,1", "end 2,2" }, _heard);
    }

    [Fact]
    public void BothNotificationsCarryTheStartTimeOfThePress()
    {
        Scene();
        _pause.SetResume();
        var times = new List<float>();
        _input.OnStartTouch += (_, t) => times.Add(t);
        _input.OnEndTouch += (_, t) => times.Add(t);
        Runtime.Step(5);

        Runtime.Platform.PointerDown(new Vector2(5, 5));
        Runtime.Step();
        // Read after the step that handled the press and before the next, so it is that frame's
        // time. The cast matches the float that handlers receive, which allows an exact
        // comparison.
        float pressedAt = (float)Time.realtimeSinceStartupAsDouble;
        Runtime.Step(10);
        Runtime.Platform.PointerUp();
        Runtime.Step();

        // The release comes ten frames later, so an end that carried its own time would fail here.
        Assert.Equal(new[] { pressedAt, pressedAt }, times);
    }

    [Fact]
    public void WithoutHandlersATouchRaisesNoError()
    {
        Scene();
        _pause.SetResume();
        using var log = Log.Capture();

        Touch(new Vector2(10, 10), new Vector2(20, 20));
        void Never(Vector2 p, float t) => _heard.Add("never");
        // Removing a handler that was never added does nothing in C#, so the second touch again
        // runs with no handlers.
        _input.OnStartTouch -= Never;
        Touch(new Vector2(10, 10), new Vector2(20, 20));

        Assert.Empty(log.Errors);
        Assert.Empty(_heard);
    }

    /// <summary>
    /// The button swallows just the start: the end is still sent, so handlers must cope with one
    /// that has no start. The touch at 10,10 misses the button and gives both.
    /// </summary>
    [Fact]
    public void APressThatLandsOnAButtonIsNotAStartOfSteering()
    {
        Button? button = null;
        Scene(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var go = new GameObject("Play");
            go.transform.SetParent(canvas.transform, false);
            go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
            go.AddComponent<Image>();
            button = go.AddComponent<Button>();
        });
        Listen();
        _pause.SetResume();
        var onButton = button!.GetComponent<RectTransform>()!.GetScreenRect().center;

        Touch(onButton, onButton);
        Touch(new Vector2(10, 10), new Vector2(10, 10));

        Assert.Equal(new[] { "end " + onButton.X + "," + onButton.Y, "start 10,10", "end 10,10" }, _heard);
    }

    [Fact]
    public void ADisabledInputManagerSendsNothing()
    {
        Scene();
        Listen();
        _pause.SetResume();
        _input.enabled = false;

        Touch(new Vector2(10, 10), new Vector2(20, 20));
        Assert.Empty(_heard);

        // Enabling again is enough to resume; the handlers added before are still attached.
        _input.enabled = true;
        Touch(new Vector2(10, 10), new Vector2(20, 20));
        Assert.Equal(new[] { "start 10,10", "end 20,20" }, _heard);
    }
}
