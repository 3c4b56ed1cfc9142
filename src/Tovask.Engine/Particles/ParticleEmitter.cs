using System.Numerics;

namespace tovask.Engine.Particles;

/// <summary>
/// The simulation of a small particle effect: emission over a cycle of <see cref="Duration"/> seconds (looping or
/// not), bursts, gravity, colour and size over life. <see cref="Simulate"/> advances it; it draws nothing itself.
/// Deterministic for a given <see cref="Seed"/>. Main thread only.
/// </summary>
public sealed class ParticleEmitter
{
    // Made with the type (the first emitter), not at the first play.
    private static readonly Comparison<ParticleBurst> ByTime;

    private readonly List<Particle> _particles = new();
    private Random _random;
    private float _cycleTime;
    private float _emitCarry;
    private int _nextBurst;
    private int _seed;

    static ParticleEmitter()
    {
        ByTime = static (a, b) => a.Time.CompareTo(b.Time);
    }

    public ParticleEmitter(int seed = 1)
    {
        _seed = seed;
        _random = new Random(seed);
    }

    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = new Random(value);
        }
    }

    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public float StartDelay { get; set; }
    public float LifetimeMin { get; set; } = 0.6f;
    public float LifetimeMax { get; set; } = 1f;

    /// <summary>Multiplies every start lifetime (and is counted in the completion estimate).</summary>
    public float StartLifetimeMultiplier { get; set; } = 1f;

    public float SpeedMin { get; set; } = 100f;
    public float SpeedMax { get; set; } = 200f;
    public float SizeMin { get; set; } = 8f;
    public float SizeMax { get; set; } = 16f;

    /// <summary>Size at the end of life as a fraction of the start size.</summary>
    public float EndSize { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>Acceleration in units per second squared (y up: negative falls).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Direction of emission in degrees (0: right, 90: up) and the spread around it.</summary>
    public float Direction { get; set; } = 90f;

    public float Spread { get; set; } = 360f;

    /// <summary>Radius of the disc particles start in.</summary>
    public float Radius { get; set; }

    public float RatePerSecond { get; set; }
    public List<ParticleBurst> Bursts { get; } = new();
    public int MaxParticles { get; set; } = 500;
    public float SimulationSpeed { get; set; } = 1f;
    public bool UseUnscaledTime { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Circle;

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsEmitting { get; private set; }

    /// <summary>Seconds into the current cycle (the start delay counted first).</summary>
    public float Time => _cycleTime;

    public int ParticleCount => _particles.Count;
    public IReadOnlyList<Particle> Live => _particles;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsAlive => IsEmitting || _particles.Count > 0;

    public void Play()
    {
        if (IsPaused)
        {
            IsPaused = false;
            return;
        }
        if (IsEmitting)
        {
            return;
        }

        IsPlaying = true;
        IsEmitting = true;
        ReserveBursts();
        Bursts.Sort(ByTime);
        _cycleTime = -StartDelay;
        _emitCarry = 0;
        _nextBurst = 0;
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            IsPaused = true;
        }
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        IsPaused = false;
        if (clear)
        {
            Clear();
        }

        if (_particles.Count == 0)
        {
            IsPlaying = false;
        }
    }

    public void Clear() => _particles.Clear();

    /// <summary>Makes room at once for what one cycle's bursts put out (up to <see cref="MaxParticles"/>), so a play's
    /// bursts do not grow the particle list step by step. A play does it; an emitter kept for later plays can do it
    /// ahead.</summary>
    public void ReserveBursts()
    {
        var count = _particles.Count;
        foreach (var burst in Bursts)
        {
            count += Math.Max(0, burst.Count);
        }

        count = Math.Min(count, MaxParticles);
        if (_particles.Capacity < count)
        {
            _particles.Capacity = count;
        }
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (times <see cref="SimulationSpeed"/>).</summary>
    public void Simulate(float deltaTime)
    {
        if (!IsPlaying || IsPaused || deltaTime <= 0)
        {
            return;
        }

        float dt = deltaTime * SimulationSpeed;
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            _particles[i] = p;
        }
        if (IsEmitting)
        {
            Emit(dt);
        }

        if (!IsEmitting && _particles.Count == 0)
        {
            IsPlaying = false;
        }
    }

    /// <summary>A bound on how long one non-looping play lasts, for completion waits.</summary>
    public float ApproximateDuration => Duration / Math.Max(SimulationSpeed, 0.0001f) + StartLifetimeMultiplier + 0.05f;

    private void Emit(float dt)
    {
        float before = _cycleTime;
        _cycleTime += dt;
        if (_cycleTime < 0)
        {
            return;
        }

        float from = Math.Max(0, before);
        float to = Loop ? _cycleTime : Math.Min(_cycleTime, Duration);

        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= to)
        {
            // Each burst fires once per cycle: the index moves past it.
            Spawn(Bursts[_nextBurst].Count);
            _nextBurst++;
        }
        if (RatePerSecond > 0)
        {
            _emitCarry += (to - from) * RatePerSecond;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            Spawn(n);
        }
        if (_cycleTime >= Duration)
        {
            if (Loop)
            {
                _cycleTime -= Duration;
                _nextBurst = 0;
            }
            else
            {
                IsEmitting = false;
            }
        }
    }

    private void Spawn(int count)
    {
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            float angle = (Direction + (float)(_random.NextDouble() - 0.5) * Spread) * MathF.PI / 180f;
            float speed = Lerp(SpeedMin, SpeedMax, (float)_random.NextDouble());
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            float r = Radius * MathF.Sqrt((float)_random.NextDouble());
            _particles.Add(new Particle
            {
                Position = dir * r,
                Velocity = dir * speed,
                Lifetime = Lerp(LifetimeMin, LifetimeMax, (float)_random.NextDouble()) * StartLifetimeMultiplier,
                StartSize = Lerp(SizeMin, SizeMax, (float)_random.NextDouble()),
                Rotation = (float)_random.NextDouble() * 360f,
                Spin = ((float)_random.NextDouble() - 0.5f) * 360f,
            });
        }
    }

    /// <summary>The drawn size of <paramref name="p"/> now.</summary>
    public float SizeOf(in Particle p) => p.StartSize * Lerp(1f, EndSize, p.Progress);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
