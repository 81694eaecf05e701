using System;

namespace Lode
{
    /// <summary>
    /// A sound held in memory: mono 16-bit PCM at <see cref="frequency"/> samples a second, with how
    /// many copies of it may sound at once (<see cref="voices"/>) and the shortest time between two
    /// starts (<see cref="minInterval"/>). Clips are plain data: they outlive scenes and runs, and a
    /// backend loads each one once.
    /// </summary>
    public sealed class AudioClip
    {
        private readonly short[] _samples;

        public AudioClip(string name, short[] samples, int frequency, int voices = 1, float minInterval = 0f)
        {
            if (string.IsNullOrEmpty(name)) throw new ArgumentException("An audio clip needs a name", nameof(name));
            ArgumentNullException.ThrowIfNull(samples);
            if (samples.Length == 0) throw new ArgumentException($"Audio clip {name}: no samples", nameof(samples));
            if (frequency < 1000 || frequency > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), $"Audio clip {name}: a sample rate of {frequency} Hz");
            if (voices < 1 || voices > 32) throw new ArgumentOutOfRangeException(nameof(voices), $"Audio clip {name}: {voices} voices (1 to 32)");
            if (!(minInterval >= 0f)) throw new ArgumentOutOfRangeException(nameof(minInterval), $"Audio clip {name}: a minimum interval of {minInterval} s");
            this.name = name;
            _samples = samples;
            this.frequency = frequency;
            this.voices = voices;
            this.minInterval = minInterval;
        }

        public string name { get; }

        /// <summary>Samples a second.</summary>
        public int frequency { get; }

        /// <summary>How many plays of this clip may sound at the same time; a play beyond them is dropped.</summary>
        public int voices { get; }

        /// <summary>Seconds of real time that must pass between two starts; a play sooner is dropped.</summary>
        public float minInterval { get; }

        /// <summary>The PCM samples, one channel, full scale ±32767.</summary>
        public ReadOnlySpan<short> samples => _samples;

        public int sampleCount => _samples.Length;

        /// <summary>Seconds at pitch 1.</summary>
        public float length => _samples.Length / (float)frequency;

        public override string ToString() => name;
    }
}
