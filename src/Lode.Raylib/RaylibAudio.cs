using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lode.Raylib
{
    /// <summary>
    /// Sound through raylib's audio device. A one-shot voice is a raylib sound (the clip's first voice)
    /// or an alias of it (the others), so voices share one copy of the samples. Loops are mixed into one
    /// float stream by raylib's audio thread from their own copy of the samples, so they go on without
    /// gaps whatever the frame loop does. With no device everything is dropped and one line says so.
    /// </summary>
    internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
    {
        private const int StreamRate = 44100;
        private const int MaxLoops = 8;

        private struct LoopVoice
        {
            public short* data;
            public int length;
            public double position;
            public double step;
            public float volume;
            public int handle;
            public int voice;
            public int state; // 0 free, 1 sounding, 2 held
        }

        // The audio thread reads these while it mixes; the main thread changes them under the lock.
        private static readonly object s_lock = new();
        private static readonly LoopVoice[] s_loops = new LoopVoice[MaxLoops];

        private readonly bool _ready;
        private readonly List<Sound[]> _sounds = new();
        private readonly List<bool[]> _looping = new();
        private readonly List<AudioClip> _clips = new();
        private readonly List<IntPtr> _loopCopies = new();
        private readonly Dictionary<AudioClip, int> _handles = new();
        private AudioStream _loopStream;
        private bool _disposed;

        public RaylibAudio()
        {
            QuietAlsa();
            RL.InitAudioDevice();
            _ready = RL.IsAudioDeviceReady();
            if (!_ready) return;
            _loopStream = RL.LoadAudioStream(StreamRate, 32, 1);
            RL.SetAudioStreamCallback(_loopStream, &MixLoops);
            RL.PlayAudioStream(_loopStream);
        }

        public bool IsReady => _ready && !_disposed;

        /// <summary>The one line that says a device could not be opened (the opener logs it where it belongs).</summary>
        public const string NoDevice = "No audio device could be opened: the game plays without sound";

        [DllImport("libasound.so.2")]
        private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

        /// <summary>
        /// ALSA writes every failed device probe to standard error itself (a machine with no sound card
        /// gets dozens of lines); the one line of our own says all that matters.
        /// </summary>
        private static void QuietAlsa()
        {
            if (!OperatingSystem.IsLinux()) return;
            try { snd_lib_error_set_handler(&IgnoreAlsaError); }
            catch (DllNotFoundException)
            {
                // No ALSA library: it cannot print either.
            }
        }

        // ALSA's handler is variadic; the fixed arguments are all it needs to receive to do nothing.
        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

        public int Load(AudioClip clip)
        {
            if (_handles.TryGetValue(clip, out int known)) return known;
            var voices = new Sound[clip.voices];
            fixed (short* samples = clip.samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.sampleCount,
                    SampleRate = (uint)clip.frequency,
                    SampleSize = 16,
                    Channels = 1,
                    Data = samples,
                };
                // raylib copies the samples, so the clip's array need not stay pinned.
                voices[0] = RL.LoadSoundFromWave(wave);
            }
            if (!RL.IsSoundValid(voices[0])) throw new InvalidOperationException($"raylib could not load the sound {clip.name}");
            for (int i = 1; i < voices.Length; i++) voices[i] = RL.LoadSoundAlias(voices[0]);
            int handle = _sounds.Count;
            _sounds.Add(voices);
            _looping.Add(new bool[voices.Length]);
            _clips.Add(clip);
            _loopCopies.Add(IntPtr.Zero);
            _handles.Add(clip, handle);
            return handle;
        }

        public void Play(int clip, int voice, float volume, float pitch, bool loop)
        {
            if (!IsReady) return;
            if (_looping[clip][voice]) StopLoop(clip, voice);
            if (loop)
            {
                StartLoop(clip, voice, volume, pitch);
                return;
            }
            var s = _sounds[clip][voice];
            RL.SetSoundVolume(s, volume);
            RL.SetSoundPitch(s, pitch);
            RL.PlaySound(s);
        }

        public void Stop(int clip, int voice)
        {
            if (!IsReady) return;
            if (_looping[clip][voice]) StopLoop(clip, voice);
            else RL.StopSound(_sounds[clip][voice]);
        }

        public void SetVolume(int clip, int voice, float volume)
        {
            if (!IsReady) return;
            if (_looping[clip][voice]) WithLoop(clip, voice, (ref LoopVoice l) => l.volume = volume);
            else RL.SetSoundVolume(_sounds[clip][voice], volume);
        }

        public void Pause(int clip, int voice)
        {
            if (!IsReady) return;
            if (_looping[clip][voice]) WithLoop(clip, voice, static (ref LoopVoice l) => l.state = 2);
            else RL.PauseSound(_sounds[clip][voice]);
        }

        public void Resume(int clip, int voice)
        {
            if (!IsReady) return;
            if (_looping[clip][voice]) WithLoop(clip, voice, static (ref LoopVoice l) => l.state = 1);
            else RL.ResumeSound(_sounds[clip][voice]);
        }

        private delegate void LoopChange(ref LoopVoice loop);

        private static void WithLoop(int clip, int voice, LoopChange change)
        {
            lock (s_lock)
            {
                for (int i = 0; i < MaxLoops; i++)
                    if (s_loops[i].state != 0 && s_loops[i].handle == clip && s_loops[i].voice == voice) change(ref s_loops[i]);
            }
        }

        private void StartLoop(int clip, int voice, float volume, float pitch)
        {
            var source = _clips[clip];
            if (_loopCopies[clip] == IntPtr.Zero)
            {
                var copy = (short*)NativeMemory.Alloc((nuint)source.sampleCount, sizeof(short));
                source.samples.CopyTo(new Span<short>(copy, source.sampleCount));
                _loopCopies[clip] = (IntPtr)copy;
            }
            lock (s_lock)
            {
                int free = -1;
                for (int i = 0; i < MaxLoops && free < 0; i++) if (s_loops[i].state == 0) free = i;
                if (free < 0)
                {
                    Log.Error($"More than {MaxLoops} loops at once: {source.name} is not played");
                    return;
                }
                s_loops[free] = new LoopVoice
                {
                    data = (short*)_loopCopies[clip],
                    length = source.sampleCount,
                    position = 0,
                    step = (double)source.frequency / StreamRate * pitch,
                    volume = volume,
                    handle = clip,
                    voice = voice,
                    state = 1,
                };
            }
            _looping[clip][voice] = true;
        }

        private void StopLoop(int clip, int voice)
        {
            WithLoop(clip, voice, static (ref LoopVoice l) => l.state = 0);
            _looping[clip][voice] = false;
        }

        // Runs on raylib's audio thread: it must not throw and must not wait long.
        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        private static void MixLoops(void* buffer, uint frames)
        {
            var output = new Span<float>(buffer, (int)frames);
            output.Clear();
            lock (s_lock)
            {
                for (int v = 0; v < MaxLoops; v++)
                {
                    ref var l = ref s_loops[v];
                    if (l.state != 1 || l.length == 0) continue;
                    double pos = l.position;
                    float gain = l.volume / 32768f;
                    for (int i = 0; i < output.Length; i++)
                    {
                        int a = (int)pos;
                        int b = a + 1 == l.length ? 0 : a + 1;
                        float frac = (float)(pos - a);
                        output[i] += (l.data[a] + (l.data[b] - l.data[a]) * frac) * gain;
                        pos += l.step;
                        if (pos >= l.length) pos -= l.length;
                    }
                    l.position = pos;
                }
            }
            for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            if (!_ready) return;
            lock (s_lock)
            {
                for (int i = 0; i < MaxLoops; i++) s_loops[i] = default;
            }
            RL.StopAudioStream(_loopStream);
            RL.UnloadAudioStream(_loopStream);
            foreach (var voices in _sounds)
            {
                for (int i = voices.Length - 1; i >= 1; i--) RL.UnloadSoundAlias(voices[i]);
                RL.UnloadSound(voices[0]);
            }
            RL.CloseAudioDevice();
            foreach (var p in _loopCopies) if (p != IntPtr.Zero) NativeMemory.Free((void*)p);
        }
    }
}
