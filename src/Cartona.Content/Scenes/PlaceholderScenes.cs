using System.Globalization;
using System.Numerics;
using Cartona.Content.Characters;
using Cartona.Content.Systems;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Zemko.Cartona;
using Kit = Cartona.Content.Gallery.SceneKit;

namespace Cartona.Content.Scenes;

/// <summary>
/// Stand-in scenes that let the level cycle run end to end and be played through by hand: a loading
/// level (a yard with a house floor, furniture and the truck, its game manager, worker spots and
/// rigged workers) and a decorating level (a furnished room), each with an interface whose buttons
/// finish the level.
/// </summary>
// TODO: replaced by the assembled level layouts as the loading and decorating levels are built.
public static class PlaceholderScenes
{
    /// <summary>Items a placeholder loading level pretends to hold.</summary>
    public const int PlaceholderItems = 3;

    /// <summary>Worker spots per loading scene; at least the most workers an upgrade can buy.</summary>
    public const int Spots = 6;

    public const int MoneyPerItem = 10;

    private static readonly Color Sky = new(0.74f, 0.86f, 0.97f);

    /// <summary>Where the workers wait, the player's worker first: a loose arc on the yard in front of the house.</summary>
    private static readonly Vector3[] SpotPositions =
    {
        new(0f, 0f, -1.4f), new(-1.0f, 0f, -1.2f), new(1.0f, 0f, -1.2f),
        new(-2.0f, 0f, -1.0f), new(2.0f, 0f, -0.6f), new(-3.0f, 0f, -0.8f),
    };

    private static readonly Vector3 TruckAt = new(3.9f, 0f, 1.1f);

    /// <summary>The truck stands beside the house, cab towards the camera, back doors towards the house's far corner.</summary>
    private const float TruckYaw = 162f;

    public static void Register(World world, GameAssets assets)
    {
        var npcLooks = new LookCycle();
        var npc = NpcWorkerTemplate(npcLooks);
        var main = MainWorkerTemplate();
        var puff = PuffTemplate();
        var crew = new Loading.LoadingScene.Templates();
        foreach (var name in LevelSequence.Names)
        {
            string level = name;
            var stage = Loading.LoadingStages.Find(level);
            if (stage != null)
                world.Scenes.Register(level, w => Loading.LoadingScene.Build(w, assets, stage, crew));
            else if (level.StartsWith(AnalyticalEventNames.PickingLevelCheck, StringComparison.Ordinal))
                world.Scenes.Register(level, w => { npcLooks.Next = 0; BuildLoading(w, assets, level, npc, main, puff); });
            else
                world.Scenes.Register(level, w => BuildDecorating(w, assets, level));
        }
    }

    /// <summary>Hands the NPC workers of one scene their looks in turn, so the crew wears different caps.</summary>
    public sealed class LookCycle
    {
        public int Next;
    }

    public static Template NpcWorkerTemplate(LookCycle? looks = null) => new("Worker", w =>
    {
        int look = looks != null ? looks.Next++ : 0;
        var obj = WorkerRig.Build(w, WorkerLook.Npc(look), "Worker");
        // Inside the instantiation's build, so the rig's parts never wake: the cutscene wakes the workers it places.
        obj.SetActive(false);
        obj.Transform.EulerAngles = FacingCamera;
        obj.AddComponent<NpcNavigation>();
        return obj;
    });

    public static Template MainWorkerTemplate() => new("Main Worker", w =>
    {
        var obj = WorkerRig.Build(w, WorkerLook.Player, "Main Worker");
        obj.Transform.EulerAngles = FacingCamera;
        obj.AddComponent<WorkerController>();
        return obj;
    });

    public static Template PuffTemplate() => new("Puff", w =>
    {
        var obj = w.CreateObject("Puff");
        obj.AddComponent<ParticleEffect>().ApplyPreset(ParticlePreset.Puff);
        return obj;
    });

    /// <summary>Workers wait turned mostly towards the camera, a little towards the truck.</summary>
    private static readonly Vector3 FacingCamera = new(0f, 162f, 0f);

    private static void Lighting(World world)
    {
        world.Rendering.AmbientSky = new Color(0.52f, 0.55f, 0.64f);
        world.Rendering.AmbientGround = new Color(0.38f, 0.35f, 0.33f);
        var sun = Kit.Sun(world, new Vector3(52f, -38f, 0f), new Color(1f, 0.95f, 0.86f), 0.62f);
        sun.ShadowStrength = 0.55f;
    }

