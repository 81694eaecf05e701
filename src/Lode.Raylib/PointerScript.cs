using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;

namespace Lode.Raylib
{
    public enum PointerScriptVerb { Down, Move, Up, Screenshot, Resize, Press, Release, Stick }

    /// <summary>
    /// One line of a pointer script: what happens at the start of a frame (0-based). A resize carries
    /// the size in <see cref="Position"/>, a stick its x and y; a key press or release names its key.
    /// </summary>
    public readonly record struct PointerScriptAction(int Frame, PointerScriptVerb Verb, Vector2 Position, string? Path, int Line, Key Key = default);

    /// <summary>A pointer script that could not be read; the message names the file, the line and the problem.</summary>
    public sealed class PointerScriptException(string message) : Exception(message);

    /// <summary>
    /// Timed input actions that stand in for the mouse, keyboard and gamepad, so a test can drive the
    /// real window: one action a line, <c>at FRAME down X Y</c>, <c>at FRAME move X Y</c>,
    /// <c>at FRAME up</c>, <c>at FRAME press KEY</c>, <c>at FRAME release KEY</c>,
    /// <c>at FRAME stick X Y</c> (the gamepad's left stick, each in [-1, 1]),
    /// <c>at FRAME screenshot PATH</c>, and <c>at FRAME resize W H</c> for the window, with <c>#</c>
    /// comments and blank lines. Positions are window pixels with y down; frames count from 0 and
    /// never go back from one line to the next.
    /// </summary>
    public sealed class PointerScript
    {
        private readonly PointerScriptAction[] _actions;
        private int _next;
        private bool _pressed;
        private Vector2 _position;
        private DeviceState _devices;

        private PointerScript(PointerScriptAction[] actions) => _actions = actions;

        public IReadOnlyList<PointerScriptAction> Actions => _actions;

        /// <summary>The frame of the last action, or -1 for an empty script.</summary>
        public int LastFrame => _actions.Length == 0 ? -1 : _actions[^1].Frame;

        /// <summary>The keys and gamepad as the actions played so far left them.</summary>
        public DeviceState Devices => _devices;

        /// <summary>Actions not yet played.</summary>
        public int Remaining => _actions.Length - _next;

