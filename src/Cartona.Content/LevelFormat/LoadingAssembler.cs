/*
 * Builds the playable scene of a loading level. Build sets up light, camera and sound, then the
 * yard, street, house, items and truck, and gathers in an AssembledLoadingLevel the objects that
 * play needs later. With worker spots, exit and triggers in place it fills in the GameManager, and
 * only then calls LoadingPlay.Attach and ItemPlay.Build, which both receive the gathered layout.
 * The worker templates come from a LoadingTemplates that outlives a single scene, so its look
 * counter is set back at the start of each build.
 */
using System.Globalization;
using System.Numerics;
using Cartona.Content.Characters;
using Cartona.Content.Furniture;
using Cartona.Content.Loading;
using Cartona.Content.Scenes;
using Cartona.Content.Systems;
using Cartona.Engine;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Zemko.Cartona;
using Kit = Cartona.Content.Scenes.SceneKit;

namespace Cartona.Content.LevelFormat;

/// <summary>The templates every loading scene spawns from, made once per installed game.</summary>
internal sealed class LoadingTemplates
{
    /// <summary>
    /// Shared counter: the Npc template's delegate advances it and LoadingAssembler.Build sets it
    /// back to 0.
    /// </summary>
    public readonly WorkerTemplates.LookCycle Looks = new();
    public readonly Template Npc, Main, Puff;

    public LoadingTemplates()
    {
        // The delegate reads the counter when it is called, not when the template is made: after a
        // reset the calls give 0, 1, 2 and so on.
        Npc = CrewTemplates.Npc(() => Looks.Next++);
        Main = CrewTemplates.Player();
        Puff = WorkerTemplates.Puff();
    }
}

/// <summary>Builds a loading scene from its level: yard, street, house, items, truck, spots, triggers, managers, HUD.</summary>
internal static class LoadingAssembler
{
    /// <summary>Seats inside the cargo box, in the truck's frame, for the workers who board.</summary>
    private static readonly Vector3[] Seats =
    {
        new(-0.5f, 0f, -1.2f), new(0.5f, 0f, -1.2f), new(-0.5f, 0f, -0.3f),
        new(0.5f, 0f, -0.3f), new(-0.5f, 0f, 0.6f), new(0.5f, 0f, 0.6f),
    };

    /// <summary>The sun's yaw over a loading level: seen from the level's camera it shines from behind the house, on the left.</summary>
    private const float LoadingSunYaw = 142f;

    /// <summary>
    /// Order matters: the exit hangs on the truck, the game manager needs the spots and the exit,
    /// and the play parts are attached to a layout that is already filled. Returns that layout.
    /// </summary>
    public static AssembledLoadingLevel Build(World world, GameAssets assets, string scene, LoadingLevel level, LoadingTemplates templates)
    {
        // The templates are reused from scene to scene; without this the looks would carry on from
        // where the last scene stopped.
        templates.Looks.Next = 0;
        LevelAssembler.Lighting(world, LoadingSunYaw);
        var camera = SceneKit.FramingCamera(world, level.Camera, LevelAssembler.Sky);
        SceneKit.AddSoundManager(world, assets);
        // Made early because LoadingPlay.Attach takes it below.
        var cut = world.CreateObject("Cut Scene Manager").AddComponent<CutSceneManager>();

        var paints = new Paints();
        // The layout is itself a component in the scene, filled step by step from here on.
        var layout = world.CreateObject("Level").AddComponent<AssembledLoadingLevel>();
        layout.Level = level;
        BuildYard(world, paints, level.Yard);
        BuildStreet(world, paints, level.Street, layout);
        BuildHouse(world, paints, level.House);

        layout.Items = ItemAssembly.BuildAll(world, paints, level.Items, world.CreateObject("Items").Transform);

        BuildTruck(world, paints, level.Truck, layout);
        // Keeps the order of the level's worker spots. The game manager and LoadingPlay.Attach
        // receive this same list object, so a change made through one is seen by the other.
        var positions = new List<Transform>();
        var spots = world.CreateObject("Spots");
        for (int i = 0; i < level.WorkerSpots.Count; i++)
        {
            var spot = world.CreateObject("Spot " + i.ToString(CultureInfo.InvariantCulture), spots.Transform);
            // Spots are given as [x, z], so the vector's Y becomes the world's z and the height is
            // 0.
            spot.Transform.Position = new Vector3(level.WorkerSpots[i].X, 0f, level.WorkerSpots[i].Y);
            positions.Add(spot.Transform);
        }
        // Needs layout.Truck, so BuildTruck must have run. As the truck's child the exit moves
        // with it, and its position is read in the truck's frame.
        var exit = world.CreateObject("Exit", layout.Truck.Transform);
        exit.Transform.LocalPosition = level.Truck.Exit;

        var triggers = world.CreateObject("Triggers").Transform;
        layout.WaitingArea = Structures.Trigger(world, "Waiting Area", level.WaitingArea, triggers);
        var fallOff = new List<BoxCollider>();
        for (int i = 0; i < level.FallOff.Count; i++)
            fallOff.Add(Structures.Trigger(world, "Fall Off " + i.ToString(CultureInfo.InvariantCulture), level.FallOff[i], triggers));
        layout.FallOff = fallOff;

        var gm = world.CreateObject("Game Manager").AddComponent<GameManager>();
        // The pay per item comes from the level, while _cashPerItem below is the asset shared
        // through GameAssets; they are two separate fields.
        gm._moneyPerItem = level.CashPerItem;
        gm.worker = templates.Npc;
        gm._mainWorkerTemplate = templates.Main;
        gm.positions = positions;
        gm.exitPosition = exit.Transform;
        gm.poofParticle = templates.Puff;
        gm._npcList = assets.NpcList;
        gm._idelPositions = assets.IdelPositions;
        gm._playerRefrence = assets.PlayerRefrence;
        gm._totalItemsCount = assets.TotalItemsCount;
        gm._cashPerItem = assets.CashPerItem;

        // The scene's name alone decides whether this is the tutorial; nothing in the level record
        // does.
        bool tutorial = scene == LoadingPlay.TutorialScene;
        LoadingPlay.Attach(world, assets, level, layout, cut, camera, positions, tutorial);
        var play = ItemPlay.Build(world, assets, scene, level, layout);
        // Has to follow ItemPlay.Build, which returns the countdown this writes to. Other scenes
        // keep the time they were built with.
        if (tutorial) play.Countdown._onBoardingTimeInSec = assets.OnBoardingSettings.FirstPassSeconds;
        return layout;
    }

