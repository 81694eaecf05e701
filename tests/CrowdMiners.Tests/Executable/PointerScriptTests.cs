/*
 * Checks the parser and the playback of pointer scripts in memory, without starting the
 * executable. PointerScript.Parse turns text into actions ordered by line, each with its frame and
 * line number, or throws a PointerScriptException. Step then plays the actions due up to a given
 * frame, returns the pointer state, reports screenshots and resizes through callbacks, and keeps
 * keys and stick in Devices. Playback carries state from one call to the next, so the order of the
 * Step calls matters.
 */
using System.IO;
using Lode.Raylib;

namespace CrowdMiners.Tests.Executable;

/// <summary>The --script file that drives the window's pointer in window tests.</summary>
public class PointerScriptTests
{
    /// <summary>
    /// Mixes what the parser must accept: a Windows line ending, a comment line, a blank line, a
    /// trailing comment, an indented line, a fractional coordinate, a path with a space and several
    /// actions on one frame.
    /// </summary>
    private const string Good =
        "# menu, then play\r\n" +
        "\n" +
        "at 0 move 10 20\n" +
        "at 3 down 270 480.5   # the play button\n" +
        "  at 3 move 271 481\n" +
        "at 5 screenshot shots/pressed screen.png\n" +
        "at 5 up\n" +
        "at 7 resize 800 600\n" +
        "at 9 screenshot /tmp/after.png\n";

    [Fact]
    public void GoodScriptIsReadInLineOrderWithItsLineNumbers()
    {
        var s = PointerScript.Parse(Good, "menu.txt");
        // The first action has line number 3 because the comment and the blank line are counted
        // too. Actions without a position carry zero, and those without a path carry null.
        Assert.Equal(new[]
        {
            new PointerScriptAction(0, PointerScriptVerb.Move, new Vector2(10, 20), null, 3),
            new PointerScriptAction(3, PointerScriptVerb.Down, new Vector2(270, 480.5f), null, 4),
            new PointerScriptAction(3, PointerScriptVerb.Move, new Vector2(271, 481), null, 5),
            new PointerScriptAction(5, PointerScriptVerb.Screenshot, Vector2.Zero, "shots/pressed screen.png", 6),
            new PointerScriptAction(5, PointerScriptVerb.Up, Vector2.Zero, null, 7),
            new PointerScriptAction(7, PointerScriptVerb.Resize, new Vector2(800, 600), null, 8),
            new PointerScriptAction(9, PointerScriptVerb.Screenshot, Vector2.Zero, "/tmp/after.png", 9),
        }, s.Actions);
        Assert.Equal(9, s.LastFrame);
    }

    [Fact]
    public void PlaybackHoldsThePointerBetweenActionsAndCatchesUpOnSkippedFrames()
    {
        var s = PointerScript.Parse(Good, "menu.txt");
        var shots = new List<(int frame, string path)>();
        var sizes = new List<(int frame, int w, int h)>();
        int frame = 0;
        // Sets frame before playing, so the callbacks record the frame being stepped and not the
        // one written in the script.
        PointerState Step(int f) => s.Step(frame = f, p => shots.Add((frame, p)), (w, h) => sizes.Add((frame, w, h)));

        Assert.Equal(new PointerState(false, new Vector2(10, 20)), Step(0));
        Assert.Equal(new PointerState(false, new Vector2(10, 20)), Step(2));
        // Frame 3 has a press at (270, 480.5) and then a move. Both play within the one step, and
        // only the final state is returned.
        Assert.Equal(new PointerState(true, new Vector2(271, 481)), Step(3));
        Assert.Equal(new PointerState(true, new Vector2(271, 481)), Step(4));
        // Frames 5 to 8 are skipped: their actions still play, in order.
        Assert.Equal(new PointerState(false, new Vector2(271, 481)), Step(20));
        // The screenshots of frames 5 and 9 are both stamped 20, the frame on which the playback
        // caught up.
        Assert.Equal(new[] { (20, "shots/pressed screen.png"), (20, "/tmp/after.png") }, shots);
        Assert.Equal(new[] { (20, 800, 600) }, sizes);
        Assert.Equal(0, s.Remaining);
    }

