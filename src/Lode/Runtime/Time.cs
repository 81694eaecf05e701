/*
 * Holds the frame loop's clock values and gives game code a view of them. The values live in a
 * TimeState owned by the world, and the static Time class looks up the current world at each
 * access, so it keeps no state of its own. Nothing here advances a clock; callers of Time can
 * change only the scale, the fixed step and the maximum frame time.
 */
namespace Lode
{
    internal sealed class TimeState
    {
        /// <summary>
        /// Running totals are doubles because floats coarsen as they grow: near 262144 seconds
        /// neighbouring floats lie 1/32 s apart, more than a 1/60 s frame.
        /// </summary>
        public double time;
        public double unscaledTime;
        public double realtimeSinceStartup;
        public double fixedTime;
        public float deltaTime;
        public float unscaledDeltaTime;
        public float timeScale = 1f;
        public float fixedDeltaTime = 0.02f;
        public float maximumDeltaTime = 1f / 3f;
        public int frameCount;
        public double accumulator;
        /// <summary>
        /// NaN marks that no reading exists yet; it equals nothing, itself included, so test it
        /// with double.IsNaN.
        /// </summary>
        public double lastRealtime = double.NaN;
    }

    /// <summary>
    /// Clocks of the frame loop. <see cref="deltaTime"/> is the scaled frame time, or the fixed step
    /// inside FixedUpdate. <see cref="fixedDeltaTime"/> is a length of game time.
    /// </summary>
    public static class Time
    {
        private static TimeState S => Engine.World.time;

        public static float deltaTime => Engine.World.inFixedStep ? S.fixedDeltaTime : S.deltaTime;
        public static float unscaledDeltaTime => S.unscaledDeltaTime;
        public static float time => (float)S.time;
        public static double timeAsDouble => S.time;
        public static float unscaledTime => (float)S.unscaledTime;
        public static float realtimeSinceStartup => (float)S.realtimeSinceStartup;
        public static double realtimeSinceStartupAsDouble => S.realtimeSinceStartup;
        public static float fixedTime => (float)S.fixedTime;
        public static int frameCount => S.frameCount;

        public static float timeScale
        {
            get => S.timeScale;
            // Zero is allowed; a negative value throws before the assignment, leaving the old
            // scale in place.
            set => S.timeScale = value < 0f ? throw new System.ArgumentOutOfRangeException(nameof(value), $"timeScale must not be negative, got {value}") : value;
        }

        public static float fixedDeltaTime
        {
            get => S.fixedDeltaTime;
            set => S.fixedDeltaTime = value <= 0f ? throw new System.ArgumentOutOfRangeException(nameof(value), $"fixedDeltaTime must be above 0, got {value}") : value;
        }

        public static float maximumDeltaTime
        {
            get => S.maximumDeltaTime;
            set => S.maximumDeltaTime = value;
        }
    }
}
