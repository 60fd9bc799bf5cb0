using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Rendering;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the object's position in every direction.</summary>
    Point,
    /// <summary>From inside a sphere of <see cref="ParticleEffect.Radius"/>, flying outward.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleEffect.Radius"/>, flying within <see cref="ParticleEffect.ConeAngle"/> of the object's up axis.</summary>
    Cone,
}

/// <summary>How a particle is drawn.</summary>
public enum ParticleLook
{
    /// <summary>A soft round sprite facing the camera (puffs, smoke, sparkles).</summary>
    Billboard,
    /// <summary>A small tumbling flat cube (confetti, debris).</summary>
    Cube,
}

/// <summary>
/// Every value that makes an effect look the way it does, as one record content defines once and applies
/// to any number of effects (<see cref="ParticleEffect.Apply"/>). Defaults are the effect's own.
/// </summary>
public sealed record ParticleSettings
{
    public int BurstCount { get; init; } = 20;
    public float EmissionRate { get; init; }
    public float Duration { get; init; } = 1f;
    public bool Loop { get; init; }
    public Color[] Colors { get; init; } = { Color.White };
    public bool FadeOut { get; init; } = true;
    public float MinLifetime { get; init; } = 0.6f;
    public float MaxLifetime { get; init; } = 1f;
    public float MinSpeed { get; init; } = 1f;
    public float MaxSpeed { get; init; } = 3f;
    public float Gravity { get; init; }
    public float Drag { get; init; }
    public float StartSize { get; init; } = 0.15f;
    public float EndSize { get; init; } = 0.05f;
    public ParticleShape Shape { get; init; } = ParticleShape.Sphere;
    public float Radius { get; init; } = 0.1f;
    public float ConeAngle { get; init; } = 25f;
    public ParticleLook Look { get; init; } = ParticleLook.Billboard;
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public Color Color;
    /// <summary>Tumble angles in degrees (cubes) or roll (billboards).</summary>
    public Vector3 Spin;
    public Vector3 SpinSpeed;

    /// <summary>Age over lifetime, 0 at birth and 1 at death.</summary>
    public readonly float Progress => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// A particle effect simulated by the engine (so headless runs see the same state) in a pool made once.
/// <see cref="Play"/> bursts <see cref="BurstCount"/> particles and then emits <see cref="EmissionRate"/> per
/// second for <see cref="Duration"/> seconds (or until stopped when looping). The effect is playing until it
/// is stopped or, unlooped, until its emission time is over and its last particle died. Random values come
/// from the world's seeded random.
/// </summary>
public sealed class ParticleEffect : Component
{
    // Made with the effect, so an effect built hidden (a worker's sleepy puffs, the truck's confetti)
    // allocates nothing when it first shows mid-level.
    private Particle[] _pool = new Particle[DefaultMaxParticles];
    private int _alive;
    private bool _playing;
    private bool _emitting;
    private float _elapsed;
    private float _emitDebt;
    private const int DefaultMaxParticles = 128;
    private int _maxParticles = DefaultMaxParticles;

    /// <summary>Pool size; more particles than this are not spawned. Changing it takes effect at the next play.</summary>
    public int MaxParticles { get => _maxParticles; set => _maxParticles = Math.Clamp(value, 1, 4096); }

    public int BurstCount { get; set; } = 20;
    public float EmissionRate { get; set; }
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }

    /// <summary>Starts playing when the object becomes active.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Each particle takes one of these at random.</summary>
    public Color[] Colors { get; set; } = { Color.White };

    /// <summary>Fades a particle's alpha to zero over its life.</summary>
    public bool FadeOut { get; set; } = true;

    public float MinLifetime { get; set; } = 0.6f;
    public float MaxLifetime { get; set; } = 1f;
    public float MinSpeed { get; set; } = 1f;
    public float MaxSpeed { get; set; } = 3f;

    /// <summary>Multiple of 9.81 m/s² pulling down (negative floats upward).</summary>
    public float Gravity { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    public float StartSize { get; set; } = 0.15f;
    public float EndSize { get; set; } = 0.05f;

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    public float Radius { get; set; } = 0.1f;

    /// <summary>Half-angle in degrees of a cone emitter.</summary>
    public float ConeAngle { get; set; } = 25f;

    public ParticleLook Look { get; set; } = ParticleLook.Billboard;

    /// <summary>Playing: emitting, or unlooped particles still alive after the emission ended.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;
    public int AliveCount => _alive;

    /// <summary>The live particles, packed at the front of the pool.</summary>
    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, _alive);

    /// <summary>Size of a particle at its point of life.</summary>
    public float SizeAt(in Particle p) => StartSize + (EndSize - StartSize) * MathUtil.Clamp01(p.Progress);

    /// <summary>Colour of a particle at its point of life (alpha fades when <see cref="FadeOut"/>).</summary>
    public Color ColorAt(in Particle p)
    {
        if (!FadeOut) return p.Color;
        float t = MathUtil.Clamp01(p.Progress);
        // Hold full alpha for the first half, then ease out, so short bursts read clearly.
        float a = t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f;
        return p.Color with { A = p.Color.A * a * a * (3f - 2f * a) };
    }

