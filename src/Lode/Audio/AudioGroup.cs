namespace Lode
{
    /// <summary>
    /// A channel of the mixer: its volume scales every sound played on it, a muted group stops its
    /// sounds and drops new plays, and a paused group holds its sounds where they are (and drops new
    /// plays) until it is resumed. Changes reach the sounds that are playing at once.
    /// </summary>
    public sealed class AudioGroup
    {
        private float _volume = 1f;
        private bool _mute;
        private bool _paused;

        public AudioGroup(string name) => this.name = name;

        public string name { get; }

        /// <summary>0 to 1.</summary>
        public float volume
        {
            get => _volume;
            set
            {
                float v = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
                if (v == _volume) return;
                _volume = v;
                Audio.Mixer.GroupChanged(this);
            }
        }

        public bool mute
        {
            get => _mute;
            set
            {
                if (value == _mute) return;
                _mute = value;
                Audio.Mixer.GroupChanged(this);
            }
        }

        public bool paused
        {
            get => _paused;
            set
            {
                if (value == _paused) return;
                _paused = value;
                Audio.Mixer.GroupChanged(this);
            }
        }

        public override string ToString() => name;
    }
}