    private static void BuildLoading(World world, GameAssets assets, string level, Template npc, Template main, Template puff)
    {
        Lighting(world);
        SceneKit.FramingCamera(world,
            portrait: new CameraPose(new Vector3(0.9f, 16f, -8.8f), new Vector3(0.9f, 0f, 0.5f), 56f),
            landscape: new CameraPose(new Vector3(0.3f, 10.5f, -12f), new Vector3(0.3f, 0.2f, 0.8f), 46f),
            Sky, halfWidth: 6.4f);
        SceneKit.AddSoundManager(world, assets);
        world.CreateObject("Cut Scene Manager").AddComponent<CutSceneManager>();

        // The item registry sets this from the items it finds; the placeholder has none to find.
        assets.TotalItemsCount.Value = PlaceholderItems;

        var truck = BuildYard(world);

        var spots = world.CreateObject("Spots");
        var positions = new List<Transform>();
        for (int i = 0; i < Spots; i++)
        {
            var spot = world.CreateObject("Spot " + i.ToString(CultureInfo.InvariantCulture), spots.Transform);
            spot.Transform.Position = SpotPositions[i];
            positions.Add(spot.Transform);
        }
        var exit = world.CreateObject("Exit", truck.Transform);
        exit.Transform.LocalPosition = PlaceholderProps.TruckRampFoot;

        var gm = world.CreateObject("Game Manager").AddComponent<GameManager>();
        gm._moneyPerItem = MoneyPerItem;
        gm.worker = npc;
        gm._mainWorkerTemplate = main;
        gm.positions = positions;
        gm.exitPosition = exit.Transform;
        gm.poofParticle = puff;
        gm._npcList = assets.NpcList;
        gm._idelPositions = assets.IdelPositions;
        gm._playerRefrence = assets.PlayerRefrence;
        gm._totalItemsCount = assets.TotalItemsCount;
        gm._cashPerItem = assets.CashPerItem;

        PlaceholderHud.BuildLoading(world, level, gm, positions[0].Position + new Vector3(0.6f, 1.8f, 0f));
    }

    /// <summary>A lawn with a paved drive, the house's open floor with its furniture waiting, and the truck.</summary>
    private static SceneObject BuildYard(World world)
    {
        var p = new PlaceholderProps.Paints();
        var yard = world.CreateObject("Yard");
        var y = yard.Transform;
        Kit.Shape(world, "Lawn", Mesh.Plane, p.Grass, Vector3.Zero, new Vector3(90f, 1f, 90f), y, castShadows: false);
        Kit.Shape(world, "Drive", Mesh.Cube, p.Paving, new Vector3(3.9f, -0.07f, 0.6f), new Vector3(3.6f, 0.16f, 12f), y, castShadows: false);
        Kit.Shape(world, "Path", Mesh.Cube, p.Paving, new Vector3(-0.45f, -0.07f, -0.9f), new Vector3(5.5f, 0.16f, 1.8f), y, castShadows: false);

        // The house: a floor with two walls, open towards the camera.
        var house = world.CreateObject("House", y);
        house.Transform.Position = new Vector3(-1.5f, 0f, 2.4f);
        var h = house.Transform;
        PlaceholderProps.Boards(world, p, Vector3.Zero, 6f, 4.6f, h);
        var back = PlaceholderProps.Wall(world, p, p.WallPeach, new Vector3(0f, 0f, 2.4f), 0f, 6.4f, 2.4f, h);
        PlaceholderProps.Window(world, p, back, 1.2f, 1.45f, new Vector2(1.5f, 0.9f));
        PlaceholderProps.Wall(world, p, p.WallMint, new Vector3(-3.1f, 0f, 0f), -90f, 4.6f, 2.4f, h);

        PlaceholderProps.Sofa(world, p, new Vector3(-1.0f, 0f, 1.6f), 0f, h);
        PlaceholderProps.Fridge(world, p, new Vector3(2.45f, 0f, 1.75f), 0f, h);
        PlaceholderProps.Table(world, p, new Vector3(0.9f, 0f, 0.1f), 8f, new Vector3(1.3f, 0.7f, 0.8f), h);
        PlaceholderProps.Plant(world, p, new Vector3(-2.55f, 0f, 1.85f), 1f, h);
        PlaceholderProps.Box(world, p, new Vector3(-2.1f, 0.02f, -0.9f), 12f, new Vector3(0.7f, 0.55f, 0.7f), h);
        PlaceholderProps.Box(world, p, new Vector3(-1.35f, 0.02f, -1.2f), -8f, new Vector3(0.6f, 0.5f, 0.6f), h);
        PlaceholderProps.Box(world, p, new Vector3(-2.05f, 0.57f, -0.85f), 30f, new Vector3(0.5f, 0.4f, 0.5f), h);

        var truck = PlaceholderProps.Truck(world, p, TruckAt, TruckYaw, y);
        PlaceholderProps.Tree(world, p, new Vector3(6.8f, 0f, 5.8f), 1.2f, y);
        PlaceholderProps.Tree(world, p, new Vector3(-6.0f, 0f, 5.4f), 1.1f, y);
        PlaceholderProps.Plant(world, p, new Vector3(2.1f, 0f, 4.3f), 1.2f, y);
        PlaceholderProps.Plant(world, p, new Vector3(-5.3f, 0f, -0.6f), 1.0f, y);
        return truck;
    }

