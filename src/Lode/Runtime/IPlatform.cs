using System.Collections.Generic;
using System.Numerics;

namespace Lode
{
    /// <summary>State of the primary pointer (the first touch, or the left mouse button) at one frame.</summary>
    public readonly record struct PointerState(bool Pressed, Vector2 Position);

    /// <summary>A focus or pause change reported by the platform.</summary>
    public readonly record struct AppStateChange(bool IsFocus, bool Value);

    /// <summary>
    /// What the loop needs from the machine it runs on: a real-time clock, the pointer, focus and
    /// pause changes, the screen size, drawing and frame pacing. All calls come from the main thread.
    /// </summary>
    public interface IPlatform
    {
        /// <summary>Seconds of real time since an arbitrary origin.</summary>
        double RealTime { get; }

        /// <summary>Frame time the loop must use instead of the clock (headless), or null to measure.</summary>
        double? FixedFrameTime { get; }

        int ScreenWidth { get; }
        int ScreenHeight { get; }

        /// <summary>Polls the window; returns the pointer and any focus/pause changes since the last frame.</summary>
        PointerState PollInput(List<AppStateChange> changes);

        /// <summary>Draws the loaded scenes.</summary>
        void Render();

        /// <summary>Waits until the next frame is due at the given rate (-1: as fast as possible).</summary>
        void EndFrame(int targetFrameRate);

        /// <summary>The user asked to close the window.</summary>
        bool CloseRequested { get; }

        /// <summary>The sound output, or null for none (every play is then dropped).</summary>
        IAudioBackend? Audio => null;

        /// <summary>Shakes the controller in the player's hands, if there is one that can (0 to 1, for a number of seconds).</summary>
        void Rumble(float strength, float seconds) { }
    }

    internal sealed class NullPlatform : IPlatform
    {
        private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
        public double RealTime => _clock.Elapsed.TotalSeconds;
        public double? FixedFrameTime => 1.0 / 60.0;
        public int ScreenWidth => 540;
        public int ScreenHeight => 960;
        public PointerState PollInput(List<AppStateChange> changes) => default;
        public void Render() { }
        public void EndFrame(int targetFrameRate) { }
        public bool CloseRequested => false;
    }
}
