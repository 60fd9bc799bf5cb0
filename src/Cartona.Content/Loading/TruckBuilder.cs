using System.Numerics;
using Cartona.Content.LevelFormat;
using Cartona.Content.Sounds;
using Cartona.Content.Look;
using Cartona.Engine;
using Cartona.Engine.Animation;
using Cartona.Engine.Audio;
using Cartona.Engine.Navigation;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Zemko.Cartona;

namespace Cartona.Content.Loading;

/// <summary>Where the truck's play parts sit in its own frame (x right, z forward from the middle of the cargo box).</summary>
public static class TruckFrame
{
    /// <summary>A low wall across the back that keeps the player's worker off the ramp while it is up.</summary>
    public static readonly Vector3 BlockerCenter = new(0f, 0.8f, -2.35f), BlockerSize = new(2.4f, 1.6f, 0.2f);

    public const float Width = 2.2f;
}

/// <summary>
/// Makes the assembled truck work: hinged back doors on an "Open" switch, its controller with the
/// route, the landing thuds, exhaust and confetti, the player's blocker, the delivery and boarding
/// volumes, and the footprint walkers go round.
/// </summary>
internal static class TruckBuilder
{
    public static TruckController Attach(World world, SoundBank sounds, AssembledLoadingLevel layout)
    {
        var truck = layout.Truck;
        var t = truck.Transform;
        var doors = Doors(world, t);

        var blocker = world.CreateObject("Player Blocker", t);
        blocker.Transform.LocalPosition = TruckFrame.BlockerCenter;
        blocker.AddComponent(new BoxCollider { Size = TruckFrame.BlockerSize });
        blocker.SetActive(false);
        layout.TruckData.PlayerBlocker = blocker;

        layout.DeliveryTrigger.SceneObject.AddComponent<TriggerNpc>().triggerType = TriggerNpc.TriggerType.ObjectInTruck;
        layout.DeliveryTrigger.SceneObject.AddComponent<WorkerInTruckCount>().Type = WorkerInTruckCount.TriggerType.ObjectInTruck;
        layout.BoardingTrigger.SceneObject.AddComponent<TriggerNpc>().triggerType = TriggerNpc.TriggerType.WorkerInTruck;
        layout.BoardingTrigger.SceneObject.AddComponent<WorkerInTruckCount>().Type = WorkerInTruckCount.TriggerType.WorkerInTruck;

        // The truck is in the walkers' way wherever it stands, so it carves rather than being baked.
        var obstacle = truck.AddComponent<NavObstacle>();
        obstacle.Center = new Vector3(0f, 1.2f, 0.6f);
        obstacle.Size = new Vector3(TruckFrame.Width + 0.1f, 2.4f, 5.4f);
        obstacle.Carve = true;

        var smoke = world.CreateObject("Smoke", t);
        smoke.Transform.LocalPosition = new Vector3(0.7f, 0.45f, -1.9f);
        var smokeFx = smoke.AddComponent<ParticleEffect>();
        smokeFx.Apply(ParticlePresets.Smoke);
        var confetti = world.CreateObject("Confetti", t);
        confetti.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        var confettiFx = confetti.AddComponent<ParticleEffect>();
        confettiFx.Apply(ParticlePresets.Confetti);
        confettiFx.PlayOnEnable = true;
        confetti.SetActive(false);

        var controller = truck.AddComponent<TruckController>();
        controller._truckData = layout.TruckData;
        controller.StartingPosition = layout.TruckStart;
        controller.stoppingPos = layout.TruckPark;
        controller.leavingPos = layout.TruckLeave;
        controller._parkedRotation = t.LocalEulerAngles;
        controller.animator = doors;
        controller.durationSpeed = 2.5f;
        controller.shakeRotation = new Vector3(0f, 0f, 2.5f);
        controller.itemShakeRotation = new Vector3(3f, 0f, 3f);
        controller.truckArriveDelay = 0.4f;
        controller.confettiParticle = confetti;
        controller._truckSmoke = smokeFx;
        controller._itemHitClips = sounds.Landings;
        controller._audioSource = truck.AddComponent<AudioSource>();
        return controller;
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
}