    private static void BuildDecorating(World world, GameAssets assets, string level)
    {
        Lighting(world);
        SceneKit.FramingCamera(world,
            portrait: new CameraPose(new Vector3(0f, 13f, -7.8f), new Vector3(0f, 0f, 0.5f), 56f),
            landscape: new CameraPose(new Vector3(0f, 10f, -10f), new Vector3(0f, 0.2f, 0.6f), 46f),
            Sky, halfWidth: 4.9f);
        SceneKit.AddSoundManager(world, assets);

        var p = new PlaceholderProps.Paints();
        var room = world.CreateObject("Room");
        var r = room.Transform;
        PlaceholderProps.Boards(world, p, Vector3.Zero, 8f, 6f, r);
        var back = PlaceholderProps.Wall(world, p, p.WallPeach, new Vector3(0f, 0f, 3.1f), 0f, 8.4f, 2.6f, r);
        PlaceholderProps.Window(world, p, back, 1.6f, 1.5f, new Vector2(1.8f, 1.1f));
        PlaceholderProps.Picture(world, p, back, -1.5f, 1.6f, new Vector2(0.9f, 0.65f));
        PlaceholderProps.Wall(world, p, p.WallMint, new Vector3(-4.1f, 0f, 0f), -90f, 6.4f, 2.6f, r);

        Kit.Shape(world, "Rug", Mesh.Cylinder, p.Rug, new Vector3(0.2f, 0.03f, 0.5f), new Vector3(3.6f, 0.02f, 2.4f), r, castShadows: false);
        PlaceholderProps.Sofa(world, p, new Vector3(0.2f, 0f, 2.3f), 0f, r);
        PlaceholderProps.Table(world, p, new Vector3(0.2f, 0f, 0.5f), 0f, new Vector3(1.5f, 0.45f, 0.8f), r);
        PlaceholderProps.Armchair(world, p, new Vector3(2.6f, 0f, 0.3f), -70f, r);
        PlaceholderProps.Bookshelf(world, p, new Vector3(-3.75f, 0f, 1.0f), -90f, r);
        PlaceholderProps.FloorLamp(world, p, new Vector3(-3.4f, 0f, 2.6f), r);
        PlaceholderProps.Plant(world, p, new Vector3(3.4f, 0f, 2.5f), 1.1f, r);
        // A couple of boxes still to unpack, by the door.
        PlaceholderProps.Box(world, p, new Vector3(-3.1f, 0.02f, -1.9f), 10f, new Vector3(0.7f, 0.55f, 0.7f), r);
        PlaceholderProps.Box(world, p, new Vector3(-3.15f, 0.57f, -1.85f), -14f, new Vector3(0.55f, 0.45f, 0.55f), r);
        PlaceholderProps.Box(world, p, new Vector3(-2.3f, 0.02f, -2.2f), -6f, new Vector3(0.6f, 0.5f, 0.6f), r);

        PlaceholderHud.BuildDecorating(world, level, new Vector3(0.2f, 1f, 0.5f));
    }
}
