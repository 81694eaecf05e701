using System;
using System.Buffers;
using System.Numerics;

namespace Lode
{
    /// <summary>One live particle, in world space.</summary>
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
        public Color color;
        public float size;

        /// <summary>The colour it was born with (one of the system's colours, or its start colour).</summary>
        public Color tint;

        /// <summary>Tumbling pieces: the axis the piece turns about (zero for a square facing the camera), its angle and speed in radians.</summary>
        public Vector3 spinAxis;
        public float spinAngle;
        public float spinSpeed;

        /// <summary>0 at birth, 1 at death.</summary>
        public readonly float normalizedAge => lifetime > 0 ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
    }

    /// <summary>
    /// Simple particles: a burst at <see cref="Play"/> and/or a stream for <see cref="duration"/>
    /// seconds, each flying out from the object's position in a cone around its up axis, pulled
    /// down by gravity, fading from the start colour to the end colour and size. Simulated in the
    /// update phase in game time, so it runs the same headless; the backend draws
    /// <see cref="particles"/>. Live particles sit in a buffer borrowed from a shared pool while the
    /// system plays and given back when it falls idle, so bursts in play allocate nothing once the
    /// pool holds as many buffers as systems play at once.
    /// </summary>
    public class ParticleSystem : Behaviour
    {
        /// <summary>Particles emitted at once when playing starts.</summary>
        public int burstCount = 20;

        /// <summary>Particles per second while the stream runs.</summary>
        public float emissionRate;

        /// <summary>Seconds the stream runs after Play.</summary>
        public float duration = 1f;
        public bool loop;
        public bool playOnAwake;

        public float startLifetime = 1f;

        /// <summary>Random spread of each particle's lifetime, as a fraction (0.2 = ±20%).</summary>
        public float lifetimeVariation = 0.2f;
        public float startSpeed = 5f;
        public float speedVariation = 0.3f;

        /// <summary>Half-angle of the emission cone around the up axis, in degrees (180 = every way).</summary>
        public float spreadAngle = 30f;

        /// <summary>Multiplier of the standard gravity of 9.81 m/s² down.</summary>
        public float gravityModifier = 1f;
        public Color startColor = Color.white;
        public Color endColor = new(1, 1, 1, 0);
        public float startSize = 0.2f;
        public float endSize = 0.05f;

        /// <summary>When set, each particle takes one of these at random for its life; its alpha still goes from the start colour's to the end colour's.</summary>
        public Color[] colors = Array.Empty<Color>();

        /// <summary>Air resistance: the fraction of its speed a particle loses each second, so light pieces drift down slowly.</summary>
        public float drag;

        /// <summary>Largest tumbling speed in degrees a second; each piece turns about its own random axis. 0 draws squares facing the camera.</summary>
        public float spin;
        public int maxParticles = 500;

        /// <summary>Seed of this system's own random numbers, mixed with the object's id so copies differ (game randomness stays untouched).</summary>
        public int randomSeed = 1;

        public const float StandardGravity = 9.81f;

        private const int FirstBuffer = 32;

        [NonSerialized] private Particle[] _particles = Array.Empty<Particle>();
        [NonSerialized] private int _count;
        [NonSerialized] private uint _random;
        [NonSerialized] private bool _playing;
        [NonSerialized] private float _playTime;
        [NonSerialized] private float _emitDebt;

        /// <summary>True from Play until Stop, or until the emission is over and the last particle has died.</summary>
        public bool isPlaying => _playing;

        /// <summary>True while new particles may still come.</summary>
        public bool isEmitting => _playing && (loop || _playTime < duration);

        public int particleCount => _count;

        /// <summary>The live particles, in world space (valid until the system next changes).</summary>
        public ReadOnlySpan<Particle> particles => new(_particles, 0, _count);

        protected internal override void Awake()
        {
            if (playOnAwake) Play();
        }

        /// <summary>Starts (again): emits the burst now and runs the stream from the beginning.</summary>
        public void Play()
        {
            _playing = true;
            _playTime = 0f;
            _emitDebt = 0f;
            Emit(burstCount);
        }

        /// <summary>Stops emitting; the particles already out live their lives.</summary>
        public void Stop() => _playing = false;

        /// <summary>Removes every live particle.</summary>
        public void Clear()
        {
            _count = 0;
            if (!_playing) GiveBackBuffer();
        }

        /// <summary>Emits <paramref name="count"/> particles now.</summary>
        public void Emit(int count)
        {
            var origin = transform.position;
            var rot = transform.rotation;
            for (int i = 0; i < count && _count < maxParticles; i++)
            {
                var dir = Vector3.Transform(RandomConeDirection(), rot);
                float speed = startSpeed * (1f + Spread(speedVariation));
                float life = MathF.Max(0.01f, startLifetime * (1f + Spread(lifetimeVariation)));
                var tint = colors.Length > 0 ? colors[Math.Min(colors.Length - 1, (int)(NextRandom() * colors.Length))] : startColor;
                var p = new Particle { position = origin, velocity = dir * speed, lifetime = life, color = tint, tint = tint, size = startSize };
                if (spin > 0f)
                {
                    p.spinAxis = RandomUnit();
                    p.spinAngle = NextRandom() * MathF.PI * 2f;
                    p.spinSpeed = spin * Quaternions.Deg2Rad * (0.5f + 0.5f * NextRandom()) * (NextRandom() < 0.5f ? -1f : 1f);
                }
                if (_count == _particles.Length) GrowBuffer();
                _particles[_count++] = p;
            }
        }

        private void GrowBuffer()
        {
            var bigger = ArrayPool<Particle>.Shared.Rent(Math.Max(FirstBuffer, _particles.Length * 2));
            Array.Copy(_particles, bigger, _count);
            GiveBackBuffer();
            _particles = bigger;
        }

        private void GiveBackBuffer()
        {
            if (_particles.Length > 0) ArrayPool<Particle>.Shared.Return(_particles);
            _particles = Array.Empty<Particle>();
        }

        private float Spread(float fraction) => fraction * (NextRandom() * 2f - 1f);

        /// <summary>The system's own numbers in [0, 1): xorshift, seeded from the seed and the object's id.</summary>
        private float NextRandom()
        {
            if (_random == 0) _random = unchecked((uint)(randomSeed * 486187739 + instanceId)) | 1u;
            uint x = _random;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            _random = x;
            return (x >> 8) * (1f / (1 << 24));
        }

        /// <summary>A unit vector within the cone around +y.</summary>
        private Vector3 RandomConeDirection()
        {
            float cosMax = MathF.Cos(Math.Clamp(spreadAngle, 0f, 180f) * Quaternions.Deg2Rad);
            float cos = 1f - NextRandom() * (1f - cosMax);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float phi = NextRandom() * MathF.PI * 2f;
            return new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
        }

        private Vector3 RandomUnit()
        {
            float z = NextRandom() * 2f - 1f;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            float phi = NextRandom() * MathF.PI * 2f;
            return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        }

        protected internal override void Update() => Simulate(Time.deltaTime);

        /// <summary>Moves the system on by <paramref name="dt"/> seconds: stream, ageing, motion.</summary>
        public void Simulate(float dt)
        {
            if (dt <= 0f) return;
            if (isEmitting && emissionRate > 0f)
            {
                float streamTime = loop ? dt : MathF.Min(dt, MathF.Max(0f, duration - _playTime));
                _emitDebt += streamTime * emissionRate;
                int n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
            _playTime += dt;

            var gravity = new Vector3(0, -StandardGravity * gravityModifier, 0);
            float keep = MathF.Max(0f, 1f - drag * dt);
            bool tinted = colors.Length > 0;
            // Kept in birth order: the survivors move down over the dead. Worked in place, and moved only
            // past a dead one: a crowd digging keeps hundreds alive, each some ninety bytes.
            int kept = 0;
            for (int i = 0; i < _count; i++)
            {
                ref var p = ref _particles[i];
                p.age += dt;
                if (p.age >= p.lifetime) continue;
                p.velocity = (p.velocity + gravity * dt) * keep;
                p.position += p.velocity * dt;
                p.spinAngle += p.spinSpeed * dt;
                float t = p.normalizedAge;
                if (tinted)
                {
                    p.color = p.tint;
                    p.color.a = p.tint.a * (startColor.a + (endColor.a - startColor.a) * t);
                }
                else p.color = Color.Lerp(startColor, endColor, t);
                p.size = startSize + (endSize - startSize) * t;
                if (kept != i) _particles[kept] = p;
                kept++;
            }
            _count = kept;
            if (_playing && !isEmitting && _count == 0) _playing = false;
            if (!_playing && _count == 0) GiveBackBuffer();
        }

        protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Current.particleSystems, this);

        protected internal override void OnDisable() => RenderWorld.Remove(RenderWorld.Current.particleSystems, this);

        protected internal override void OnDestroy()
        {
            _count = 0;
            GiveBackBuffer();
        }
    }
}