    protected internal override void OnCreate() => EnsurePool();

    protected internal override void OnEnable()
    {
        World.Rendering.Register(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        World.Rendering.Unregister(this);
        _playing = false;
        _emitting = false;
        _alive = 0;
    }

    /// <summary>Starts (or restarts) emission; live particles carry on.</summary>
    public void Play()
    {
        EnsurePool();
        _playing = true;
        _emitting = true;
        _elapsed = 0f;
        _emitDebt = 0f;
        if (SceneObject.ActiveInHierarchy) Emit(BurstCount);
    }

    /// <summary>Stops emitting; particles already out finish their lives.</summary>
    public void Stop()
    {
        _playing = false;
        _emitting = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _alive = 0;

    /// <summary>Takes every look value from <paramref name="settings"/>; pool size and play-on-enable stay as they are.</summary>
    public void Apply(ParticleSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        BurstCount = settings.BurstCount; EmissionRate = settings.EmissionRate; Duration = settings.Duration; Loop = settings.Loop;
        // A copy, so an effect that recolours itself leaves the shared settings alone.
        Colors = settings.Colors is { Length: > 0 } c ? (Color[])c.Clone() : new[] { Color.White };
        FadeOut = settings.FadeOut;
        MinLifetime = settings.MinLifetime; MaxLifetime = settings.MaxLifetime;
        MinSpeed = settings.MinSpeed; MaxSpeed = settings.MaxSpeed;
        Gravity = settings.Gravity; Drag = settings.Drag;
        StartSize = settings.StartSize; EndSize = settings.EndSize;
        Shape = settings.Shape; Radius = settings.Radius; ConeAngle = settings.ConeAngle; Look = settings.Look;
    }

    protected internal override void OnUpdate() => Simulate(Time.DeltaTime);

    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        // Age and move the live ones; dead ones are replaced by the last live one so the pool stays packed.
        var g = new Vector3(0f, -9.81f * Gravity, 0f);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < _alive;)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _pool[i] = _pool[--_alive];
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Spin += p.SpinSpeed * dt;
            i++;
        }

        if (_emitting)
        {
            _elapsed += dt;
            if (EmissionRate > 0f)
            {
                _emitDebt += EmissionRate * dt;
                int n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
            if (_elapsed >= Duration)
            {
                if (Loop) { _elapsed -= Duration; if (BurstCount > 0) Emit(BurstCount); }
                else _emitting = false;
            }
        }
        if (_playing && !_emitting && _alive == 0) _playing = false;
    }

    private void EnsurePool()
    {
        if (_pool.Length != _maxParticles)
        {
            var next = new Particle[_maxParticles];
            _alive = Math.Min(_alive, next.Length);
            Array.Copy(_pool, next, Math.Min(_pool.Length, _alive));
            _pool = next;
        }
    }

    private void Emit(int count)
    {
        if (count <= 0) return;
        var rnd = World.Random;
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        var colors = Colors;
        for (int k = 0; k < count && _alive < _pool.Length; k++)
        {
            Vector3 local, dir;
            switch (Shape)
            {
                case ParticleShape.Point:
                    local = Vector3.Zero;
                    dir = RandomUnit(rnd);
                    break;
                case ParticleShape.Cone:
                {
                    float a = rnd.Range(0f, MathF.PI * 2f), r = Radius * MathF.Sqrt(rnd.Value());
                    local = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                    float tilt = ConeAngle * MathUtil.Deg2Rad * MathF.Sqrt(rnd.Value());
                    float yaw = rnd.Range(0f, MathF.PI * 2f);
                    dir = new Vector3(MathF.Sin(tilt) * MathF.Cos(yaw), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(yaw));
                    break;
                }
                default:
                    dir = RandomUnit(rnd);
                    local = dir * (Radius * MathF.Cbrt(rnd.Value()));
                    break;
            }
            ref var p = ref _pool[_alive++];
            p.Position = origin + Vector3.Transform(local, rot);
            p.Velocity = Vector3.Transform(dir, rot) * rnd.Range(MinSpeed, MaxSpeed);
            p.Age = 0f;
            p.Lifetime = MathF.Max(0.01f, rnd.Range(MinLifetime, MaxLifetime));
            p.Color = colors.Length == 0 ? Color.White : colors[rnd.Range(0, colors.Length)];
            p.Spin = new Vector3(rnd.Range(0f, 360f), rnd.Range(0f, 360f), rnd.Range(0f, 360f));
            p.SpinSpeed = Look == ParticleLook.Cube
                ? new Vector3(rnd.Range(-540f, 540f), rnd.Range(-360f, 360f), rnd.Range(-540f, 540f))
                : new Vector3(0f, 0f, rnd.Range(-90f, 90f));
        }
    }

    private static Vector3 RandomUnit(Time.SeededRandom rnd)
    {
        float z = rnd.Range(-1f, 1f), a = rnd.Range(0f, MathF.PI * 2f);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), z, s * MathF.Sin(a));
    }
}
