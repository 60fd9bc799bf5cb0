using System.Numerics;
using Cartona.Engine.Rendering;

namespace Cartona.Engine.Tests.Render;

public class ParticleEffectTests
{
    private const float Frame = 1f / 60f;

    private static (World World, ParticleEffect Fx) Make(ParticlePreset preset, int seed = 7)
    {
        var world = new World(new WorldOptions { Seed = seed });
        var o = world.CreateObject("Fx");
        o.Transform.Position = new Vector3(1f, 2f, 3f);
        var fx = o.AddComponent<ParticleEffect>();
        fx.ApplyPreset(preset);
        world.Step(Frame); // started
        return (world, fx);
    }

    private static void Run(World w, float seconds) { for (float t = 0; t < seconds; t += Frame) w.Step(Frame); }

    [Theory]
    [InlineData(ParticlePreset.Burst)]
    [InlineData(ParticlePreset.Confetti)]
    [InlineData(ParticlePreset.Puff)]
    public void A_burst_plays_until_its_last_particle_dies(ParticlePreset preset)
    {
        var (world, fx) = Make(preset);
        Assert.False(fx.IsPlaying);
        fx.Play();
        Assert.True(fx.IsPlaying);
        Assert.Equal(Math.Min(fx.BurstCount, fx.MaxParticles), fx.AliveCount);
        Run(world, fx.MaxLifetime * 0.5f);
        Assert.True(fx.IsPlaying);
        Run(world, fx.MaxLifetime + 0.2f);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.AliveCount);
    }

    [Fact]
    public void Stop_ends_playing_at_once_and_lets_live_particles_finish()
    {
        var (world, fx) = Make(ParticlePreset.Smoke);
        fx.Play();
        Run(world, 1f);
        Assert.True(fx.IsPlaying);
        Assert.InRange(fx.AliveCount, 10, 16); // 14 a second, none old enough to die yet
        fx.Stop();
        Assert.False(fx.IsPlaying);
        int alive = fx.AliveCount;
        world.Step(Frame);
        Assert.Equal(alive, fx.AliveCount);
        Run(world, fx.MaxLifetime + 0.1f);
        Assert.Equal(0, fx.AliveCount);
    }

    [Fact]
    public void A_looping_effect_keeps_playing()
    {
        var (world, fx) = Make(ParticlePreset.Smoke);
        fx.Play();
        Run(world, 5f);
        Assert.True(fx.IsPlaying);
        Assert.True(fx.AliveCount > 0);
    }

    [Fact]
    public void The_pool_caps_the_particle_count_and_deactivation_clears_it()
    {
        var (world, fx) = Make(ParticlePreset.Confetti);
        fx.MaxParticles = 10;
        fx.Play();
        fx.Play();
        Assert.Equal(10, fx.AliveCount);
        fx.SceneObject.SetActive(false);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.AliveCount);
        world.Step(Frame);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Vector3[] Positions(int seed)
        {
            var (world, fx) = Make(ParticlePreset.Confetti, seed);
            fx.Play();
            Run(world, 0.5f);
            return fx.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Positions(3), Positions(3));
        Assert.NotEqual(Positions(3), Positions(4));
    }

    [Fact]
    public void Particles_start_inside_the_shape_and_fall_under_gravity()
    {
        var (world, fx) = Make(ParticlePreset.Burst);
        fx.Shape = ParticleShape.Sphere;
        fx.Radius = 0.5f;
        fx.MinSpeed = fx.MaxSpeed = 0f;
        fx.Drag = 0f;
        fx.Gravity = 1f;
        fx.MinLifetime = fx.MaxLifetime = 5f;
        fx.Play();
        foreach (var p in fx.Particles) Assert.True(Vector3.Distance(p.Position, new Vector3(1f, 2f, 3f)) <= 0.5f + 1e-4f);
        var before = fx.Particles[0].Position;
        Run(world, 1f);
        // Semi-implicit Euler at 60 Hz: close to the exact fall of g·t²/2.
        Assert.InRange(before.Y - fx.Particles[0].Position.Y, 4.8f, 5.3f);
    }

    [Fact]
    public void Cone_particles_fly_within_the_cone_around_the_object_up_axis()
    {
        var (_, fx) = Make(ParticlePreset.Confetti);
        fx.SceneObject.Transform.EulerAngles = new Vector3(90f, 0f, 0f); // up now points along +z
        fx.ConeAngle = 20f;
        fx.Play();
        float cos = MathF.Cos(20f * MathF.PI / 180f) - 1e-4f;
        var up = fx.SceneObject.Transform.Up;
        foreach (var p in fx.Particles) Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), up) >= cos);
    }
}
