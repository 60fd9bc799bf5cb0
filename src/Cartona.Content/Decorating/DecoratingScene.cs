using Cartona.Content.Look;
using System.Globalization;
using System.Numerics;
using Cartona.Content.Furniture;
using Cartona.Content.LevelFormat;
using Cartona.Content.Scenes;
using Cartona.Content.Systems;
using Cartona.Engine;
using Cartona.Engine.Animation;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Zemko.Cartona.Decoration;
using Kit = Cartona.Content.Scenes.SceneKit;
using DecoGameManager = Zemko.Cartona.Decoration.GameManager;

namespace Cartona.Content.Decorating;

/// <summary>
/// Assembles a playable decorating level from its level record: the room, each region's floor, walls
/// (touchable only while their region is the active one) and locked-look scenery, the orthographic view
/// with one turning anchor per region and one for the finished room, the conductor, the HUD with its
/// cards, the dialogs, the confetti and the truck.
/// </summary>
public static class DecoratingScene
{
    /// <summary>How far a view's camera stands from its anchor; orthographic, so it only has to clear the room.</summary>
    public const float ViewDistance = 24f;
    public const float RegionBlend = 0.8f, EndingBlend = 1.2f;
    /// <summary>How far to the side the truck starts its drive-in, and how long the drive takes.</summary>
    public const float TruckRun = 14f, TruckDrive = 3f;
    /// <summary>Room kept around what a view shows, for the top bar and the tray.</summary>
    public const float ViewMargin = 1.3f;

    private static readonly Color Sky = new(0.74f, 0.86f, 0.97f);

    public static AssembledDecoratingLevel Build(World world, GameAssets assets, string scene, DecoratingLevel level, bool tutorial)
    {
        var paints = new Paints();
        var settings = Settings(level);

        LevelAssembler.Lighting(world);
        var camera = MainCamera(world);
        SceneKit.AddSoundManager(world, assets);

        var built = world.CreateObject("Level").AddComponent<AssembledDecoratingLevel>();
        built.Level = level;
        var room = world.CreateObject("Room").Transform;
        room.SceneObject.Name = level.Room.Name;
        Kit.Shape(world, "Lawn", Mesh.Plane, paints.Grass, new Vector3(0f, -0.2f, 0f), new Vector3(90f, 1f, 90f), room, castShadows: false);
        var roomWalls = level.Room.Walls.Select(wall => Structures.Wall(world, paints, wall, room)).ToArray();
        foreach (var piece in level.Room.Scenery) DecoratingRoomParts.Obstacle(ItemAssembly.Place(world, paints, piece, room), piece);

        var floors = new List<BoxCollider>();
        var walls = new List<IReadOnlyList<SceneObject>>();
        var scenery = new List<IReadOnlyList<SceneObject>>();
        for (int i = 0; i < level.Regions.Count; i++)
        {
            var region = level.Regions[i];
            var r = world.CreateObject("Region " + i.ToString(CultureInfo.InvariantCulture), room).Transform;
            floors.Add(DecoratingRoomParts.Floor(world, paints, region.Floor, i, r));
            walls.Add(region.Walls.Select(w => DecoratingRoomParts.Wall(world, paints, w, i, r)).ToArray());
            scenery.Add(region.Scenery.Select(s => DecoratingRoomParts.Scenery(world, paints, s, i, r)).ToArray());
            DecoratingRoomParts.Veil(world, region.Floor, i, r);
        }
        Cutaway(camera, floors, roomWalls.Concat(walls.SelectMany(w => w)));
        built.Floors = floors;
        built.Walls = walls;
        built.Scenery = scenery;

        var fit = camera.SceneObject.AddComponent<OrthoViewFit>();
        var views = DecoratingViews.Build(world, assets, level, settings, fit, TruckStop(level), out var ending);
        built.RegionViews = views;
        built.EndingView = ending;
        fit.FitNow();
        // The first framing cuts to whichever view is live; until then the camera stands at region 0's.
        (views.Count > 0 ? views[0] : ending).GetPose(out var at, out var turned);
        camera.Transform.SetPositionAndRotation(at, turned);

        var gm = world.CreateObject("Decorating Game Manager");
        var manager = gm.AddComponent<DecoGameManager>();
        manager._mainCamera = camera;
        manager._itemsLayer = LayerMask.GetMask("DecorationItems");
        manager._sceneCamera = assets.SceneCamera;
        manager._settings = settings;

        var cards = Cards(world, paints, assets, level);
        var hud = DecoratingHud.Build(world, scene, level.Regions.Count, tutorial, settings, assets, cards);
        if (hud.GetComponent<DecoratingHudLayout>() is { } hudLayout)
        {
            hudLayout.Fit = fit;
            hudLayout.PlayViews.AddRange(fit.Views.Where(v => views.Contains(v.Camera)));
        }
        var controls = gm.AddComponent<DecoratingDesktopControls>();
        controls._gameManager = manager;
        controls._canvas = hud;
        controls._zoomInState = assets.ZoomedIn;
        controls._rotateButtons = hud._rotateButtons;

        DecoratingDialogs.Build(world);
        Confetti(world, level);
        Truck(world, paints, TruckStop(level));
        return built;
    }

