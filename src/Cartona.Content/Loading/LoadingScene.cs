/*
 * Assembles a playable level from a LoadingStage and constants laid out in code. Build creates a
 * root turned half round and places yard, street, house, items, truck and spots under it in layout
 * coordinates, while the camera is given directly in world coordinates. The objects and transforms
 * made on the way are then handed to the items, cut scene and game managers, so those are wired
 * after the things they refer to. StartOnFirstTap sits on the stick's canvas and polls until the
 * first hold starts play.
 */
using System.Globalization;
using System.Numerics;
using Cartona.Content.Characters;
using Cartona.Content.Onboarding;
using Cartona.Content.Scenes;
using Cartona.Content.Systems;
using Cartona.Engine;
using Cartona.Engine.Navigation;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;
using Cartona.Engine.UI;
using Zemko.Cartona;
using Kit = Cartona.Content.Gallery.SceneKit;

namespace Cartona.Content.Loading;

/// <summary>
/// Assembles a playable loading level: the yard with its street and background car, the house with its
/// walls and the pieces to move, the truck with its volumes, the waiting area and worker spots, the
/// fall-off volume, the level's managers, the dialogs and the stick.
/// </summary>
public static class LoadingScene
{
    /// <summary>Where the truck parks (the ramp towards the house) and where it drives in from and off to.</summary>
    public static readonly Vector3 TruckPark = new(-6.2f, 0f, 0.2f), TruckStart = new(-26f, 0f, 0.2f), TruckLeave = new(-34f, 0f, 0.2f);

    /// <summary>
    /// Worker spots in layout coordinates, before the half turn. Their order is kept in the list
    /// given to the game manager, and the first is also where the fall-off volume sends things back
    /// to.
    /// </summary>
    public static readonly Vector3[] SpotPositions =
    {
        new(0.4f, 0f, -2.1f), new(-0.6f, 0f, -2.5f), new(1.4f, 0f, -2.5f),
        new(-1.4f, 0f, -3.1f), new(2.3f, 0f, -3.1f), new(0.4f, 0f, -3.4f),
    };

    /// <summary>
    /// The box spans x -2.3 to 3.1, y 0 to 2 and z -3.9 to -1.7, which takes in the six worker
    /// spots. Move the spots and this together.
    /// </summary>
    public static readonly Vector3 WaitingCenter = new(0.4f, 1f, -2.8f), WaitingSize = new(5.4f, 2f, 2.2f);

    private static readonly Color Sky = new(0.74f, 0.86f, 0.97f);

    /// <summary>
    /// Templates kept apart from Build so that one set can serve several builds; ResetLooks brings
    /// the shared counter back to the start.
    /// </summary>
    public sealed class Templates
    {
        /// <summary>
        /// Captured by the callback given to the Npc template, which hands out the current number
        /// and then steps it.
        /// </summary>
        private int _look;
        public readonly Template Npc, Player, Puff;

        public Templates()
        {
            Npc = WorkerTemplates.Npc(() => _look++);
            Player = WorkerTemplates.Player();
            Puff = PlaceholderScenes.PuffTemplate();
        }

        public void ResetLooks() => _look = 0;
    }

