/*
 * Checks how key and gamepad state set on the headless platform reaches scripts through Keyboard
 * and Gamepad. A test changes the platform first and then steps, since the new state is read after
 * a frame has run. xUnit builds a new instance per test, so each gets its own runtime and camera
 * scene, disposed afterwards. The last test compares two platforms directly instead.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Lode;
using Xunit;

namespace Lode.Tests.Input
{
    public sealed class KeyboardTests : IDisposable
    {
        private readonly HeadlessRuntime _rt = new(logToFile: false);

        public KeyboardTests() => _rt.LoadScene(_ => new GameObject("camera"));

        public void Dispose() => _rt.Dispose();

        /// <summary>What a behaviour sees of key D in its Update, frame by frame.</summary>
        private sealed class KeyWatcher : Behaviour
        {
            public readonly List<string> Seen = new();

            protected internal override void Update()
                => Seen.Add((Keyboard.IsDown(Key.D) ? "D" : "-") + (Keyboard.WasPressed(Key.D) ? "p" : "") + (Keyboard.WasReleased(Key.D) ? "r" : ""));
        }

        [Fact]
        public void AKeyIsPressedForOneFrameHeldWhileDownAndReleasedForOneFrame()
        {
            // The watcher adds one entry per frame, so steps of 1, 3 and 2 must give six entries;
            // the first is recorded before the key goes down.
            var watcher = new GameObject("watcher").AddComponent<KeyWatcher>();
            _rt.Step();
            _rt.Platform.KeyDown(Key.D);
            _rt.Step(3);
            _rt.Platform.KeyUp(Key.D);
            _rt.Step(2);
            Assert.Equal(new[] { "-", "Dp", "D", "D", "-r", "-" }, watcher.Seen);
        }

        [Fact]
        public void KeysAreIndependentAndTheStickReadsOnlyWithAGamepad()
        {
            _rt.Platform.KeyDown(Key.Left);
            _rt.Platform.KeyDown(Key.Escape);
            _rt.Step();
            // Left stays held over this second step, so its press flag must have lapsed while
            // Escape shows its release.
            _rt.Platform.KeyUp(Key.Escape);
            _rt.Step();
            Assert.True(Keyboard.IsDown(Key.Left));
            Assert.False(Keyboard.WasPressed(Key.Left));
            Assert.True(Keyboard.WasReleased(Key.Escape));
            Assert.False(Keyboard.IsDown(Key.Right));
            Assert.False(Gamepad.connected);

            _rt.Platform.SetGamepad(new Vector2(-0.5f, 1f));
            _rt.Step();
            Assert.True(Gamepad.connected);
            Assert.Equal(new Vector2(-0.5f, 1f), Gamepad.leftStick);
            // A stick value is passed along with the disconnect, to show that it reads as zero
            // without a gamepad.
            _rt.Platform.SetGamepad(new Vector2(1f, 0f), connected: false);
            _rt.Step();
            Assert.Equal((false, Vector2.Zero), (Gamepad.connected, Gamepad.leftStick));
        }

        [Fact]
        public void AFixedStepWindowStillReportsItsKeysAndGamepad()
        {
            var inner = new HeadlessPlatform();
            var stepped = new FixedStepPlatform(inner, 1.0 / 60.0);
            inner.KeyDown(Key.Right);
            inner.SetGamepad(new Vector2(0.3f, 0f));
            Assert.Equal(inner.PollDevices(), stepped.PollDevices());
            // Equality alone would also hold if both polls were empty.
            Assert.True(stepped.PollDevices().Keys.Contains(Key.Right));
        }
    }
}
