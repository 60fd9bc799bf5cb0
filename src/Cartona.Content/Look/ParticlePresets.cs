using Cartona.Engine.Rendering;

namespace Cartona.Content.Look;

/// <summary>The game's particle looks: a sparkle burst, confetti, a rising smoke stream and a soft puff.</summary>
public static class ParticlePresets
{
    /// <summary>Warm sparkles flying out and slowing (an item landing, a hint).</summary>
    public static readonly ParticleSettings Burst = new()
    {
        BurstCount = 24, Duration = 0.1f, Shape = ParticleShape.Sphere, Radius = 0.1f,
        MinSpeed = 2f, MaxSpeed = 4f, MinLifetime = 0.45f, MaxLifetime = 0.8f,
        Gravity = 0.4f, Drag = 2f, StartSize = 0.16f, EndSize = 0.02f,
        Colors = new[] { new Color(1f, 0.93f, 0.55f), new Color(1f, 0.8f, 0.45f), Color.White },
    };

    /// <summary>Tumbling paper squares shot upward (a level won, a customer pleased).</summary>
    public static readonly ParticleSettings Confetti = new()
    {
        BurstCount = 70, Duration = 0.1f, Shape = ParticleShape.Cone, Radius = 0.2f, ConeAngle = 35f,
        MinSpeed = 5f, MaxSpeed = 8f, MinLifetime = 1.6f, MaxLifetime = 2.6f,
        Gravity = 0.35f, Drag = 1.6f, StartSize = 0.14f, EndSize = 0.12f, Look = ParticleLook.Cube,
        Colors = new[]
        {
            new Color(1f, 0.55f, 0.6f), new Color(0.5f, 0.78f, 1f), new Color(1f, 0.86f, 0.4f),
            new Color(0.55f, 0.9f, 0.65f), new Color(0.8f, 0.62f, 1f),
        },
    };

    /// <summary>A gentle endless stream of grey puffs rising (a chimney, the truck's exhaust).</summary>
    public static readonly ParticleSettings Smoke = new()
    {
        BurstCount = 0, EmissionRate = 14f, Loop = true, Duration = 1f, Shape = ParticleShape.Cone,
        Radius = 0.08f, ConeAngle = 18f, MinSpeed = 0.4f, MaxSpeed = 0.9f, MinLifetime = 1.1f, MaxLifetime = 1.7f,
        Gravity = -0.04f, Drag = 0.8f, StartSize = 0.22f, EndSize = 0.75f,
        Colors = new[] { new Color(0.92f, 0.92f, 0.95f, 0.7f), new Color(0.82f, 0.83f, 0.88f, 0.6f) },
    };

    /// <summary>A soft white cloud that swells and fades (a worker appearing).</summary>
    public static readonly ParticleSettings Puff = new()
    {
        BurstCount = 16, Duration = 0.1f, Shape = ParticleShape.Sphere, Radius = 0.25f,
        MinSpeed = 0.8f, MaxSpeed = 1.8f, MinLifetime = 0.4f, MaxLifetime = 0.7f,
        Gravity = -0.1f, Drag = 3f, StartSize = 0.35f, EndSize = 0.65f,
        Colors = new[] { new Color(1f, 1f, 1f, 0.9f), new Color(0.93f, 0.95f, 1f, 0.85f) },
    };
}
