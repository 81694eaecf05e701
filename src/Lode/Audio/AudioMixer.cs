/*
 * Tracks which voices of each clip are sounding and turns play, stop, volume and group changes
 * into backend calls. The static Audio class forwards to it, and AudioGroup setters call
 * GroupChanged after storing their new value. The first load or play of a clip builds its Slot,
 * and Play, Update and StopVoices then share that slot's arrays. Update has to be called with real
 * elapsed time, since it alone ends one-shots that run out and moves the clock behind minimum
 * intervals.
 */
using System;
using System.Collections.Generic;
using System.Globalization;

namespace Lode
{
    /// <summary>
    /// One run's voices. Each loaded clip has <see cref="AudioClip.voices"/> voices; a play takes a
    /// free one or is dropped, so a crowd of plays of one clip never piles up. The mixer knows when a
    /// voice ends from the clip's length and pitch, counted in real time while its group is not
    /// paused; it needs nothing back from the backend. Main thread only; a play allocates nothing.
    /// </summary>
    internal sealed class AudioMixer
    {
        /// <summary>
        /// The four arrays are parallel: index i is the backend's voice number i, and their length
        /// is fixed at the clip's voice count.
        /// </summary>
        private sealed class Slot
        {
            public required AudioClip clip;
            public int handle;
            /// <summary>
            /// Seconds left per voice: 0 is free, positive infinity is a loop. The other arrays
            /// mean something only while this is above 0, as a voice that runs out leaves its old
            /// group and volume behind.
            /// </summary>
            public required float[] remaining;
            public required AudioGroup?[] groups;
            public required float[] volumes;
            /// <summary>
            /// True while the voice is paused with its group. It still counts as sounding and keeps
            /// its place.
            /// </summary>
            public required bool[] held;
            /// <summary>
            /// Negative infinity makes the first play pass any minimum interval.
            /// </summary>
            public double lastStart = double.NegativeInfinity;
        }

        private readonly IAudioBackend _backend;
        private readonly Dictionary<AudioClip, Slot> _slots = new();
        /// <summary>
        /// The same slots as in _slots, for walking over them; SlotOf adds to both together.
        /// </summary>
        private readonly List<Slot> _all = new();
        private double _clock;
        private float _master = 1f;

        public AudioMixer(IAudioBackend backend) => _backend = backend;

        public IAudioBackend backend => _backend;

        public bool logPlays;

        public float masterVolume
        {
            get => _master;
            set
            {
                // Math.Clamp lets NaN through, so NaN is turned into silence first.
                float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
                if (v == _master) return;
                _master = v;
                foreach (var s in _all)
                    for (int i = 0; i < s.remaining.Length; i++)
                        if (s.remaining[i] > 0f) _backend.SetVolume(s.handle, i, Effective(s.groups[i], s.volumes[i]));
            }
        }

        public void Load(AudioClip clip) => SlotOf(clip);

