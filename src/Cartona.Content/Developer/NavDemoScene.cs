/*
 * Build lays out a walled floor for agents to cross, with the house's corner at the origin, x
 * running from 0 to 16 and z from 0 to 12. The floor carries the navigation surface, walls block
 * it and boxes cut into it. Each agent pairs a NavAgent, which does the walking, with a Wanderer,
 * which gives it a new destination whenever it stands idle. Build and the Wanderers draw from the
 * same World.Random, so adding or reordering draws changes the later ones.
 */
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Navigation;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Cartona.Content.Developer;

/// <summary>
/// A small two-room house for looking at navigation: a floor, walls with two doors, a few carving
/// boxes (one of them sliding to and fro), and agents that walk between random points. The camera
/// looks down at it from the south.
/// </summary>
public static class NavDemoScene
{
    public const string SceneName = "NavDemo";
    private const float Width = 16f, Depth = 12f;

    public static void Register(World world) => world.Scenes.Register(SceneName, Build);

    private static void Build(World world)
    {
        var floorMat = new Material("Floor", Color.FromHex("#D9C7A3"));
        var wallMat = new Material("Wall", Color.FromHex("#F2EDE4"));
        var boxMat = new Material("Box", Color.FromHex("#B5835A"));
        var agentMat = new Material("Agent", Color.FromHex("#3E7CB1"));

        var cam = world.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(Width / 2, 15f, -3.5f);
        cam.Transform.LookAt(new Vector3(Width / 2, 0f, Depth / 2 - 0.5f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;

        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55f, 30f, 0f);
        sun.AddComponent<Light>();

        var floor = world.CreateObject("Floor");
        floor.Layer = Layers.Ground;
        // Centred half its thickness below zero, so the top face is at y = 0, the height used for
        // walls, boxes, agents and destinations.
        floor.Transform.Position = new Vector3(Width / 2, -0.05f, Depth / 2);
        floor.Transform.LocalScale = new Vector3(Width, 0.1f, Depth);
        floor.AddComponent<MeshRenderer>().Material = floorMat;
        var surface = floor.AddComponent<NavSurface>();
        surface.Size = Vector3.One; // the unit box under the object's scale: the top face is the floor

        // Outer walls, and one inner wall at x = 8 with two doors.
        Wall(world, wallMat, -0.1f, 0f, 0.1f, Depth);
        // Outer walls are 0.2 thick and centred on the floor's edge, so half of each stands over
        // the floor.
        Wall(world, wallMat, Width - 0.1f, 0f, Width + 0.1f, Depth);
        Wall(world, wallMat, 0f, -0.1f, Width, 0.1f);
        Wall(world, wallMat, 0f, Depth - 0.1f, Width, Depth + 0.1f);
        // The three pieces leave doors at z = 2.5 to 3.7 and 8.0 to 9.2, each 1.2 wide.
        Wall(world, wallMat, 7.9f, 0f, 8.1f, 2.5f);
        Wall(world, wallMat, 7.9f, 3.7f, 8.1f, 8.0f);
        Wall(world, wallMat, 7.9f, 9.2f, 8.1f, Depth);

        var rnd = world.Random;
        for (int i = 0; i < 7; i++)
        {
            var at = new Vector3(rnd.Range(1.5f, Width - 1.5f), 0f, rnd.Range(1.5f, Depth - 1.5f));
            // A centre between x = 6.8 and 9.2 moves east, so 7.0 becomes 9.5. The widest box
            // reaches about 0.85 from its centre when turned, so it stays off the inner wall
            // either way.
            if (MathF.Abs(at.X - 8f) < 1.2f) at.X += 2.5f; // keep the doors clear
            Box(world, boxMat, at, new Vector3(rnd.Range(0.5f, 1.2f), 0.7f, rnd.Range(0.5f, 1.2f)), rnd.Range(0f, 90f));
        }
        var slider = Box(world, boxMat, new Vector3(11.5f, 0f, 6f), new Vector3(0.8f, 0.8f, 0.8f), 0f);
        // Slider writes the position directly, bypassing Box's lift, so y = 0.4 here must be half
        // the box's height. The x of 11.5 above holds only until the first update.
        slider.AddComponent(new Slider { From = new Vector3(10.5f, 0.4f, 6f), To = new Vector3(14.5f, 0.4f, 6f), Period = 6f });

        for (int i = 0; i < 5; i++)
        {
            var o = world.CreateObject("Agent " + (i + 1));
            // Starts run from x = 1 to 5.8, so all agents begin in the room west of the inner
            // wall.
            var start = new Vector3(1f + i * 1.2f, 0f, 1f);
            o.Transform.Position = start;
            var a = o.AddComponent<NavAgent>();
            a.Speed = rnd.Range(1.8f, 3.2f);
            a.Acceleration = 8f;
            a.AngularSpeed = 360f;
            a.StoppingDistance = 0.1f;
            a.ObstacleAvoidance = i % 2 == 0 ? ObstacleAvoidance.High : ObstacleAvoidance.Medium;
            // Added after the NavAgent, which Wanderer requires when it starts.
            o.AddComponent(new Wanderer { Width = Width, Depth = Depth });

            var body = world.CreateObject("Body", o.Transform);
            body.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
            body.Transform.LocalScale = new Vector3(0.6f, 0.9f, 0.6f);
            body.AddComponent<MeshRenderer>().Mesh = Mesh.Capsule;
            body.GetComponent<MeshRenderer>()!.Material = agentMat;
            // Sits forward on +z, so the way the agent faces can be seen on an otherwise round
            // body.
            var nose = world.CreateObject("Nose", o.Transform);
            nose.Transform.LocalPosition = new Vector3(0f, 1.4f, 0.3f);
            nose.Transform.LocalScale = new Vector3(0.15f, 0.15f, 0.2f);
            nose.AddComponent<MeshRenderer>().Material = wallMat;
        }
    }

    /// <summary>
    /// Takes the wall's footprint as its low and high corners and turns it into a centre and a
    /// size: 7.9 to 8.1 becomes x = 8, width 0.2. Each maximum must exceed its minimum, or the
    /// scale turns zero or negative.
    /// </summary>
    private static void Wall(World world, Material mat, float minX, float minZ, float maxX, float maxZ)
    {
        var o = world.CreateObject("Wall");
        o.Tag = Tags.Wall;
        o.Transform.Position = new Vector3((minX + maxX) / 2, 0.6f, (minZ + maxZ) / 2);
        o.Transform.LocalScale = new Vector3(maxX - minX, 1.2f, maxZ - minZ);
        o.AddComponent<MeshRenderer>().Material = mat;
        o.AddComponent<NavBlocker>(); // a unit box under the object's scale
    }

    /// <summary>
    /// Here at is the point on the floor under the box's centre; half the height is added so the
    /// box rests on it. The object is returned so that a caller can add behaviour, as the sliding
    /// box does.
    /// </summary>
    private static SceneObject Box(World world, Material mat, Vector3 at, Vector3 size, float yaw)
    {
        var o = world.CreateObject("Box");
        o.Layer = Layers.Items;
        o.Transform.Position = at + new Vector3(0f, size.Y / 2, 0f);
        o.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>().Material = mat;
        o.AddComponent<NavObstacle>(); // unit box under the scale, carving
        return o;
    }

    /// <summary>Walks to a random walkable point, waits a moment on arrival, and picks the next.</summary>
    private sealed class Wanderer : Component
    {
        public float Width, Depth;
        private NavAgent _agent = null!;
        /// <summary>
        /// Starts at zero, so the first destination is chosen without a pause.
        /// </summary>
        private float _wait;

        protected override void OnStart() => _agent = SceneObject.RequireComponent<NavAgent>(typeof(Wanderer));

        protected override void OnUpdate()
        {
            // A pending path does not count as arrival, and an agent that still has a path must
            // also have come to rest.
            bool arrived = !_agent.PathPending && _agent.RemainingDistance <= _agent.StoppingDistance
                && (!_agent.HasPath || _agent.Velocity == Vector3.Zero);
            // Only an agent under way stops here. One with no path falls through even if it has
            // not arrived, so a failed route leads to a new target instead of leaving it stuck.
            if (!arrived && _agent.HasPath) return;
            _wait -= Time.DeltaTime;
            if (_wait > 0f) return;
            // Drawn when leaving, but counted down only at the next stop.
            _wait = World.Random.Range(0.3f, 1.5f);
            var r = World.Random;
            var target = new Vector3(r.Range(0.5f, Width - 0.5f), 0f, r.Range(0.5f, Depth - 0.5f));
            // The random point may lie in a wall or box, so it is moved to a walkable one within 2
            // units. If none is found, the raw point is used.
            if (World.Navigation.SamplePosition(target, 2f, out var onGrid)) target = onGrid;
            _agent.SetDestination(target);
        }
    }

    /// <summary>Slides its object between two points and back, so its cut moves with it.</summary>
    private sealed class Slider : Component
    {
        public Vector3 From, To;
        public float Period = 4f;
        private float _phase;

        protected override void OnUpdate()
        {
            // The remainder keeps the phase below 1 over long runs. Period must be above zero,
            // since dividing by zero would turn the phase into NaN for good.
            _phase = (_phase + Time.DeltaTime / Period) % 1f;
            // The cosine slows the box at both ends: phase 0 gives 0, 0.25 gives 0.5, 0.5 gives 1,
            // and then it returns. With a period of 6 it reaches To after 3 seconds.
            float t = 0.5f - 0.5f * MathF.Cos(_phase * MathF.PI * 2f);
            Transform.Position = Vector3.Lerp(From, To, t);
        }
    }
}