        public static PointerScript Load(string file)
        {
            string text;
            try { text = File.ReadAllText(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new PointerScriptException($"Cannot read the pointer script {file}: {e.Message}");
            }
            return Parse(text, file);
        }

        public static PointerScript Parse(string text, string file)
        {
            var actions = new List<PointerScriptAction>();
            var shotFrames = new HashSet<int>();
            var held = new HashSet<Key>();
            bool pressed = false;
            int lastFrame = 0, downFrame = -1;
            var lines = text.Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                int lineNo = i + 1;
                var line = lines[i];
                int hash = line.IndexOf('#');
                if (hash >= 0) line = line[..hash];
                line = line.Trim();
                if (line.Length == 0) continue;
                PointerScriptException Fail(string problem) => new($"{file} line {lineNo}: {problem}");

                var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (words[0] != "at") throw Fail($"a line must start with \"at FRAME\", got \"{words[0]}\"");
                if (words.Length < 3) throw Fail("expected \"at FRAME down X Y\", \"at FRAME move X Y\", \"at FRAME up\" or \"at FRAME screenshot PATH\"");
                if (!int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
                    throw Fail($"the frame must be a whole number from 0, got \"{words[1]}\"");
                if (frame < lastFrame) throw Fail($"frame {frame} comes after frame {lastFrame}: keep the lines in frame order");
                lastFrame = frame;

                var verbWord = words[2];
                PointerScriptVerb verb = verbWord switch
                {
                    "down" => PointerScriptVerb.Down,
                    "move" => PointerScriptVerb.Move,
                    "up" => PointerScriptVerb.Up,
                    "screenshot" => PointerScriptVerb.Screenshot,
                    "resize" => PointerScriptVerb.Resize,
                    "press" => PointerScriptVerb.Press,
                    "release" => PointerScriptVerb.Release,
                    "stick" => PointerScriptVerb.Stick,
                    _ => throw Fail($"unknown action \"{verbWord}\" (down, move, up, press, release, stick, screenshot or resize)"),
                };
                var pos = Vector2.Zero;
                string? path = null;
                Key key = default;
                switch (verb)
                {
                    case PointerScriptVerb.Press:
                    case PointerScriptVerb.Release:
                        if (words.Length != 4) throw Fail($"\"{verbWord}\" takes one key name");
                        if (!Enum.TryParse(words[3], true, out key) || !Enum.IsDefined(key) || char.IsDigit(words[3][0]))
                            throw Fail($"unknown key \"{words[3]}\" (one of {string.Join(", ", Enum.GetNames<Key>())})");
                        if (verb == PointerScriptVerb.Press && !held.Add(key)) throw Fail($"\"press {key}\" while {key} is already held");
                        if (verb == PointerScriptVerb.Release && !held.Remove(key)) throw Fail($"\"release {key}\" while {key} is not held");
                        break;
                    case PointerScriptVerb.Stick:
                        if (words.Length != 5) throw Fail("\"stick\" takes two numbers, X and Y, each from -1 to 1");
                        pos = new Vector2(Axis(words[3], "X", Fail), Axis(words[4], "Y", Fail));
                        break;
                    case PointerScriptVerb.Down:
                    case PointerScriptVerb.Move:
                        if (words.Length != 5) throw Fail($"\"{verbWord}\" takes two numbers, X and Y");
                        pos = new Vector2(Coordinate(words[3], "X", Fail), Coordinate(words[4], "Y", Fail));
                        if (verb == PointerScriptVerb.Down)
                        {
                            if (pressed) throw Fail("\"down\" while the pointer is already down (add an \"up\" first)");
                            pressed = true;
                            downFrame = frame;
                        }
                        break;
                    case PointerScriptVerb.Up:
                        if (words.Length != 3) throw Fail("\"up\" takes nothing after it");
                        if (!pressed) throw Fail("\"up\" while the pointer is not down");
                        if (frame == downFrame) throw Fail($"\"up\" in frame {frame} of its \"down\": the game would never see the press (release in a later frame)");
                        pressed = false;
                        break;
                    case PointerScriptVerb.Resize:
                        if (words.Length != 5) throw Fail("\"resize\" takes two whole numbers, W and H");
                        pos = new Vector2(
                            Side(words[3], "W", RaylibPlatform.MinWidth, Fail),
                            Side(words[4], "H", RaylibPlatform.MinHeight, Fail));
                        break;
                    default:
                        // The path is the rest of the line, spaces included.
                        var parts = line.Split((char[]?)null, 4, StringSplitOptions.RemoveEmptyEntries);
                        path = parts.Length == 4 ? parts[3].Trim() : "";
                        if (path.Length == 0) throw Fail("\"screenshot\" takes the PATH of the PNG to write");
                        if (!shotFrames.Add(frame)) throw Fail($"a second screenshot at frame {frame}");
                        break;
                }
                actions.Add(new PointerScriptAction(frame, verb, pos, path, lineNo, key));
            }
            return new PointerScript(actions.ToArray());
        }

        private static float Coordinate(string word, string name, Func<string, PointerScriptException> fail)
        {
            if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                throw fail($"{name} must be a number, got \"{word}\"");
            if (v < 0) throw fail($"{name} must not be negative (window pixels from the top left), got {word}");
            return v;
        }

        private static float Axis(string word, string name, Func<string, PointerScriptException> fail)
        {
            if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < -1f || v > 1f)
                throw fail($"{name} must be a number from -1 to 1, got \"{word}\"");
            return v;
        }

        private static int Side(string word, string name, int min, Func<string, PointerScriptException> fail)
        {
            if (!int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < min || v > MaxSide)
                throw fail($"{name} must be a whole number of pixels from {min} to {MaxSide}, got \"{word}\"");
            return v;
        }

        private const int MaxSide = 8192;

        /// <summary>
        /// Plays the actions of every frame up to <paramref name="frame"/> and returns the pointer;
        /// screenshots go to <paramref name="screenshot"/> and window sizes to <paramref name="resize"/>.
        /// </summary>
        public PointerState Step(int frame, Action<string> screenshot, Action<int, int> resize)
        {
            while (_next < _actions.Length && _actions[_next].Frame <= frame)
            {
                var a = _actions[_next++];
                switch (a.Verb)
                {
                    case PointerScriptVerb.Down: _pressed = true; _position = a.Position; break;
                    case PointerScriptVerb.Move: _position = a.Position; break;
                    case PointerScriptVerb.Up: _pressed = false; break;
                    case PointerScriptVerb.Screenshot: screenshot(a.Path!); break;
                    case PointerScriptVerb.Resize: resize((int)a.Position.X, (int)a.Position.Y); break;
                    case PointerScriptVerb.Press: _devices = _devices with { Keys = _devices.Keys.With(a.Key) }; break;
                    case PointerScriptVerb.Release: _devices = _devices with { Keys = _devices.Keys.Without(a.Key) }; break;
                    case PointerScriptVerb.Stick: _devices = _devices with { LeftStick = a.Position, HasGamepad = true }; break;
                }
            }
            return new PointerState(_pressed, _position);
        }
    }
}
