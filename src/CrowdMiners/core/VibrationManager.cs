using CodeBase.Camera;
using CustomTools.Data;

namespace CustomTools.Managers
{
    /// <summary>
    /// Turns losses and big hits into a short camera shake and a gamepad rumble while the Settings
    /// screen's Vibration toggle is on. The toggle is read at start and whenever a setting changes, not
    /// at every kick: a crowd can lose twenty miners in one frame.
    /// </summary>
    public class VibrationManager : Singleton<VibrationManager>
    {
        private const float RumbleSeconds = 0.15f;
        private const float RumbleGap = 0.12f;

        [SerializeField] private CameraShake? _cameraShake;

        private bool _on;
        private float _lastRumble = float.NegativeInfinity;

        protected override void Awake() => ApplySettings();

        /// <summary>Reads the Vibration toggle from the player data.</summary>
        public void ApplySettings() => _on = PlayerDataManager.Instance.VibrationOn;

        /// <summary>A kick of <paramref name="strength"/> (0 to 1).</summary>
        public void Kick(float strength)
        {
            if (!_on) return;
            if (_cameraShake != null) _cameraShake.Shake(strength);
            float now = Time.realtimeSinceStartup;
            if (now - _lastRumble < RumbleGap) return;
            _lastRumble = now;
            Haptics.Rumble(strength, RumbleSeconds);
        }
    }
}
