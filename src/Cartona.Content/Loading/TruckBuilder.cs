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

    /// <summary>The back face of the truck's solid body: the delivery volume reaches up to it, so a worker sliding along either side is on the pad as soon as it passes the truck's back.</summary>
    public const float BackZ = -1.85f;

    /// <summary>The solid body of cargo box and cab that the player's worker walks round.</summary>
    public static readonly Vector3 BodyCenter = new(0f, 1.45f, 0.8f), BodySize = new(Width + 0.1f, 2.9f, 5.3f);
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

        // Solid for the player's worker, who is moved by the physics; the helpers' agents go round the carving below.
        truck.AddComponent(new BoxCollider { Center = TruckFrame.BodyCenter, Size = TruckFrame.BodySize });

        ReachToBack(layout.DeliveryTrigger);
        DeliveryGuide(world, layout);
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

    /// <summary>
    /// Stretches the delivery volume so its near side meets the truck's back: a worker walking along the
    /// back, held off by the blocker, stands inside it rather than on its edge. The far side stays where
    /// the level put it.
    /// </summary>
    internal static void ReachToBack(BoxCollider trigger)
    {
        var t = trigger.Transform;
        var truck = t.Parent;
        if (truck == null) return;
        float near = t.LocalPosition.Z + trigger.Center.Z + trigger.Size.Z * 0.5f;
        if (near >= TruckFrame.BackZ) return;
        float far = near - trigger.Size.Z;
        float depth = TruckFrame.BackZ - far;
        var local = t.LocalPosition;
        t.LocalPosition = new Vector3(local.X, local.Y, far + depth * 0.5f - trigger.Center.Z);
        trigger.Size = trigger.Size with { Z = depth };
    }

    /// <summary>
    /// The pad on the ground over exactly the delivery volume's footprint, shown while delivery is open
    /// (it is a child of the volume), and the arrow that points the carrying player to it.
    /// </summary>
    private static void DeliveryGuide(World world, AssembledLoadingLevel layout)
    {
        var trigger = layout.DeliveryTrigger;
        var zone = trigger.SceneObject;
        var padMaterial = new Material("Delivery Pad", Palette.Yellow.WithAlpha(Zemko.Cartona.DeliveryGuide.PadAlpha)) { Unlit = true };
        var size = trigger.Size;
        Scenes.SceneKit.Shape(world, "Delivery Pad", Mesh.Cube, padMaterial,
            trigger.Center + new Vector3(0f, -size.Y * 0.5f + PadHeight * 0.5f + 0.01f, 0f), new Vector3(size.X, PadHeight, size.Z),
            zone.Transform, castShadows: false);
        var rim = new Material("Delivery Rim", Palette.Orange) { Unlit = true };
        // The rim shows through the truck as well: from most views the pad lies behind it.
        var rims = world.CreateObject("Pad Rim", zone.Transform);
        rims.AddComponent(new Silhouette { Color = Palette.Orange.WithAlpha(0.8f) });
        for (int side = -1; side <= 1; side += 2)
        {
            Scenes.SceneKit.Shape(world, "Rim", Mesh.Cube, rim, trigger.Center + new Vector3(side * (size.X - RimWidth) * 0.5f, -size.Y * 0.5f + PadHeight, 0f),
                new Vector3(RimWidth, PadHeight, size.Z), rims.Transform, castShadows: false);
            Scenes.SceneKit.Shape(world, "Rim", Mesh.Cube, rim, trigger.Center + new Vector3(0f, -size.Y * 0.5f + PadHeight, side * (size.Z - RimWidth) * 0.5f),
                new Vector3(size.X, PadHeight, RimWidth), rims.Transform, castShadows: false);
        }

        // Flat on the ground, pointing along +z: a shaft and a head.
        // The guide stays awake on its own object while it switches the arrow below it on and off.
        var holder = world.CreateObject("Delivery Guide");
        var arrow = world.CreateObject("Delivery Arrow", holder.Transform);
        var arrowMaterial = new Material("Delivery Arrow", Palette.Yellow) { Unlit = true };
        Scenes.SceneKit.Shape(world, "Shaft", Mesh.Cube, arrowMaterial, new Vector3(0f, 0.06f, -0.3f), new Vector3(0.24f, 0.05f, 0.6f), arrow.Transform, castShadows: false);
        Scenes.SceneKit.Shape(world, "Head", Mesh.Cone, arrowMaterial, new Vector3(0f, 0.06f, 0.2f), new Vector3(0.62f, 0.45f, 0.1f), arrow.Transform,
            euler: new Vector3(90f, 0f, 0f), castShadows: false);
        // Seen through the walls and the truck too, like the worker beside it.
        arrow.AddComponent(new Silhouette { Color = Palette.Yellow.WithAlpha(0.8f) });
        var guide = holder.AddComponent<Zemko.Cartona.DeliveryGuide>();
        guide._deliveryZone = zone;
        guide._arrow = arrow;
        guide._padMaterial = padMaterial;
        guide._zoneHalfSize = new Vector2(size.X * 0.5f, size.Z * 0.5f);
        layout.DeliveryGuide = guide;
    }

    private const float PadHeight = 0.02f, RimWidth = 0.08f;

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