    [Fact]
    public void KeysAndTheStickPlayAlongsideThePointer()
    {
        var s = PointerScript.Parse("at 2 press d\nat 2 press Left\nat 4 stick -0.5 1\nat 6 release D\n", "keys.txt");
        // Key names ignore case, so "d" and "D" are the same key. The stick action has no key and
        // keeps the default.
        Assert.Equal(new Key[] { Key.D, Key.Left, default, Key.D }, s.Actions.Select(a => a.Key));
        void Nothing(string _) { }
        void NoResize(int w, int h) { }
        s.Step(1, Nothing, NoResize);
        Assert.Equal(default, s.Devices);
        s.Step(3, Nothing, NoResize);
        Assert.True(s.Devices.Keys.Contains(Key.D) && s.Devices.Keys.Contains(Key.Left));
        // A gamepad appears only once a stick action has played, and the first one is due at frame
        // 4.
        Assert.False(s.Devices.HasGamepad);
        s.Step(6, Nothing, NoResize);
        // This step plays both the stick of frame 4 and the release of frame 6: D is gone, Left is
        // still held and the stick keeps its position.
        Assert.Equal(new DeviceState(new KeySet(0).With(Key.Left), new Vector2(-0.5f, 1f), true), s.Devices);
    }

    /// <summary>
    /// Some rows need two lines because the parser tracks state between them: keys held, the button
    /// down, the last frame and its screenshot. Frames may repeat but not go back. A press and
    /// release on the same frame is refused, since a game that sees one state per frame would miss
    /// it. NaN and 1e40, which is too large for a float, do not pass as numbers.
    /// </summary>
    [Theory]
    [InlineData("at 1 jump 2 3", 1, "unknown action \"jump\"")]
    [InlineData("at 1 press F12", 1, "unknown key \"F12\"")]
    [InlineData("at 1 press 3", 1, "unknown key \"3\"")]
    [InlineData("at 1 press", 1, "one key name")]
    [InlineData("at 1 press A\nat 2 press a", 2, "already held")]
    [InlineData("at 1 release Escape", 1, "not held")]
    [InlineData("at 1 stick 0.5", 1, "two numbers")]
    [InlineData("at 1 stick 0 1.5", 1, "Y must be a number from -1 to 1")]
    [InlineData("# start\n5 down 1 2", 2, "must start with \"at FRAME\"")]
    [InlineData("at", 1, "expected \"at FRAME down X Y\"")]
    [InlineData("at 4", 1, "expected \"at FRAME down X Y\"")]
    [InlineData("at -1 down 1 2", 1, "whole number")]
    [InlineData("at 1.5 down 1 2", 1, "whole number")]
    [InlineData("at 1 down 1", 1, "two numbers")]
    [InlineData("at 1 move 1 2 3", 1, "two numbers")]
    [InlineData("at 1 down x 2", 1, "X must be a number")]
    [InlineData("at 1 down 1 NaN", 1, "Y must be a number")]
    [InlineData("at 1 down 1 1e40", 1, "Y must be a number")]
    [InlineData("at 1 down -3 2", 1, "X must not be negative")]
    [InlineData("at 1 up", 1, "not down")]
    [InlineData("at 1 down 1 2\nat 2 down 3 4", 2, "already down")]
    [InlineData("at 1 down 1 2\nat 1 up", 2, "never see the press")]
    [InlineData("at 1 down 1 2\nat 2 up now", 2, "takes nothing")]
    [InlineData("at 9 move 1 2\nat 3 move 1 2", 2, "frame 3 comes after frame 9")]
    [InlineData("at 3 screenshot   ", 1, "PATH")]
    [InlineData("at 3 resize 800", 1, "two whole numbers")]
    [InlineData("at 3 resize 800.5 600", 1, "W must be a whole number")]
    [InlineData("at 3 resize 800 100", 1, "H must be a whole number of pixels from 320")]
    [InlineData("at 3 resize 9000 600", 1, "W must be a whole number")]
    [InlineData("at 3 screenshot a.png\nat 3 screenshot b.png", 2, "second screenshot at frame 3")]
    public void BadLineIsRefusedNamingTheFileTheLineAndTheProblem(string text, int line, string problem)
    {
        var e = Assert.Throws<PointerScriptException>(() => PointerScript.Parse(text, "bad.txt"));
        // The prefix must match exactly, while the problem need only appear somewhere in the
        // message.
        Assert.StartsWith($"bad.txt line {line}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void MissingFileIsRefusedNamingIt()
    {
        var file = Path.Combine(Path.GetTempPath(), "cm-no-such-script-" + Guid.NewGuid().ToString("N") + ".txt");
        var e = Assert.Throws<PointerScriptException>(() => PointerScript.Load(file));
        Assert.Contains(file, e.Message);
    }
}
