using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cartona.Engine;
using Cartona.Engine.Navigation;
using Cartona.Engine.Scenes;

namespace Cartona.Bench;

/// <summary>
/// Navigation at house scale: a 30 × 30 m house of nine rooms joined by doors, 200 carving boxes and
/// 50 agents, each sent to a random point once a second (staggered). One operation is one frame at
/// 60 frames per second; the world is warmed up for ten seconds first, so allocations show the steady state.
/// </summary>
public class NavigationBench : SteadyFramesBench
{
    protected override World Build() => NavigationHouse.Build(seed: 7, agents: 50, boxes: 200);
}

/// <summary>The benchmark's house, also usable from a quick console check.</summary>
public static class NavigationHouse
{
    public const float Size = 30f;

    public static World Build(int seed, int agents, int boxes)
    {
        var world = new World(new WorldOptions { Seed = seed });
        var rnd = world.Random;
        var floor = world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(Size / 2, 0, Size / 2);
        floor.AddComponent<NavSurface>().Size = new Vector3(Size, 0, Size);

        // Outer walls, then two interior walls each way with a 1.2 m door in every 10 m span.
        Wall(world, -0.1f, 0, 0.1f, Size); Wall(world, Size - 0.1f, 0, Size + 0.1f, Size);
        Wall(world, 0, -0.1f, Size, 0.1f); Wall(world, 0, Size - 0.1f, Size, Size + 0.1f);
        for (int k = 1; k <= 2; k++)
        {
            float at = k * 10f;
            for (int span = 0; span < 3; span++)
            {
                float s0 = span * 10f, door = s0 + 3f + span * 2f;
                Wall(world, at - 0.1f, s0, at + 0.1f, door);
                Wall(world, at - 0.1f, door + 1.2f, at + 0.1f, s0 + 10f);
                Wall(world, s0, at - 0.1f, door, at + 0.1f);
                Wall(world, door + 1.2f, at - 0.1f, s0 + 10f, at + 0.1f);
            }
        }

        for (int i = 0; i < boxes; i++)
        {
            var box = world.CreateObject("Box " + i);
            box.Transform.Position = new Vector3(rnd.Range(1f, Size - 1f), 0.4f, rnd.Range(1f, Size - 1f));
            box.Transform.EulerAngles = new Vector3(0, rnd.Range(0f, 90f), 0);
            var ob = box.AddComponent<NavObstacle>();
            ob.Size = new Vector3(rnd.Range(0.3f, 0.9f), 0.8f, rnd.Range(0.3f, 0.9f));
        }
        world.Navigation.Bake();

        for (int i = 0; i < agents; i++)
        {
            var o = world.CreateObject("Agent " + i);
            Vector3 p;
            int guard = 0;
            do p = new Vector3(rnd.Range(1f, Size - 1f), 0, rnd.Range(1f, Size - 1f));
            while (!world.Navigation.IsWalkable(p) && guard++ < 1000);
            o.Transform.Position = p;
            var a = o.AddComponent<NavAgent>();
            a.Speed = 3f;
            a.Acceleration = 10f;
            a.StoppingDistance = 0.2f;
            a.ObstacleAvoidance = ObstacleAvoidance.High;
            o.AddComponent(new Wanderer { Delay = i / (float)agents });
        }
        return world;
    }

    private static void Wall(World world, float minX, float minZ, float maxX, float maxZ)
    {
        var o = world.CreateObject("Wall");
        o.Transform.Position = new Vector3((minX + maxX) / 2, 1.25f, (minZ + maxZ) / 2);
        o.AddComponent<NavBlocker>().Size = new Vector3(maxX - minX, 2.5f, maxZ - minZ);
    }

    /// <summary>Sends its agent to a random point of the house once a second.</summary>
    private sealed class Wanderer : Component
    {
        public float Delay;
        private NavAgent _agent = null!;

        protected internal override void OnStart() => _agent = SceneObject.RequireComponent<NavAgent>(typeof(Wanderer));

        protected internal override void OnUpdate()
        {
            Delay -= Time.DeltaTime;
            if (Delay > 0f) return;
            Delay += 1f;
            var r = World.Random;
            _agent.SetDestination(new Vector3(r.Range(0.5f, Size - 0.5f), 0, r.Range(0.5f, Size - 0.5f)));
        }
    }
}
