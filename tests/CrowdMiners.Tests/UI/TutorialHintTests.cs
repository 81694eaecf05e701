/*
 * Checks when the tutorial hints appear, when they go, and that they leave steering alone. Each
 * test calls Play, which stores a tutorial level, boots the game and clicks through the main menu,
 * then hands back the hints component of the gameplay screen. From there the tests advance the
 * simulated clock by frames or seconds and feed pointer or key input through the platform. An
 * input takes effect only in a later step, so assertions follow a Step.
 */
using CodeBase.Content;
using CodeBase.UI;
using CrowdMiners.Tests.Play;
using CustomTools.UI;

namespace CrowdMiners.Tests.UI;

/// <summary>The hand on the first tutorial, the one-line hints of the others, nothing after them.</summary>
public class TutorialHintTests : PlayTest
{
    /// <summary>
    /// The level goes into the preferences before Boot, so the run that the click starts already
    /// finds it. Returns with the run just started and no time stepped since the click.
    /// </summary>
    private TutorialHints Play(int tutorialLevel)
    {
        Preferences.SetInt("TutorialLevelNumber", tutorialLevel);
        Boot();
        Click(ScreenKey.MainMenu, "PlayButton");
        return Screens.GetScreen(ScreenKey.Gameplay).GetComponent<TutorialHints>()!;
    }

    [Theory]
    [InlineData(1, true, "")]
    [InlineData(2, false, "Steer into the gates that grow your crowd")]
    [InlineData(3, false, "Steer around the obstacles")]
    [InlineData(4, false, "")]
    [InlineData(9, false, "")]
    public void EachTutorialOpensWithItsOwnHintAndLaterLevelsWithNone(int tutorialLevel, bool hand, string line)
    {
        var hints = Play(tutorialLevel);
        Assert.Equal(hand, hints.ShowsDragHint);
        Assert.Equal(line.Length > 0, hints.ShowsLineHint);
        // The text is compared only where a line is expected; for levels 1, 4 and 9 just its
        // visibility is checked.
        if (line.Length > 0) Assert.Equal(line, hints.LineHint);
        // Together with the 3 s below this brackets the line's lifetime: still up at 2 s, gone by
        // 5 s.
        Runtime.StepSeconds(2f);
        Assert.Equal(line.Length > 0, hints.ShowsLineHint);
        // The line goes after a few seconds; the hand waits for a drag however long it takes.
        Runtime.StepSeconds(3f);
        Assert.False(hints.ShowsLineHint);
        Assert.Equal(hand, hints.ShowsDragHint);
    }

    [Fact]
    public void TheHandStaysThroughAPressAndGoesAtTheFirstDragForTheRestOfTheRun()
    {
        var hints = Play(1);
        var from = new Vector2(270, 700);
        Runtime.Platform.PointerDown(from);
        Runtime.Step(10);
        Assert.True(hints.ShowsDragHint, "a press that does not drag leaves the hand");
        // The pointer is still down, so this 60 px move is a drag, and one frame must be enough to
        // remove the hand.
        Runtime.Platform.PointerMove(from + new Vector2(60, 0));
        Runtime.Step();
        Assert.False(hints.ShowsDragHint);
        Runtime.Platform.PointerUp();
        // Half a second after the release the hand must not have come back.
        Runtime.Step(30);
        Assert.False(hints.ShowsDragHint);
    }

    [Fact]
    public void TheHintsGoAtTheFinish()
    {
        var hints = Play(1);
        Runtime.Step(10);
        Assert.True(hints.ShowsDragHint);
        // Raised with no input beforehand, so only the finish can account for the hand going.
        CodeBase.Content.GameEvents.Get(CodeBase.Content.GameEvents.Finish).Raise();
        Runtime.Step();
        Assert.False(hints.ShowsDragHint);
    }

    [Fact]
    public void SteeringWithTheKeysCountsAsTheFirstDrag()
    {
        var hints = Play(1);
        Runtime.Step(30);
        Runtime.Platform.KeyDown(Key.D);
        Runtime.Step(20);
        Runtime.Platform.KeyUp(Key.D);
        Runtime.Step();
        Assert.False(hints.ShowsDragHint);
    }

    [Theory]
    [InlineData("CaptionPanel")]
    [InlineData("Hand")]
    public void APressOnTheHintSteersTheCrowd(string element)
    {
        var hints = Play(1);
        Runtime.Step(30);
        var crowd = Object.FindObjectsOfType<CodeBase.Crowd.CrowdMovement>().Single().GetComponent<Rigidbody>()!;
        float x0 = crowd.position.X;
        // Single fails the test unless exactly one rect below the hints has this name. The press
        // lands in its centre, where the element would catch it if it took pointer input.
        var at = hints.GetComponentsInChildren<Lode.UI.RectTransform>().Single(r => r.gameObject.name == element).GetScreenRect().center;
        Runtime.Platform.PointerDown(at);
        Runtime.Step();
        Assert.False(Lode.UI.UIEventSystem.PointerConsumedThisPress, $"the {element} of the hint caught the press");
        Runtime.Platform.PointerMove(at + new Vector2(50, 0));
        Runtime.Step(10);
        Runtime.Platform.PointerUp();
        // A 50 px drag to the right over ten frames has to carry the crowd more than 0.3 units
        // from where it stood before the press.
        Assert.True(crowd.position.X > x0 + 0.3f, $"the crowd moved from {x0} to {crowd.position.X}");
    }
}
