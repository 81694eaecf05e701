using System.Numerics;

namespace Lode
{
    /// <summary>The keys the engine reports; the backend maps its own key codes onto these.</summary>
    public enum Key
    {
        A, D, W, S, Left, Right, Up, Down, Escape, F11, Enter, Space,
    }

    /// <summary>A set of <see cref="Key"/>s, small enough to copy by value.</summary>
    public readonly record struct KeySet(ulong Bits)
    {
        public bool Contains(Key key) => (Bits & Bit(key)) != 0;
        public KeySet With(Key key) => new(Bits | Bit(key));
        public KeySet Without(Key key) => new(Bits & ~Bit(key));
        public bool IsEmpty => Bits == 0;
        private static ulong Bit(Key key) => 1UL << (int)key;
    }

    /// <summary>What the platform's keyboard and first gamepad hold at a poll.</summary>
    /// <param name="Keys">Keys held down.</param>
    /// <param name="LeftStick">The gamepad's left stick, x right and y up, each in [-1, 1] (zero without a gamepad).</param>
    /// <param name="HasGamepad">A gamepad is plugged in.</param>
    public readonly record struct DeviceState(KeySet Keys, Vector2 LeftStick, bool HasGamepad);

    /// <summary>A platform with a keyboard or gamepad; the loop polls it right after the pointer.</summary>
    public interface IDevicePlatform
    {
        DeviceState PollDevices();
    }

    /// <summary>
    /// The keyboard as of this frame's poll (step 2 of the loop). A platform without keys reports
    /// none held. Main thread only.
    /// </summary>
    public static class Keyboard
    {
        /// <summary>The key is held down.</summary>
        public static bool IsDown(Key key) => Devices.Current.Keys.Contains(key);

        /// <summary>The key went down since the last frame.</summary>
        public static bool WasPressed(Key key) => Devices.Current.Keys.Contains(key) && !Devices.Previous.Keys.Contains(key);

        /// <summary>The key came up since the last frame.</summary>
        public static bool WasReleased(Key key) => !Devices.Current.Keys.Contains(key) && Devices.Previous.Keys.Contains(key);

        private static DeviceInput Devices => Engine.World.devices;
    }

    /// <summary>The first gamepad as of this frame's poll. Main thread only.</summary>
    public static class Gamepad
    {
        public static bool connected => Engine.World.devices.Current.HasGamepad;

        /// <summary>The left stick, x right and y up, each in [-1, 1].</summary>
        public static Vector2 leftStick => Engine.World.devices.Current.LeftStick;
    }

    /// <summary>This frame's and the last frame's device states.</summary>
    internal sealed class DeviceInput
    {
        public DeviceState Current { get; private set; }
        public DeviceState Previous { get; private set; }

        public void Update(DeviceState state)
        {
            Previous = Current;
            Current = state;
        }
    }
}
