using System.Collections.Generic;
using Lode;

namespace Bench
{
    /// <summary>
    /// The window, with a clock that stands still while the bare loop has the screen: the game's
    /// time moves only with its own frames, so a bare block neither ages the level nor hands the
    /// next game frame one huge delta.
    /// </summary>
    internal sealed class PausedClockPlatform(IPlatform inner) : IPlatform
    {
        private double _paused;
        private double? _pausedAt;

        public double RealTime => (_pausedAt ?? inner.RealTime) - _paused;

        public void Pause() => _pausedAt ??= inner.RealTime;

        public void Resume()
        {
            if (_pausedAt is not double at) return;
            _paused += inner.RealTime - at;
            _pausedAt = null;
        }

        public double? FixedFrameTime => inner.FixedFrameTime;
        public int ScreenWidth => inner.ScreenWidth;
        public int ScreenHeight => inner.ScreenHeight;
        public PointerState PollInput(List<AppStateChange> changes) => inner.PollInput(changes);
        public void Render() => inner.Render();
        public void EndFrame(int targetFrameRate) => inner.EndFrame(targetFrameRate);
        public bool CloseRequested => inner.CloseRequested;
    }
}
