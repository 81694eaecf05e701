using System.Collections.Generic;
using System.Numerics;

namespace Lode
{
    /// <summary>
    /// No window: a fixed frame time, a scripted pointer, keys and gamepad stick, scripted focus and
    /// pause changes, a recording sound sink, and a real-time clock that advances one frame time per
    /// frame and that a test can move.
    /// </summary>
    public sealed class HeadlessPlatform : IPlatform, IDevicePlatform
    {
        private DeviceState _devices;
        private readonly List<AppStateChange> _queued = new();
        private PointerState _pointer;

        public HeadlessPlatform(double frameTime = 1.0 / 60.0, int width = 540, int height = 960)
        {
            FrameTime = frameTime;
            ScreenWidth = width;
            ScreenHeight = height;
        }

        public double FrameTime { get; set; }
        public double Clock { get; private set; }
        public double RealTime => Clock;
        public double? FixedFrameTime => FrameTime;
        public int ScreenWidth { get; set; }
        public int ScreenHeight { get; set; }
        public bool CloseRequested { get; set; }
        public int FramesRendered { get; private set; }

        /// <summary>Records every sound the run starts; nothing is heard.</summary>
        public RecordingAudioBackend Audio { get; } = new();

        IAudioBackend? IPlatform.Audio => Audio;

        /// <summary>Every rumble asked for, in order: strength and seconds.</summary>
        public List<(float Strength, float Seconds)> Rumbles { get; } = new();

        void IPlatform.Rumble(float strength, float seconds) => Rumbles.Add((strength, seconds));

        /// <summary>Moves the real-time clock forward (the frame time is not affected).</summary>
        public void AdvanceClock(double seconds) => Clock += seconds;

        public void PointerDown(Vector2 position) => _pointer = new PointerState(true, position);
        public void PointerMove(Vector2 position) => _pointer = _pointer with { Position = position };
        public void PointerUp() => _pointer = _pointer with { Pressed = false };
        public PointerState Pointer => _pointer;

        public void KeyDown(Key key) => _devices = _devices with { Keys = _devices.Keys.With(key) };
        public void KeyUp(Key key) => _devices = _devices with { Keys = _devices.Keys.Without(key) };

        /// <summary>Plugs in a gamepad (when <paramref name="connected"/>) with its left stick at <paramref name="stick"/>.</summary>
        public void SetGamepad(Vector2 stick, bool connected = true) => _devices = _devices with { LeftStick = connected ? stick : Vector2.Zero, HasGamepad = connected };

        public DeviceState PollDevices() => _devices;

        public void SetFocus(bool hasFocus) => _queued.Add(new AppStateChange(true, hasFocus));
        public void SetPause(bool paused) => _queued.Add(new AppStateChange(false, paused));

        public PointerState PollInput(List<AppStateChange> changes)
        {
            changes.AddRange(_queued);
            _queued.Clear();
            return _pointer;
        }

        public void Render() => FramesRendered++;

        public void EndFrame(int targetFrameRate) => Clock += FrameTime;
    }
}
