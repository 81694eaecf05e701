namespace Lode
{
    /// <summary>
    /// The sound output a platform provides. The mixer (<see cref="Audio"/>) decides which voice of
    /// which clip plays, at what volume and pitch; the backend only makes it heard. Volumes passed in
    /// are final (master × group × play), 0 to 1. Every call comes from the main thread.
    /// </summary>
    public interface IAudioBackend
    {
        /// <summary>False when there is no device: the mixer then drops every play.</summary>
        bool IsReady { get; }

        /// <summary>Prepares a clip's voices; returns the handle the other calls take. Loading the same clip again returns the same handle.</summary>
        int Load(AudioClip clip);

        /// <summary>Starts voice <paramref name="voice"/> of a clip from its beginning (a voice still sounding restarts).</summary>
        void Play(int clip, int voice, float volume, float pitch, bool loop);

        void Stop(int clip, int voice);

        void SetVolume(int clip, int voice, float volume);

        void Pause(int clip, int voice);

        void Resume(int clip, int voice);
    }

    /// <summary>No device: nothing is heard and nothing is loaded.</summary>
    internal sealed class SilentAudioBackend : IAudioBackend
    {
        public bool IsReady => false;
        public int Load(AudioClip clip) => 0;
        public void Play(int clip, int voice, float volume, float pitch, bool loop) { }
        public void Stop(int clip, int voice) { }
        public void SetVolume(int clip, int voice, float volume) { }
        public void Pause(int clip, int voice) { }
        public void Resume(int clip, int voice) { }
    }
}
