using System.Collections.Generic;

namespace Lode
{
    /// <summary>One start of a sound, as the recording sink saw it.</summary>
    public readonly record struct PlayedSound(AudioClip Clip, float Volume, float Pitch, bool Loop, int Frame, double Time)
    {
        public string Name => Clip.name;
    }

    /// <summary>
    /// The headless platform's sound output: nothing is heard, every start is recorded in order with
    /// its frame and game time, and the voices that are stopped, paused or resumed are counted.
    /// </summary>
    public sealed class RecordingAudioBackend : IAudioBackend
    {
        private readonly List<AudioClip> _clips = new();
        private readonly Dictionary<AudioClip, int> _handles = new();
        // Room for a long level, so steady play does not grow the list.
        private readonly List<PlayedSound> _played = new(4096);

        public bool IsReady { get; set; } = true;

        public IReadOnlyList<PlayedSound> Played => _played;

        public int Stops { get; private set; }
        public int Pauses { get; private set; }
        public int Resumes { get; private set; }

        public void Clear() => _played.Clear();

        public int Load(AudioClip clip)
        {
            if (_handles.TryGetValue(clip, out int h)) return h;
            h = _clips.Count;
            _clips.Add(clip);
            _handles.Add(clip, h);
            return h;
        }

        public void Play(int clip, int voice, float volume, float pitch, bool loop)
            => _played.Add(new PlayedSound(_clips[clip], volume, pitch, loop, Lode.Time.frameCount, Lode.Time.timeAsDouble));

        public void Stop(int clip, int voice) => Stops++;

        public void SetVolume(int clip, int voice, float volume) { }

        public void Pause(int clip, int voice) => Pauses++;

        public void Resume(int clip, int voice) => Resumes++;
    }
}
