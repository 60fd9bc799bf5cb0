using System.Numerics;
using Cartona.Content.Scenes;
using Cartona.Content.Sounds;
using Cartona.Engine;
using Cartona.Engine.Animation;
using Cartona.Engine.Audio;
using Cartona.Engine.Navigation;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Zemko.Cartona;

namespace Cartona.Content.Loading;

/// <summary>Where the truck's parts sit in its own frame (x right, z forward from the middle of the cargo box).</summary>
public static class TruckFrame
{
    /// <summary>The ramp's foot: where the workers hand in the furniture and climb aboard.</summary>
    public static readonly Vector3 Exit = PlaceholderProps.TruckRampFoot;

    public static readonly Vector3[] ThrowPoints = { new(0f, 2.8f, -3.2f), new(0f, 1.5f, -0.6f) };

    /// <summary>Delivery and boarding share the space behind the ramp; they are never live together.</summary>
    public static readonly Vector3 DropCenter = new(0f, 1f, -3.45f), DropSize = new(2.6f, 2f, 1.9f);

    /// <summary>A low wall across the back that keeps the player's worker off the ramp while it is up.</summary>
    public static readonly Vector3 BlockerCenter = new(0f, 0.8f, -2.35f), BlockerSize = new(2.4f, 1.6f, 0.2f);

    /// <summary>Seats inside the cargo box: the player's first, then one per NPC worker.</summary>
    public static readonly Vector3[] Seats =
    {
        new(0f, 0f, -1.3f), new(-0.55f, 0f, -0.8f), new(0.55f, 0f, -0.8f), new(-0.55f, 0f, 0.1f),
        new(0.55f, 0f, 0.1f), new(-0.55f, 0f, 1.0f), new(0.55f, 0f, 1.0f),
    };

    public const float Width = 2.2f;
}

/// <summary>
/// The company truck with working back doors, its controller, the volumes of the delivery, the boarding
/// and the player's blocker, its seats and throw points, the exhaust and the leaving confetti.
/// </summary>
internal static class TruckBuilder
{
    public sealed record Parts(TruckController Controller, SceneObject ItemTrigger, SceneObject WorkerTrigger, Transform Exit);

    public static Parts Build(World world, SoundBank sounds, Vector3 park, float yaw, Vector3 start, Vector3 leave, Transform? parent = null)
    {
        var paints = new PlaceholderProps.Paints();
        var truck = PlaceholderProps.Truck(world, paints, park, yaw, parent);
        var t = truck.Transform;
        var doors = Doors(world, t);

        var data = new TruckData
        {
            TruckPositions = Points(world, t, "Seat", TruckFrame.Seats),
            ThrowPositions = Points(world, t, "Throw Point", TruckFrame.ThrowPoints),
        };
        var blocker = Volume(world, t, "Player Blocker", TruckFrame.BlockerCenter, TruckFrame.BlockerSize, trigger: false);
        blocker.SetActive(false);
        data.PlayerBlocker = blocker;

        var itemTrigger = Volume(world, t, "Delivery", TruckFrame.DropCenter, TruckFrame.DropSize, trigger: true);
        itemTrigger.AddComponent<TriggerNpc>().triggerType = TriggerNpc.TriggerType.ObjectInTruck;
        itemTrigger.AddComponent<WorkerInTruckCount>().Type = WorkerInTruckCount.TriggerType.ObjectInTruck;
        var workerTrigger = Volume(world, t, "Boarding", TruckFrame.DropCenter, TruckFrame.DropSize, trigger: true);
        workerTrigger.AddComponent<TriggerNpc>().triggerType = TriggerNpc.TriggerType.WorkerInTruck;
        workerTrigger.AddComponent<WorkerInTruckCount>().Type = WorkerInTruckCount.TriggerType.WorkerInTruck;
        workerTrigger.SetActive(false);

        var exit = world.CreateObject("Exit", t);
        exit.Transform.LocalPosition = TruckFrame.Exit;

        // The truck is in the way of walkers wherever it stands, so it carves rather than being baked.
        var obstacle = truck.AddComponent<NavObstacle>();
        obstacle.Center = new Vector3(0f, 1.2f, 0.4f);
        obstacle.Size = new Vector3(TruckFrame.Width + 0.1f, 2.4f, 5.5f);
        obstacle.Carve = true;

        var smoke = world.CreateObject("Smoke", t);
        smoke.Transform.LocalPosition = new Vector3(0.7f, 0.45f, -1.9f);
        var smokeFx = smoke.AddComponent<ParticleEffect>();
        smokeFx.ApplyPreset(ParticlePreset.Smoke);
        var confetti = world.CreateObject("Confetti", t);
        confetti.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        var confettiFx = confetti.AddComponent<ParticleEffect>();
        confettiFx.ApplyPreset(ParticlePreset.Confetti);
        confettiFx.PlayOnEnable = true;
        confetti.SetActive(false);

        var route = world.CreateObject("Truck Route", parent);
        Transform Mark(string name, Vector3 at)
        {
            var o = world.CreateObject(name, route.Transform);
            o.Transform.LocalPosition = at;
            return o.Transform;
        }

        var controller = truck.AddComponent<TruckController>();
        controller._truckData = data;
        controller.StartingPosition = Mark("Start", start);
        controller.stoppingPos = Mark("Park", park);
        controller.leavingPos = Mark("Leave", leave);
        controller.animator = doors;
        controller.durationSpeed = 2.5f;
        controller.shakeRotation = new Vector3(0f, 0f, 2.5f);
        controller.itemShakeRotation = new Vector3(3f, 0f, 3f);
        controller.truckArriveDelay = 0.4f;
        controller.confettiParticle = confetti;
        controller._truckSmoke = smokeFx;
        controller._itemHitClips = new[] { sounds[SoundNames.Landing1], sounds[SoundNames.Landing2], sounds[SoundNames.Landing3] };
        controller._audioSource = truck.AddComponent<AudioSource>();
        return new Parts(controller, itemTrigger, workerTrigger, exit.Transform);
    }

    /// <summary>Hinges the two back doors so the "Open" switch swings them shut across the back and open against the sides.</summary>
    private static Animator Doors(World world, Transform truck)
    {
        var graph = new ToggleGraph(TruckController.OpenParameter, 0.8f, initial: true);
        for (int side = -1; side <= 1; side += 2)
        {
            var door = truck.Find(side < 0 ? "DoorL" : "DoorR");
            if (door == null) continue;
            var hinge = world.CreateObject(side < 0 ? "HingeL" : "HingeR", truck);
            hinge.Transform.LocalPosition = new Vector3(side * (TruckFrame.Width * 0.5f + 0.05f), 0f, -1.8f);
            door.SetParent(hinge.Transform, keepWorld: true);
            graph.AddRotation(hinge.Transform, new Vector3(0f, side < 0 ? -90f : 90f, 0f), Vector3.Zero);
        }
        var animator = truck.SceneObject.AddComponent<Animator>();
        animator.Graph = graph;
        return animator;
    }

    private static Transform[] Points(World world, Transform truck, string name, Vector3[] local)
    {
        var points = new Transform[local.Length];
        for (int i = 0; i < local.Length; i++)
        {
            var o = world.CreateObject($"{name} {i}", truck);
            o.Transform.LocalPosition = local[i];
            points[i] = o.Transform;
        }
        return points;
    }

    private static SceneObject Volume(World world, Transform truck, string name, Vector3 center, Vector3 size, bool trigger)
    {
        var o = world.CreateObject(name, truck);
        o.Transform.LocalPosition = center;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }
}