        public bool Play(AudioClip clip, AudioGroup? group, float volume, float pitch, bool loop)
        {
            ArgumentNullException.ThrowIfNull(clip);
            if (!_backend.IsReady) return false;
            if (group != null && (group.mute || group.paused))
            {
                if (logPlays && group.mute) Log.Info(string.Create(CultureInfo.InvariantCulture, $"Muted sound {clip.name} at {UnixSeconds():0.000}"));
                return false;
            }
            volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
            // A one-shot nobody would hear takes no voice; a loop may start quiet and be turned up.
            if (!loop && Effective(group, volume) <= 0f) return false;
            var slot = SlotOf(clip);
            // Measured from the last play that started, as dropped plays leave lastStart alone.
            // With an interval of 0.1 s and a start at 5.00, a play at 5.05 is dropped.
            if (clip.minInterval > 0f && _clock - slot.lastStart < clip.minInterval) return false;
            // The exact comparison with 0 works because new arrays, StopVoices and the clamp in
            // Update all give exactly 0.
            int voice = Array.IndexOf(slot.remaining, 0f);
            if (voice < 0) return false;
            pitch = float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, 0.05f, 8f);
            // Pitch is a rate, so a 1 s clip at pitch 2 holds its voice for 0.5 s. The clamp above
            // keeps the divisor above 0.
            slot.remaining[voice] = loop ? float.PositiveInfinity : clip.length / pitch;
            slot.groups[voice] = group;
            slot.volumes[voice] = volume;
            slot.held[voice] = false;
            slot.lastStart = _clock;
            float v = Effective(group, volume);
            _backend.Play(slot.handle, voice, v, pitch, loop);
            if (logPlays)
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"Played sound {clip.name} (volume {v:0.00}, pitch {pitch:0.00}) at {UnixSeconds():0.000}"));
            return true;
        }

        public bool IsPlaying(AudioClip clip)
        {
            if (!_slots.TryGetValue(clip, out var slot)) return false;
            foreach (var r in slot.remaining) if (r > 0f) return true;
            return false;
        }

        public int PlayingVoices(AudioClip clip)
        {
            if (!_slots.TryGetValue(clip, out var slot)) return 0;
            int n = 0;
            foreach (var r in slot.remaining) if (r > 0f) n++;
            return n;
        }

        public void Stop(AudioClip clip)
        {
            if (_slots.TryGetValue(clip, out var slot)) StopVoices(slot, null, all: true);
        }

        public void StopAll()
        {
            foreach (var s in _all) StopVoices(s, null, all: true);
        }

        /// <summary>Counts real time on: voices whose group is not paused come nearer their end.</summary>
        public void Update(float realDelta)
        {
            if (realDelta <= 0f) return;
            // Runs on even while groups are paused, so minimum intervals keep elapsing.
            _clock += realDelta;
            foreach (var s in _all)
            {
                var r = s.remaining;
                for (int i = 0; i < r.Length; i++)
                {
                    if (r[i] <= 0f || float.IsPositiveInfinity(r[i]) || s.held[i]) continue;
                    r[i] = MathF.Max(0f, r[i] - realDelta);
                }
            }
        }

        public void GroupChanged(AudioGroup group)
        {
            foreach (var s in _all)
            {
                if (group.mute)
                {
                    // Muting frees the voices, so unmuting brings nothing back, loops included.
                    StopVoices(s, group, all: false);
                    continue;
                }
                for (int i = 0; i < s.remaining.Length; i++)
                {
                    if (s.remaining[i] <= 0f || s.groups[i] != group) continue;
                    if (group.paused && !s.held[i])
                    {
                        s.held[i] = true;
                        _backend.Pause(s.handle, i);
                    }
                    else if (!group.paused && s.held[i])
                    {
                        s.held[i] = false;
                        _backend.Resume(s.handle, i);
                    }
                    // Reached for volume changes too, and for held voices, so they resume at the
                    // current volume.
                    _backend.SetVolume(s.handle, i, Effective(group, s.volumes[i]));
                }
            }
        }

        /// <summary>
        /// A null group is a real value, meaning played on no group, so a separate flag asks for
        /// every voice.
        /// </summary>
        private void StopVoices(Slot s, AudioGroup? group, bool all)
        {
            for (int i = 0; i < s.remaining.Length; i++)
            {
                if (s.remaining[i] <= 0f || (!all && s.groups[i] != group)) continue;
                s.remaining[i] = 0f;
                s.held[i] = false;
                s.groups[i] = null;
                _backend.Stop(s.handle, i);
            }
        }

        private static double UnixSeconds() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;

        /// <summary>
        /// Master 0.5, group 0.5 and own volume 0.8 give 0.2; without a group its factor is 1.
        /// </summary>
        private float Effective(AudioGroup? group, float volume) => _master * (group != null ? group.volume : 1f) * volume;

        private Slot SlotOf(AudioClip clip)
        {
            if (_slots.TryGetValue(clip, out var slot)) return slot;
            int n = clip.voices;
            slot = new Slot
            {
                clip = clip,
                remaining = new float[n],
                groups = new AudioGroup?[n],
                volumes = new float[n],
                held = new bool[n],
            };
            slot.handle = _backend.IsReady ? _backend.Load(clip) : 0;
            _slots.Add(clip, slot);
            _all.Add(slot);
            return slot;
        }
    }
}
