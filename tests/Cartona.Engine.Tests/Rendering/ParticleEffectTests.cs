/*
 * Checks the life of a particle effect: bursts, streams, stopping, the particle cap, allocation,
 * repeatability and motion. Make builds a seeded world with one effect set up from a named entry
 * in Looks and steps it once; tests then call Play and use Run to let time pass. Play emits the
 * burst itself, so particles can be inspected before any further step. Timings in the tests depend
 * on the lifetimes in Looks, so changing those can break the counts.
 */
using System.Numerics;
using Cartona.Engine.Rendering;

namespace Cartona.Engine.Tests.Render;

public class ParticleEffectTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Looks of the kinds content makes: a short burst, a tumbling cone of cubes, an endless stream, a soft swell.</summary>
    private static readonly Dictionary<string, ParticleSettings> Looks = new()
    {
        ["burst"] = new() { BurstCount = 24, Duration = 0.1f, MinSpeed = 2f, MaxSpeed = 4f, MinLifetime = 0.45f, MaxLifetime = 0.8f, Gravity = 0.4f, Drag = 2f },
        ["cubes"] = new()
        {
            BurstCount = 70, Duration = 0.1f, Shape = ParticleShape.Cone, Radius = 0.2f, ConeAngle = 35f, MinSpeed = 5f, MaxSpeed = 8f,
            MinLifetime = 1.6f, MaxLifetime = 2.6f, Gravity = 0.35f, Drag = 1.6f, Look = ParticleLook.Cube,
            Colors = new[] { new Color(1f, 0.55f, 0.6f), new Color(0.5f, 0.78f, 1f), new Color(1f, 0.86f, 0.4f) },
        },
        ["stream"] = new()
        {
            BurstCount = 0, EmissionRate = 14f, Loop = true, Duration = 1f, Shape = ParticleShape.Cone, Radius = 0.08f, ConeAngle = 18f,
            MinSpeed = 0.4f, MaxSpeed = 0.9f, MinLifetime = 1.1f, MaxLifetime = 1.7f, Gravity = -0.04f, Drag = 0.8f,
        },
        ["swell"] = new() { BurstCount = 16, Duration = 0.1f, Radius = 0.25f, MinLifetime = 0.4f, MaxLifetime = 0.7f, Gravity = -0.1f, Drag = 3f, StartSize = 0.35f, EndSize = 0.65f },
    };

    /// <summary>
    /// The object stands away from the origin, so a mix-up of local and world positions would show.
    /// Nothing plays yet, as PlayOnEnable is not set here.
    /// </summary>
    private static (World World, ParticleEffect Fx) Make(string look, int seed = 7)
    {
        var world = new World(new WorldOptions { Seed = seed });
        var o = world.CreateObject("Fx");
        o.Transform.Position = new Vector3(1f, 2f, 3f);
        var fx = o.AddComponent<ParticleEffect>();
        fx.Apply(Looks[look]);
        world.Step(Frame); // started
        return (world, fx);
    }

    /// <summary>
    /// Adds up float steps, so rounding can cost one frame more than seconds · 60.
    /// </summary>
    private static void Run(World w, float seconds) { for (float t = 0; t < seconds; t += Frame) w.Step(Frame); }

    [Theory]
    [InlineData("burst")]
    [InlineData("cubes")]
    [InlineData("swell")]
    public void A_burst_plays_until_its_last_particle_dies(string preset)
    {
        var (world, fx) = Make(preset);
        Assert.False(fx.IsPlaying);
        fx.Play();
        Assert.True(fx.IsPlaying);
        // Counted before any step: the whole burst exists as soon as Play returns.
        Assert.Equal(Math.Min(fx.BurstCount, fx.MaxParticles), fx.AliveCount);
        // Half the longest lifetime is past the 0.1 s duration but below the shortest lifetime of
        // these looks (for cubes, 1.3 against 1.6). The effect must still be playing because of
        // its live particles.
        Run(world, fx.MaxLifetime * 0.5f);
        Assert.True(fx.IsPlaying);
        Run(world, fx.MaxLifetime + 0.2f);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.AliveCount);
    }

    [Fact]
    public void Stop_ends_playing_at_once_and_lets_live_particles_finish()
    {
        var (world, fx) = Make("stream");
        fx.Play();
        Run(world, 1f);
        Assert.True(fx.IsPlaying);
        Assert.InRange(fx.AliveCount, 10, 16); // 14 a second, none old enough to die yet
        fx.Stop();
        Assert.False(fx.IsPlaying);
        int alive = fx.AliveCount;
        // The oldest particle is about 1.02 s old and none dies before 1.1 s, so an equal count
        // shows that emission has stopped.
        world.Step(Frame);
        Assert.Equal(alive, fx.AliveCount);
        Run(world, fx.MaxLifetime + 0.1f);
        Assert.Equal(0, fx.AliveCount);
    }

    [Fact]
    public void A_looping_effect_keeps_playing()
    {
        var (world, fx) = Make("stream");
        fx.Play();
        // Five times the one-second duration and well past the longest lifetime, so the particles
        // alive now were emitted in later rounds.
        Run(world, 5f);
        Assert.True(fx.IsPlaying);
        Assert.True(fx.AliveCount > 0);
    }

    [Fact]
    public void An_effect_built_hidden_allocates_nothing_when_it_first_shows_and_plays()
    {
        var world = new World(new WorldOptions { Seed = 3 });
        // The effect is set up and then hidden before the world's first step. With PlayOnEnable,
        // activating the object later starts it.
        ParticleEffect Hidden(string name)
        {
            var o = world.CreateObject(name);
            var fx = o.AddComponent<ParticleEffect>();
            fx.Apply(Looks["cubes"]);
            fx.PlayOnEnable = true;
            o.SetActive(false);
            return fx;
        }
        var first = Hidden("First");
        var second = Hidden("Second");
        world.Step(Frame);
        first.SceneObject.SetActive(true); // the first one shown fills the renderer's lists
        world.Step(Frame);

        // The measured span covers both the activation and the first frame, on this thread only.
        // Anything that allocates between the two readings fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        second.SceneObject.SetActive(true);
        world.Step(Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the effect really played, so the zero above is not the result of nothing
        // happening.
        Assert.Equal(70, second.AliveCount);
    }

    [Fact]
    public void The_pool_caps_the_particle_count_and_deactivation_clears_it()
    {
        var (world, fx) = Make("cubes");
        fx.MaxParticles = 10;
        fx.Play();
        // Two bursts of 70 ask for 140 particles, but the limit set after Apply holds them at 10.
        fx.Play();
        Assert.Equal(10, fx.AliveCount);
        fx.SceneObject.SetActive(false);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.AliveCount);
        // Stepping a world with a deactivated effect must not throw.
        world.Step(Frame);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Each call builds its own world, so the seed is the only thing that can differ between
        // two runs.
        Vector3[] Positions(int seed)
        {
            var (world, fx) = Make("cubes", seed);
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
        var (world, fx) = Make("burst");
        fx.Shape = ParticleShape.Sphere;
        fx.Radius = 0.5f;
        // With no starting speed and no drag, gravity alone moves the particles. The lifetime of 5
        // s outlasts the run, so index 0 still refers to the same particle afterwards.
        fx.MinSpeed = fx.MaxSpeed = 0f;
        fx.Drag = 0f;
        fx.Gravity = 1f;
        fx.MinLifetime = fx.MaxLifetime = 5f;
        fx.Play();
        foreach (var p in fx.Particles) Assert.True(Vector3.Distance(p.Position, new Vector3(1f, 2f, 3f)) <= 0.5f + 1e-4f);
        var before = fx.Particles[0].Position;
        // With g = 9.81 the exact fall is 4.905. Updating the speed before the position gives
        // about 4.99 after 60 steps and 5.15 after 61, and the range allows both.
        Run(world, 1f);
        // Semi-implicit Euler at 60 Hz: close to the exact fall of g·t²/2.
        Assert.InRange(before.Y - fx.Particles[0].Position.Y, 4.8f, 5.3f);
    }

    [Fact]
    public void Cone_particles_fly_within_the_cone_around_the_object_up_axis()
    {
        var (_, fx) = Make("cubes");
        fx.SceneObject.Transform.EulerAngles = new Vector3(90f, 0f, 0f); // up now points along +z
        // The angle is measured from the axis to the side of the cone, so the full opening is 40°.
        fx.ConeAngle = 20f;
        fx.Play();
        // For unit vectors the dot product is the cosine of the angle between them, so within 20°
        // it is at least about 0.94. The small allowance covers rounding. Velocities are read
        // right after Play, before gravity can bend them.
        float cos = MathF.Cos(20f * MathF.PI / 180f) - 1e-4f;
        var up = fx.SceneObject.Transform.Up;
        foreach (var p in fx.Particles) Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), up) >= cos);
    }
}
