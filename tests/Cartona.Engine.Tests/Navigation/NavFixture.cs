/*
 * Builds small navigation worlds for the tests and advances them in steps of 1/60 s. Each builder
 * creates a scene object, places it and adds one navigation component; nothing is stepped here
 * until a test calls Step, Run or RunUntil. RunUntil drives the world until a condition holds, and
 * Arrived is the condition to hand it when an agent should reach its goal.
 */
using System.Numerics;
using Cartona.Engine.Navigation;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tests.Navigation;

/// <summary>Small floors, walls, obstacles and agents built straight into a world, x-z in metres.</summary>
internal static class NavFixture
{
    /// <summary>
    /// Step length in seconds. RunUntil divides its time limit by it, so 20 s allows about 1200
    /// frames.
    /// </summary>
    public const float Dt = 1f / 60f;

    public static World NewWorld(int budget = 100_000)
    {
        var world = new World();
        world.Navigation.ExpansionBudgetPerFrame = budget;
        return world;
    }

    /// <summary>
    /// Takes corners but stores centre and size: 0..12 by 0..6 becomes centre (6, y, 3) and size
    /// (12, 0, 6).
    /// </summary>
    public static SceneObject Floor(World w, float minX, float minZ, float maxX, float maxZ, float y = 0f)
    {
        var o = w.CreateObject("Floor");
        o.Transform.Position = new Vector3((minX + maxX) / 2, y, (minZ + maxZ) / 2);
        var s = o.AddComponent<NavSurface>();
        s.Size = new Vector3(maxX - minX, 0f, maxZ - minZ);
        return o;
    }

    /// <summary>
    /// The centre sits at y = 1 with a height of 2, so the wall stands from the floor at 0 up to 2
    /// m.
    /// </summary>
    public static SceneObject Wall(World w, float minX, float minZ, float maxX, float maxZ)
    {
        var o = w.CreateObject("Wall");
        o.Transform.Position = new Vector3((minX + maxX) / 2, 1f, (minZ + maxZ) / 2);
        var b = o.AddComponent<NavBlocker>();
        b.Size = new Vector3(maxX - minX, 2f, maxZ - minZ);
        return o;
    }

    public static NavObstacle Obstacle(World w, float x, float z, float sizeX, float sizeZ, bool active = true)
    {
        var o = w.CreateObject("Box");
        o.Transform.Position = new Vector3(x, 0.5f, z);
        var ob = o.AddComponent<NavObstacle>();
        ob.Size = new Vector3(sizeX, 1f, sizeZ);
        // Turned off before any step runs, so a test can bake the floor uncut and enable the
        // obstacle later.
        if (!active) ob.Enabled = false;
        return ob;
    }

    public static NavAgent Agent(World w, float x, float z, float speed = 3f, float accel = 20f,
        float stopping = 0f, ObstacleAvoidance avoidance = ObstacleAvoidance.None)
    {
        var o = w.CreateObject("Agent");
        o.Transform.Position = new Vector3(x, 0f, z);
        var a = o.AddComponent<NavAgent>();
        a.Speed = speed;
        a.Acceleration = accel;
        // 720° a second is 12° a frame, quick enough that turning matters little; a test about
        // turning sets its own value afterwards.
        a.AngularSpeed = 720f;
        a.StoppingDistance = stopping;
        a.ObstacleAvoidance = avoidance;
        return a;
    }

    public static Vector3 P(float x, float z) => new(x, 0f, z);

    /// <summary>The arrival test the workers use.</summary>
    public static bool Arrived(NavAgent a) =>
        a.IsActiveAndEnabled && !a.PathPending && a.RemainingDistance <= a.StoppingDistance
        && (!a.HasPath || a.Velocity == Vector3.Zero);

    /// <summary>Steps until the condition holds; false when time ran out.</summary>
    public static bool RunUntil(World w, Func<bool> condition, float maxSeconds = 20f, Action? eachFrame = null)
    {
        int frames = (int)(maxSeconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            // The step comes first, so the condition is not tested on the starting state, and the
            // callback also sees the frame that ends the run.
            w.Step(Dt);
            eachFrame?.Invoke();
            if (condition()) return true;
        }
        return false;
    }

    public static void Run(World w, int frames) { for (int i = 0; i < frames; i++) w.Step(Dt); }

    /// <summary>
    /// Distance over x and z only; a difference in height does not count.
    /// </summary>
    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
