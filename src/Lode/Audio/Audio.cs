namespace Lode
{
    /// <summary>
    /// Plays clips through the platform's sound output. A play names the clip, the group it sounds
    /// on, its volume and its pitch (a rate: 2 is an octave up and half as long); it is dropped when
    /// the clip has no free voice, when it comes sooner than the clip's minimum interval after the
    /// last start, when its group is muted or paused, or when there is no device. Loops sound until
    /// stopped and go on across scene loads. The final volume of a sound is
    /// <see cref="masterVolume"/> × its group's volume × its own.
    /// </summary>
    public static class Audio
    {
        internal static AudioMixer Mixer => Engine.World.audio;

        /// <summary>Whether sounds are heard at all (false with no device: every play is dropped).</summary>
        public static bool deviceReady => Mixer.backend.IsReady;

        /// <summary>0 to 1, over every group.</summary>
        public static float masterVolume
        {
            get => Mixer.masterVolume;
            set => Mixer.masterVolume = value;
        }

        /// <summary>
        /// Writes a log line for every sound that starts (its name, final volume, pitch and Unix time),
        /// and for every play a muted group drops.
        /// </summary>
        public static bool logPlays
        {
            get => Mixer.logPlays;
            set => Mixer.logPlays = value;
        }

        /// <summary>Loads the clip now, so its first play does not.</summary>
        public static void Load(AudioClip clip) => Mixer.Load(clip);

        /// <summary>Starts the clip once; false when the play was dropped.</summary>
        public static bool Play(AudioClip clip, AudioGroup? group = null, float volume = 1f, float pitch = 1f)
            => Mixer.Play(clip, group, volume, pitch, loop: false);

        /// <summary>Starts the clip looping; false when the play was dropped.</summary>
        public static bool PlayLoop(AudioClip clip, AudioGroup? group = null, float volume = 1f)
            => Mixer.Play(clip, group, volume, 1f, loop: true);

        /// <summary>Whether any voice of the clip is sounding (a paused one counts).</summary>
        public static bool IsPlaying(AudioClip clip) => Mixer.IsPlaying(clip);

        /// <summary>How many voices of the clip are sounding.</summary>
        public static int PlayingVoices(AudioClip clip) => Mixer.PlayingVoices(clip);

        /// <summary>Stops every voice of the clip.</summary>
        public static void Stop(AudioClip clip) => Mixer.Stop(clip);

        public static void StopAll() => Mixer.StopAll();
    }
}
