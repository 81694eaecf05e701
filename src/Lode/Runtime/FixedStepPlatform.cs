using System;
using System.Collections.Generic;

namespace Lode
{
    /// <summary>
    /// Wraps a platform so that every frame lasts exactly <see cref="FrameTime"/>: game time and the
    /// real-time clock both advance by it once per frame, whatever the machine's clock says, so a
    /// run counted in frames plays the same on a fast machine and on a loaded one. Everything else
    /// (pointer, keys and gamepad, focus, drawing, sound, closing) is the wrapped platform's. Frames are not paced:
    /// with no clock to keep up with, each frame follows the last as soon as it is drawn.
    /// </summary>
    public sealed class FixedStepPlatform : IPlatform, IDevicePlatform
    {
        private readonly IPlatform _inner;
        private long _frames;

        /// <param name="inner">The platform that draws and reads input (e.g. a window).</param>
        /// <param name="frameTime">Seconds of game and real time per frame, above 0.</param>
        public FixedStepPlatform(IPlatform inner, double frameTime)
        {
            _inner = inner ?? throw new ArgumentNullException(nameof(inner));
            if (!(frameTime > 0) || double.IsInfinity(frameTime))
                throw new ArgumentOutOfRangeException(nameof(frameTime), $"the fixed frame time must be a number of seconds above 0, got {frameTime}");
            FrameTime = frameTime;
        }

        public double FrameTime { get; }

        /// <summary>Frames ended so far times <see cref="FrameTime"/>.</summary>
        public double RealTime => _frames * FrameTime;

        public double? FixedFrameTime => FrameTime;

        public int ScreenWidth => _inner.ScreenWidth;
        public int ScreenHeight => _inner.ScreenHeight;
        public bool CloseRequested => _inner.CloseRequested;
        public IAudioBackend? Audio => _inner.Audio;

        public PointerState PollInput(List<AppStateChange> changes) => _inner.PollInput(changes);

        public DeviceState PollDevices() => _inner is IDevicePlatform devices ? devices.PollDevices() : default;

        public void Render() => _inner.Render();

        public void Rumble(float strength, float seconds) => _inner.Rumble(strength, seconds);

        /// <summary>Ends the wrapped platform's frame without pacing, then moves the clock one frame on.</summary>
        public void EndFrame(int targetFrameRate)
        {
            _inner.EndFrame(-1);
            _frames++;
        }
    }
}