    /// <summary>Walls the turned view sees from outside fade, so they never hide the pieces behind them.</summary>
    private static void Cutaway(Camera camera, IReadOnlyList<BoxCollider> floors, IEnumerable<SceneObject> walls)
    {
        var centres = floors.Select(f => f.Transform.Position).ToArray();
        var room = Vector3.Zero;
        foreach (var c in centres) room += c;
        if (centres.Length > 0) room /= centres.Length;
        var cutaway = camera.SceneObject.AddComponent<WallCutaway>();
        cutaway.View = camera.Transform;
        cutaway.RegionCentres = centres;
        cutaway.RoomCentre = room;
        foreach (var wall in walls) cutaway.Add(wall);
    }

    /// <summary>The file's verdict ranges as the three the score reads; the fourth verdict is what lies above the third.</summary>
    public static DecoratingSettings Settings(DecoratingLevel level)
    {
        Vector2 Range(int verdict, Vector2 fallback)
        {
            foreach (var r in level.ScoreRanges) if (r.Verdict == verdict) return new Vector2(r.From, r.To);
            return fallback;
        }
        return new DecoratingSettings
        {
            VeryNegativeScoreRange = Range(0, new Vector2(0f, 40f)),
            NegativeScoreRange = Range(1, new Vector2(40f, 60f)),
            PositiveScoreRange = Range(2, new Vector2(60f, 85f)),
            CameraRotateDuration = 0.6f,
            CameraZoomInValue = 2.2f,
            CameraZoomingDuration = 0.5f,
        };
    }

    private static Camera MainCamera(World world)
    {
        var cam = Kit.MainCamera(world, Vector3.Zero, Vector3.UnitZ, 40f, Sky);
        cam.Orthographic = true;
        cam.NearClip = 0.5f;
        cam.FarClip = 80f;
        return cam;
    }

    /// <summary>Where the truck parks: in front of the room's open side, off to the left of its first region.</summary>
    public static Vector3 TruckStop(DecoratingLevel level)
    {
        float minX = float.MaxValue, minZ = float.MaxValue;
        foreach (var r in level.Regions)
        {
            var f = r.Floor;
            minX = MathF.Min(minX, f.Center.X - f.Size.X * 0.5f);
            minZ = MathF.Min(minZ, f.Center.Z - f.Size.Z * 0.5f);
        }
        if (minX == float.MaxValue) minX = minZ = 0f;
        return new Vector3(minX - 1.5f, 0f, minZ - 3.2f);
    }

    private static CardsCollection[] Cards(World world, Paints paints, GameAssets assets, DecoratingLevel level)
    {
        var result = new CardsCollection[level.Regions.Count];
        for (int r = 0; r < level.Regions.Count; r++)
        {
            var region = level.Regions[r];
            var waiting = region.Floor.Center with { Y = 0f };
            var list = new List<Template>();
            foreach (var card in region.Cards) list.Add(DecoratingItems.CardTemplate(card, r, waiting, paints, assets));
            result[r] = new CardsCollection { cards = list.ToArray() };
        }
        return result;
    }

    private static void Confetti(World world, DecoratingLevel level)
    {
        var holder = world.CreateObject("Confetti Manager");
        var confetti = world.CreateObject("Confetti");
        confetti.Transform.Position = level.EndingCamera.Landscape.LookAt + new Vector3(0f, 2.2f, -0.5f);
        var effect = confetti.AddComponent<ParticleEffect>();
        effect.Apply(ParticlePresets.Confetti);
        effect.PlayOnEnable = false;
        confetti.SetActive(false);
        holder.AddComponent<ConfettiManager>()._confetti = confetti;
    }

    /// <summary>The truck that brought the furniture: it drives in along +x and parks at its stop.</summary>
    private static void Truck(World world, Paints paints, Vector3 stop)
    {
        var end = world.CreateObject("Truck End Point");
        end.Transform.Position = stop;
        var truckObj = Vehicles.Truck(world, paints, stop - new Vector3(TruckRun, 0f, 0f), 90f);
        var animator = truckObj.AddComponent<Animator>();
        animator.DeclareBool("Open");
        var truck = truckObj.AddComponent<Truck>();
        truck._truckEndPoint = end.Transform;
        truck._tweenDuration = TruckDrive;
        truck._truckAnimation = animator;
    }
}
