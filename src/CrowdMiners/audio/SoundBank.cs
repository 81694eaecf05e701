using System.Threading.Tasks;

namespace CodeBase.Sounds
{
    /// <summary>
    /// The clips of every <see cref="SoundId"/>, made once per process on a worker thread so start-up
    /// never waits for them; until they are ready the game is simply quiet.
    /// </summary>
    public static class SoundBank
    {
        private static Task<AudioClip[]>? s_making;

        /// <summary>Starts making the clips (once; later calls keep the first maker).</summary>
        public static void Begin(Func<AudioClip[]> make)
        {
            if (s_making != null) return;
            s_making = Task.Run(() =>
            {
                var clips = make();
                int n = Enum.GetValues<SoundId>().Length;
                if (clips.Length != n) throw new InvalidOperationException($"The sound maker gave {clips.Length} clips for {n} sounds");
                return clips;
            });
        }

        /// <summary>Whether the clips are made. A maker that failed says so in the log once, and the game stays quiet.</summary>
        public static bool IsReady
        {
            get
            {
                var making = s_making;
                if (making == null || !making.IsCompleted) return false;
                if (making.IsCompletedSuccessfully) return true;
                if (!s_failureLogged)
                {
                    s_failureLogged = true;
                    Log.Error("The game's sounds could not be made: " + making.Exception?.GetBaseException());
                }
                return false;
            }
        }

        private static bool s_failureLogged;

        /// <summary>The clip of a sound, or null while the clips are not ready.</summary>
        public static AudioClip? Get(SoundId id) => IsReady ? s_making!.Result[(int)id] : null;

        /// <summary>Blocks until the clips are made. For tests and tools only: a frame never waits here.</summary>
        public static void WaitUntilReady(TimeSpan timeout)
        {
            if (s_making == null) throw new InvalidOperationException("No sounds are being made: SoundBank.Begin was not called");
            if (!s_making.Wait(timeout)) throw new TimeoutException($"The game's sounds were not made within {timeout.TotalSeconds} s");
        }
    }
}