    /// <summary>
    /// Writes nothing to the layout: play gets no handle on the lawn, paving or props from here.
    /// </summary>
    private static void BuildYard(World world, Paints p, YardLayout yard)
    {
        var y = world.CreateObject("Yard").Transform;
        Kit.Shape(world, "Lawn", Mesh.Plane, p.Grass, Vector3.Zero, new Vector3(yard.Lawn.X, 1f, yard.Lawn.Y), y, castShadows: false);
        foreach (var paving in yard.Paving) Structures.Paving(world, "Paving", p.Paving, paving, y);
        foreach (var prop in yard.Props) ItemAssembly.Place(world, p, prop, y);
    }

    private static void BuildStreet(World world, Paints p, StreetLayout street, AssembledLoadingLevel layout)
    {
        var s = world.CreateObject("Street").Transform;
        Structures.Road(world, p, street.Road, s);
        var from = new Vector3(street.Car.From.X, 0f, street.Car.From.Y);
        var to = new Vector3(street.Car.To.X, 0f, street.Car.To.Y);
        // Measured from +z towards +x: a route from (0, 0) to (0, 20) gives 0 degrees, one to (20,
        // 0) gives 90. Both ends and the car share this yaw.
        float yaw = MathF.Atan2(to.X - from.X, to.Z - from.Z) * MathUtil.Rad2Deg;
        // Index 0 is the start and 1 the end; readers of CarRoute depend on that order.
        var ends = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            var end = world.CreateObject(i == 0 ? "Car Start" : "Car End", s);
            end.Transform.Position = i == 0 ? from : to;
            end.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
            ends[i] = end.Transform;
        }
        layout.CarRoute = ends;
        // TODO: the car waits at the start of its stretch until the background car's drive exists.
        layout.Car = Vehicles.Car(world, p, from, yaw, s);
    }

    private static void BuildHouse(World world, Paints p, HouseLayout house)
    {
        var h = world.CreateObject("House").Transform;
        foreach (var room in house.Rooms) Structures.Boards(world, p, room.Floor, h).Name = room.Name;
        // Walls are asked for as solid and then passed through LoadingPlay.Solid; LevelView does
        // neither, as nothing collides there.
        foreach (var wall in house.Walls) LoadingPlay.Solid(Structures.Wall(world, p, wall, h, solid: true));
        foreach (var prop in house.Props) ItemAssembly.Place(world, p, prop, h);
    }

    private static void BuildTruck(World world, Paints p, TruckRoute route, AssembledLoadingLevel layout)
    {
        var r = world.CreateObject("Truck Route").Transform;
        // The markers hang under Truck Route rather than the truck, so they stay put when the
        // truck moves.
        Transform Pose(string name, GroundPose pose)
        {
            var o = Structures.Root(world, name, pose.Position3, pose.Yaw, r);
            return o.Transform;
        }
        layout.TruckStart = Pose("Start", route.Start);
        layout.TruckPark = Pose("Park", route.Park);
        layout.TruckLeave = Pose("Leave", route.Leave);

        // Placed where it parks: the drive in comes with the truck's cutscene.
        var truck = Vehicles.Truck(world, p, route.Park.Position3, route.Park.Yaw);
        layout.Truck = truck;
        var t = truck.Transform;
        var data = new TruckData();
        // ToArray matters: Select is lazy, and without it the children would be created anew at
        // each pass over the sequence. The points are in the truck's frame, so they travel with
        // it.
        data.ThrowPositions = route.ThrowPoints.Select((at, i) => Child(world, "Throw Point " + i.ToString(CultureInfo.InvariantCulture), at, t)).ToArray();
        // One child per entry of Seats, Seat 0 to Seat 5, in the order of that table.
        data.TruckPositions = Seats.Select((at, i) => Child(world, "Seat " + i.ToString(CultureInfo.InvariantCulture), at, t)).ToArray();
        layout.TruckData = data;
        layout.DeliveryTrigger = Structures.Trigger(world, "Delivery Trigger", route.DeliveryTrigger, t);
        layout.BoardingTrigger = Structures.Trigger(world, "Boarding Trigger", route.BoardingTrigger, t);
        // Boarding is only open while the crew climbs in at the end.
        layout.BoardingTrigger.SceneObject.SetActive(false);
    }

    private static Transform Child(World world, string name, Vector3 local, Transform parent)
    {
        // The parent is given first, so that the local position set next counts from it.
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = local;
        return o.Transform;
    }
}