    /// <summary>
    /// Expects a stage with its house and items filled in. Pieces are created before the managers
    /// that hold them: items before the registry, the truck and stick before the cut scene manager,
    /// spots and exit before the game manager.
    /// </summary>
    public static void Build(World world, GameAssets assets, LoadingStage stage, Templates templates)
    {
        templates.ResetLooks();
        var paints = new PlaceholderProps.Paints();
        Lighting(world);
        // The stick steers in the frame of a camera looking down -z, so the layout, authored facing a camera
        // on its -z side, is turned half round under one root and the camera looks at it from +z.
        var level = world.CreateObject("Level");
        // The turn is applied before anything is parented, so whatever goes under this root must
        // be placed by local position. A layout point (-6.2, 0, 0.2) ends up at (6.2, 0, -0.2) in
        // the world; setting a world position instead would skip the turn.
        level.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        var root = level.Transform;
        var camera = SceneKit.FramingCamera(world,
            portrait: new CameraPose(new Vector3(-1.2f, 15f, 9f), new Vector3(-1.2f, 0f, -1.4f), 56f),
            landscape: new CameraPose(new Vector3(-1.2f, 11.5f, 11f), new Vector3(-1.2f, 0.2f, -1.2f), 46f),
            Sky, halfWidth: 8.4f);
        SceneKit.AddSoundManager(world, assets);

        Ground(world, paints, root);
        Street(world, paints, root);
        House(world, paints, stage, root);
        var itemsRoot = Items(world, paints, stage, root);

        // The registry is pointed at the parent of the pieces, so Items has to run first.
        var registry = world.CreateObject("Items Manager").AddComponent<ItemsManager>();
        registry.interactableParent = itemsRoot;
        registry._isTutorialLevel = stage.Tutorial;
        registry._totalItemsCount = assets.TotalItemsCount;

        // The returned parts feed both managers below: controller and the two triggers for the cut
        // scene, exit for the game manager.
        var truck = TruckBuilder.Build(world, assets.Sounds, TruckPark, 270f, TruckStart, TruckLeave, root);

        var spots = world.CreateObject("Spots", root);
        var positions = new List<Transform>();
        for (int i = 0; i < SpotPositions.Length; i++)
        {
            var spot = world.CreateObject("Spot " + i.ToString(CultureInfo.InvariantCulture), spots.Transform);
            spot.Transform.LocalPosition = SpotPositions[i];
            positions.Add(spot.Transform);
        }
        // One box carries both components, so the NPC trigger and the worker count react to the
        // same volume.
        var waiting = world.CreateObject("Waiting Area", root);
        waiting.Transform.LocalPosition = WaitingCenter;
        waiting.AddComponent(new BoxCollider { Size = WaitingSize, IsTrigger = true });
        waiting.AddComponent<TriggerNpc>().triggerType = TriggerNpc.TriggerType.WorkerStack;
        waiting.AddComponent<WorkerInTruckCount>().Type = WorkerInTruckCount.TriggerType.WorkerStack;

        // A wide sheet below the yard, from y -8 to -4. At 160 metres across it reaches 20 metres
        // past each edge of the 120 metre lawn, to catch what goes over the side.
        var fall = world.CreateObject("Fall Off", root);
        fall.Transform.LocalPosition = new Vector3(0f, -6f, 0f);
        fall.AddComponent(new BoxCollider { Size = new Vector3(160f, 4f, 160f), IsTrigger = true });
        fall.AddComponent<FallOffReset>()._spawnPosition = positions[0];

        var hud = Ui.CreateCanvas(world, "Stick Canvas", 5);
        var joystick = Ui.CreateJoystick(hud, "Joystick", 0.7f);
        // Starts play from the stick itself; the component holds the same joystick that is given
        // to the cut scene manager.
        hud.SceneObject.AddComponent<StartOnFirstTap>()._joystick = joystick;

        var cut = world.CreateObject("Cut Scene Manager").AddComponent<CutSceneManager>();
        cut._mainCam = camera;
        cut._joystick = joystick;
        cut.truck = truck.Controller;
        cut.itemTrigger = truck.ItemTrigger;
        cut.workerTrigger = truck.WorkerTrigger;
        cut._npcList = assets.NpcList;
        cut._idelPositions = assets.IdelPositions;
        cut._playerRefrence = assets.PlayerRefrence;

        DialogOverlay.Build(world, stage.Tutorial, assets.OnBoardingSettings);

        var gm = world.CreateObject("Game Manager").AddComponent<GameManager>();
        gm._moneyPerItem = stage.CashPerItem;
        gm.worker = templates.Npc;
        gm._mainWorkerTemplate = templates.Player;
        gm.positions = positions;
        gm.exitPosition = truck.Exit;
        gm.poofParticle = templates.Puff;
        gm._npcList = assets.NpcList;
        gm._idelPositions = assets.IdelPositions;
        gm._playerRefrence = assets.PlayerRefrence;
        gm._totalItemsCount = assets.TotalItemsCount;
        gm._cashPerItem = assets.CashPerItem;
    }

