namespace Lode
{
    /// <summary>Force feedback in the player's hands: a gamepad's motors where the platform has them, nothing elsewhere.</summary>
    public static class Haptics
    {
        /// <summary>A short rumble; strength 0 to 1, length in seconds of real time.</summary>
        public static void Rumble(float strength, float seconds)
        {
            if (!(strength > 0f) || !(seconds > 0f)) return;
            Engine.World.platform.Rumble(System.Math.Min(strength, 1f), seconds);
        }
    }
}