    /// <summary>
    /// Sets ambient colours from above and below and adds one sun, whose shadows are softened to
    /// 0.55 strength.
    /// </summary>
    private static void Lighting(World world)
    {
        world.Rendering.AmbientSky = new Color(0.52f, 0.55f, 0.64f);
        world.Rendering.AmbientGround = new Color(0.38f, 0.35f, 0.33f);
        var sun = Kit.Sun(world, new Vector3(52f, -38f, 0f), new Color(1f, 0.95f, 0.86f), 0.62f);
        sun.ShadowStrength = 0.55f;
    }

    /// <summary>The lawn with a solid ground under it and the walkable area of the yard.</summary>
    private static void Ground(World world, PlaceholderProps.Paints p, Transform root)
    {
        var yard = world.CreateObject("Yard", root);
        Kit.Shape(world, "Lawn", Mesh.Plane, p.Grass, Vector3.Zero, new Vector3(120f, 1f, 120f), yard.Transform, castShadows: false);
        // The slab's centre is at -0.07 and it is 0.16 thick, so its top stands 0.01 above the
        // lawn. That sliver keeps the two surfaces from flickering through each other; the path
        // and the road use the same height.
        Kit.Shape(world, "Drive", Mesh.Cube, p.Paving, new Vector3(-8f, -0.07f, 0.2f), new Vector3(14f, 0.16f, 3.4f), yard.Transform, castShadows: false);
        Kit.Shape(world, "Path", Mesh.Cube, p.Paving, new Vector3(0.4f, -0.07f, -2.8f), new Vector3(6f, 0.16f, 2.4f), yard.Transform, castShadows: false);
        var ground = world.CreateObject("Ground", yard.Transform);
        ground.Layer = Layers.Ground;
        // Half the slab's thickness down, so the upper face of the collider lies exactly at y 0,
        // where the pieces and spots are placed.
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(120f, 1f, 120f) });
        var walk = world.CreateObject("Walkable", yard.Transform);
        // Together with the size below this covers x -17 to 13 and z -6.5 to 9.5: the parked truck
        // and worker spots are inside, the car's lane at z -8.2 is outside.
        walk.Transform.LocalPosition = new Vector3(-2f, 0f, 1.5f);
        walk.AddComponent<NavSurface>().Size = new Vector3(30f, 0f, 16f);
        PlaceholderProps.Tree(world, p, new Vector3(-4f, 0f, 6.5f), 1.2f, yard.Transform);
        PlaceholderProps.Tree(world, p, new Vector3(12.5f, 0f, 5f), 1.1f, yard.Transform);
        PlaceholderProps.Plant(world, p, new Vector3(-2.5f, 0f, -4.5f), 1.1f, yard.Transform);
    }

    /// <summary>A road across the front of the yard, with a car that drives along it now and then.</summary>
    private static void Street(World world, PlaceholderProps.Paints p, Transform root)
    {
        var street = world.CreateObject("Street", root);
        Kit.Shape(world, "Road", Mesh.Cube, p.Tyre, new Vector3(0f, -0.06f, -7.5f), new Vector3(120f, 0.14f, 3.6f), street.Transform, castShadows: false);
        var from = world.CreateObject("Car From", street.Transform);
        from.Transform.LocalPosition = new Vector3(-34f, 0f, -8.2f);
        var to = world.CreateObject("Car To", street.Transform);
        to.Transform.LocalPosition = new Vector3(34f, 0f, -8.2f);
        var car = world.CreateObject("Car", street.Transform);
        car.Transform.LocalPosition = from.Transform.LocalPosition;
        // Turns the car's length, modelled along its own z, to face +X, the direction from the
        // first end to the second.
        car.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        Kit.Shape(world, "Body", Mesh.Cube, p.Teal, new Vector3(0f, 0.55f, 0f), new Vector3(1.6f, 0.6f, 3.4f), car.Transform);
        Kit.Shape(world, "Top", Mesh.Cube, p.TealLight, new Vector3(0f, 1.05f, -0.2f), new Vector3(1.4f, 0.5f, 1.8f), car.Transform);
        // The index picks a corner: even is the -x side, odd the +x side, and the first two sit at
        // the -z end. So 0 is (-0.8, -1.1) and 3 is (0.8, 1.1). The 90 degree roll lays the
        // cylinder's axis across the car.
        for (int i = 0; i < 4; i++)
            Kit.Shape(world, "Wheel", Mesh.Cylinder, p.Tyre, new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0.3f, i < 2 ? -1.1f : 1.1f),
                new Vector3(0.6f, 0.2f, 0.6f), car.Transform, euler: new Vector3(0f, 0f, 90f), castShadows: false);
        var tweener = car.AddComponent<CarTweener>();
        tweener._positions = new[] { from.Transform, to.Transform };
        // This is filled with seconds, as LoadingPlay does from the route's Seconds, despite the
        // name. The 68 metres between the ends take 9 seconds, and a larger number makes the car
        // slower.
        tweener._carSpeed = 9f;
        tweener._carStartDelay = 2f;
    }

    /// <summary>The house's floor and its back and right walls; the front and the truck's side stay open.</summary>
    private static void House(World world, PlaceholderProps.Paints p, LoadingStage stage, Transform root)
    {
        var house = world.CreateObject("House", root);
        var c = new Vector3(stage.HouseCenter.X, 0f, stage.HouseCenter.Y);
        var size = stage.HouseSize;
        PlaceholderProps.Boards(world, p, c, size.X, size.Y, house.Transform);
        // The 0.1 offset is half the wall's collider thickness, so its inner face meets the
        // floor's edge. For a floor 5 deep the wall's middle is at 2.6 and its face at 2.5. The
        // extra 0.4 of length reaches 0.2 past each side, enough to cover the end of the right
        // wall.
        var back = SolidWall(world, p, p.WallPeach, c + new Vector3(0f, 0f, size.Y * 0.5f + 0.1f), 0f, size.X + 0.4f, house.Transform);
        PlaceholderProps.Window(world, p, back, -size.X * 0.2f, 1.45f, new Vector2(1.5f, 0.9f));
        PlaceholderProps.Picture(world, p, back, size.X * 0.25f, 1.6f, new Vector2(0.9f, 0.65f));
        // The same half-thickness offset on the +x side, with a yaw of 90 so the wall's length
        // runs along z. It reaches 0.1 past the floor at both ends and so runs into the back wall,
        // leaving no gap in the corner.
        SolidWall(world, p, p.WallMint, c + new Vector3(size.X * 0.5f + 0.1f, 0f, 0f), 90f, size.Y + 0.2f, house.Transform);
    }

    /// <summary>
    /// Builds a wall that stops bodies and walkers alike. Its origin is at the base, so collider
    /// and blocker are centred half the height up and span y 0 to 2.4.
    /// </summary>
    private static SceneObject SolidWall(World world, PlaceholderProps.Paints p, Material paint, Vector3 at, float yaw, float length, Transform parent)
    {
        const float height = 2.4f;
        var wall = PlaceholderProps.Wall(world, p, paint, at, yaw, length, height, parent);
        wall.Tag = Tags.Wall;
        wall.AddComponent(new BoxCollider { Center = new Vector3(0f, height * 0.5f, 0f), Size = new Vector3(length, height, 0.2f) });
        // The blocker is given the collider's box by hand, so a change to one size has to be made
        // to the other, or walkers would path through solid wall or round empty space.
        var blocker = wall.AddComponent<NavBlocker>();
        blocker.Center = new Vector3(0f, height * 0.5f, 0f);
        blocker.Size = new Vector3(length, height, 0.2f);
        return wall;
    }

    /// <summary>The pieces to move, each prepared as a carriable item with its standing spot and hand targets fitted to it.</summary>
    private static SceneObject Items(World world, PlaceholderProps.Paints p, LoadingStage stage, Transform level)
    {
        var root = world.CreateObject("Items", level);
        for (int i = 0; i < stage.Items.Length; i++)
        {
            var spec = stage.Items[i];
            var obj = StandInPieces.Build(world, p, spec.Kind, spec.Position, spec.Yaw, root.Transform);
            // Numbered from one, matching idName below: the first piece in the stage is 1, not 0.
            obj.Name = $"{obj.Name} {i + 1}";
            var setup = obj.AddComponent<ItemsSetupManager>();
            // Has to run before the lines below, which fetch the pickup component without a null
            // check and then move the setup's standing spot and hand targets.
            setup.Initlize();
            var item = obj.GetComponent<PickUpItems>()!;
            item.idName = i + 1;
            item.itemsData.objectGrabType = spec.Grab;
            var flight = obj.GetComponent<ThrowableItem>();
            // Pieces without a ThrowableItem simply keep no flight settings; the stage's Flight
            // and Spin have no effect on them.
            if (flight != null)
            {
                flight.ThrowableType = spec.Flight;
                flight.Angles = spec.Spin;
                flight.FlipVector = new Vector3(0f, 0f, 180f);
            }
            FitPositions(obj, setup);
        }
        return root;
    }

    /// <summary>Moves the standing spot in front of the piece and the hands to its sides, at a height the arms reach.</summary>
    private static void FitPositions(SceneObject obj, ItemsSetupManager setup)
    {
        // The bounds are used as coordinates in the piece's own frame, since the results are
        // written to local positions. The worker's side is the -z face.
        var (centre, size) = ItemsSetupManager.VisualBounds(obj);
        float front = centre.Z - size.Z * 0.5f;
        // Half the width, but at most 0.32 from the middle so the arms need not spread further. A
        // piece 0.4 wide is held at 0.2 each side, one 1 metre wide at 0.32.
        float side = MathF.Min(size.X * 0.5f, 0.32f);
        // Grips at mid height within reach: a low piece centred at 0.2 is held at 0.35, a tall one
        // centred at 1.2 at 0.95.
        float grip = Math.Clamp(centre.Y, 0.35f, 0.95f);
        // Stands 0.55 clear of the front face. With a depth of 0.8 centred on 0 the face is at
        // -0.4 and the spot at -0.95, on the floor.
        if (setup.standinPosition != null) setup.standinPosition.LocalPosition = new Vector3(centre.X, 0f, front - 0.55f);
        for (int hand = 0; hand < 2; hand++)
        {
            float x = centre.X + (hand == 0 ? side : -side);
            // Hands begin 0.05 behind the front face. The final targets are 0.3 higher and 0.1
            // nearer the worker, which puts them 0.05 in front of it.
            var start = new Vector3(x, grip, front + 0.05f);
            if (setup.initialHandPos[hand] != null) setup.initialHandPos[hand]!.LocalPosition = start;
            if (setup.finalHandPos[hand] != null) setup.finalHandPos[hand]!.LocalPosition = start + new Vector3(0f, 0.3f, -0.1f);
        }
    }
}

/// <summary>Until the level's overlay offers its start button, the stick's first tap starts play.</summary>
public sealed class StartOnFirstTap : Component
{
    internal Joystick? _joystick;

    /// <summary>
    /// Polls each update and does nothing once the cut scene manager reports the game as started.
    /// </summary>
    protected override void OnUpdate()
    {
        var cut = CutSceneManager.instance;
        if (_joystick == null || cut == null || cut.IsGameStarted) return;
        // A hold counts only while no cut scene status is set, so touching the stick during a cut
        // scene does not start play. Since the stick is polled, a finger still down when the
        // status returns to None does start it.
        if (cut.cutSceneStatus != Enums.CutSceneStatus.None || !_joystick.IsHeld) return;
        cut.GameStarted();
    }
}
