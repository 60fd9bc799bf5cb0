using System.Numerics;
using Cartona.Content.Scenes;
using Cartona.Content.Systems;
using Cartona.Engine;
using Cartona.Engine.Animation;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Zemko.Cartona.Decoration;
using Kit = Cartona.Content.Gallery.SceneKit;
using DecoGameManager = Zemko.Cartona.Decoration.GameManager;

namespace Cartona.Content.Decorating;

/// <summary>
/// Assembles a decorating level from its room layout: the room's floors, walls and region scenery, the
/// orthographic view with one turning anchor per region and one for the finished room, the conductor, the
/// HUD with its cards, the dialogs, the confetti and the truck.
/// </summary>
public static class DecoratingScene
{
    public const float WallThickness = 0.2f;
    /// <summary>How far a view's camera stands from its anchor; orthographic, so it only has to clear the room.</summary>
    public const float ViewDistance = 24f;
    public const float RegionBlend = 0.8f, EndingBlend = 1.2f;
    /// <summary>How far to the side the truck starts its drive-in.</summary>
    public const float TruckRun = 14f;

    private static readonly Color Sky = new(0.74f, 0.86f, 0.97f);

    public static void Build(World world, GameAssets assets, DecoratingRoomLayout room)
    {
        var paints = new DecorPaints();
        var settings = new DecoratingSettings
        {
            VeryNegativeScoreRange = room.VeryNegative,
            NegativeScoreRange = room.Negative,
            PositiveScoreRange = room.Positive,
            CameraRotateDuration = room.CameraRotateDuration,
            CameraZoomInValue = room.CameraZoomInValue,
            CameraZoomingDuration = room.CameraZoomingDuration,
        };

        Lighting(world);
        var camera = MainCamera(world, room.Regions.Length > 0 ? room.Regions[0].View : room.Ending);
        Scenes.SceneKit.AddSoundManager(world, assets);

        var roomObj = world.CreateObject("Room");
        // The garden around the house; it has no collider, so nothing can be dropped on it.
        Kit.Shape(world, "Lawn", Mesh.Plane, new Material("Lawn", new Color(0.62f, 0.82f, 0.52f)), new Vector3(0f, -0.22f, 0f), new Vector3(80f, 1f, 80f), roomObj.Transform, castShadows: false);
        Kit.Shape(world, "Path", Mesh.Cube, new Material("Path", new Color(0.86f, 0.84f, 0.80f)), new Vector3(room.TruckStop.X, -0.2f, room.TruckStop.Z), new Vector3(40f, 0.04f, 3.2f), roomObj.Transform, castShadows: false);
        for (int r = 0; r < room.Regions.Length; r++) BuildRegion(world, paints, room.Regions[r], r, roomObj.Transform);

        var fit = camera.SceneObject.AddComponent<OrthoViewFit>();
        var cameraManager = BuildRig(world, assets, room, settings, fit);
        fit.FitNow();

        var gm = world.CreateObject("Decorating Game Manager");
        var manager = gm.AddComponent<DecoGameManager>();
        manager._mainCamera = camera;
        manager._itemsLayer = LayerMask.GetMask("DecorationItems");
        manager._sceneCamera = assets.SceneCamera;
        manager._settings = settings;

        var cards = Cards(world, paints, assets, room);
        var hud = DecoratingHud.Build(world, room, settings, assets, cards);
        var controls = gm.AddComponent<DecoratingDesktopControls>();
        controls._gameManager = manager;
        controls._canvas = hud;
        controls._zoomInState = assets.ZoomedIn;
        controls._rotateButtons = hud._rotateButtons;

        DecoratingDialogs.Build(world);
        Confetti(world, room);
        Truck(world, room);
        _ = cameraManager;
    }

    private static void Lighting(World world)
    {
        world.Rendering.AmbientSky = new Color(0.55f, 0.57f, 0.66f);
        world.Rendering.AmbientGround = new Color(0.40f, 0.37f, 0.35f);
        var sun = Kit.Sun(world, new Vector3(55f, -35f, 0f), new Color(1f, 0.96f, 0.88f), 0.6f);
        sun.ShadowStrength = 0.5f;
    }

    private static Camera MainCamera(World world, DecoratingView first)
    {
        var cam = Kit.MainCamera(world, Vector3.Zero, Vector3.UnitZ, 40f, Sky);
        cam.Orthographic = true;
        cam.NearClip = 0.5f;
        cam.FarClip = 80f;
        cam.Transform.Position = ViewPosition(first);
        cam.Transform.LookAt(first.Target);
        return cam;
    }

    /// <summary>Where the camera of a view stands: back along its heading and up by its pitch.</summary>
    public static Vector3 ViewPosition(DecoratingView view)
    {
        float yaw = view.Yaw * MathF.PI / 180f, pitch = view.Pitch * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        return view.Target - forward * ViewDistance;
    }

    // ------------------------------------------------------------ the room

    private static Vector2 FloorCentre(DecoratingRegionLayout region)
    {
        if (region.Floors.Length == 0) return Vector2.Zero;
        var sum = Vector2.Zero;
        foreach (var f in region.Floors) sum += (f.Min + f.Max) * 0.5f;
        return sum / region.Floors.Length;
    }

    private static void BuildRegion(World world, DecorPaints paints, DecoratingRegionLayout region, int index, Transform parent)
    {
        var obj = world.CreateObject(region.Name.Length > 0 ? region.Name : "Region " + index, parent);
        var t = obj.Transform;
        foreach (var floor in region.Floors) Floor(world, paints, floor, index, t);
        var centre = FloorCentre(region);
        foreach (var wall in region.Walls) Wall(world, paints, wall, index, centre, t);
        foreach (var piece in region.Scenery) Scenery(world, paints, piece, index, region, t);
    }

    private static void Floor(World world, DecorPaints paints, DecoratingFloor floor, int region, Transform parent)
    {
        var min = Vector2.Min(floor.Min, floor.Max);
        var max = Vector2.Max(floor.Min, floor.Max);
        var size = max - min;
        var centre = (min + max) * 0.5f;
        var obj = world.CreateObject("Floor", parent);
        obj.Layer = Layers.Ground;
        obj.Transform.Position = new Vector3(centre.X, 0f, centre.Y);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, 0.2f, size.Y);
        box.Center = new Vector3(0f, -0.1f, 0f);
        obj.AddComponent<Ground>().GroundID = region;

        var main = paints.Floor(floor.Kind);
        var alt = floor.Kind switch { "tiles" => paints.TilesDark, "carpet" => paints.Carpet, _ => paints.FloorStripe };
        int count = Math.Max(1, (int)MathF.Round(size.X / 0.75f));
        float board = size.X / count;
        for (int i = 0; i < count; i++)
            Kit.Shape(world, "Board", Mesh.Cube, i % 2 == 0 ? main : alt,
                new Vector3(-size.X * 0.5f + board * (i + 0.5f), -0.1f, 0f), new Vector3(board, 0.2f, size.Y), obj.Transform, castShadows: false);
    }

    private static void Wall(World world, DecorPaints paints, DecoratingWall wall, int region, Vector2 floorCentre, Transform parent)
    {
        var along = wall.To - wall.From;
        float length = along.Length();
        if (length < 0.01f) return;
        var d = along / length;
        var mid = (wall.From + wall.To) * 0.5f;
        var inward = new Vector2(-d.Y, d.X);
        if (Vector2.Dot(floorCentre - mid, inward) < 0f) inward = -inward;
        var outwardMid = mid - inward * (WallThickness * 0.5f);

        var obj = world.CreateObject("Wall", parent);
        obj.Tag = Tags.Wall;
        obj.Layer = Layers.Walls;
        obj.Transform.Position = new Vector3(outwardMid.X, 0f, outwardMid.Y);
        // The wall's -z face looks into the room.
        float yaw = MathF.Atan2(-inward.X, -inward.Y) * 180f / MathF.PI;
        obj.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        float height = wall.Height > 0f ? wall.Height : 2.6f;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(length, height, WallThickness);
        box.Center = new Vector3(0f, height * 0.5f, 0f);
        var w = obj.AddComponent<Wall>();
        w._regionID = region;
        w._wallData = new WallData
        {
            WallTransform = obj.Transform,
            Height = height,
            Angle = new Vector2(0f, MathF.Atan2(inward.X, inward.Y) * 180f / MathF.PI),
        };

        var t = obj.Transform;
        var paint = paints.Wall(wall.Paint);
        Kit.Shape(world, "Panel", Mesh.Cube, paint, new Vector3(0f, height * 0.5f, 0f), new Vector3(length + WallThickness, height, WallThickness), t);
        Kit.Shape(world, "Skirting", Mesh.Cube, paints.Trim, new Vector3(0f, 0.07f, -0.12f), new Vector3(length, 0.14f, 0.04f), t, castShadows: false);
        if (wall.Window)
        {
            Kit.Shape(world, "WindowFrame", Mesh.Cube, paints.Trim, new Vector3(length * 0.28f, 1.55f, -0.11f), new Vector3(1.1f, 1.0f, 0.03f), t, castShadows: false);
            Kit.Shape(world, "WindowPane", Mesh.Cube, paints.Sky, new Vector3(length * 0.28f, 1.55f, -0.13f), new Vector3(0.9f, 0.8f, 0.02f), t, castShadows: false);
            Kit.Shape(world, "WindowBar", Mesh.Cube, paints.Trim, new Vector3(length * 0.28f, 1.55f, -0.145f), new Vector3(0.05f, 0.8f, 0.01f), t, castShadows: false);
        }
    }

    private static void Scenery(World world, DecorPaints paints, DecoratingScenery piece, int region, DecoratingRegionLayout layout, Transform parent)
    {
        switch (piece.Kind)
        {
            case "rug":
            {
                Kit.Shape(world, "Rug", Mesh.Cylinder, paints.Lilac, piece.At + new Vector3(0f, 0.004f, 0f), new Vector3(2.4f * piece.Size, 0.008f, 1.7f * piece.Size), parent, castShadows: false);
                // The veil over the region's floor: clear while the region is being furnished, a dusty
                // sheet while it waits or is done; a glow along its edge marks the active region.
                var floors = layout.Floors;
                foreach (var f in floors)
                {
                    var min = Vector2.Min(f.Min, f.Max);
                    var max = Vector2.Max(f.Min, f.Max);
                    var c = (min + max) * 0.5f;
                    var s = max - min;
                    var veil = Kit.Shape(world, "Locked Veil", Mesh.Cube, new Material("Veil", new Color(0.66f, 0.70f, 0.80f, 0f)),
                        new Vector3(c.X, 0.012f, c.Y), new Vector3(s.X - 0.04f, 0.01f, s.Y - 0.04f), parent, castShadows: false);
                    var glow = Kit.Shape(world, "Active Glow", Mesh.Cube, new Material("Glow", new Color(1f, 0.86f, 0.45f, 0f)) { Unlit = true },
                        new Vector3(c.X, 0.016f, max.Y - 0.12f), new Vector3(s.X - 0.2f, 0.01f, 0.12f), parent, castShadows: false);
                    Locked(veil, glow, region);
                }
                break;
            }
            case "lamp":
            {
                var at = piece.At;
                Kit.Shape(world, "Cord", Mesh.Cylinder, paints.Dark, at + new Vector3(0f, 0.35f, 0f), new Vector3(0.02f, 0.7f, 0.02f), parent, castShadows: false);
                var shade = Kit.Shape(world, "Lamp Off", Mesh.Sphere, new Material("LampOff", new Color(0.72f, 0.70f, 0.66f, 1f)),
                    at, new Vector3(0.34f, 0.3f, 0.34f), parent, castShadows: false);
                var lit = Kit.Shape(world, "Lamp Lit", Mesh.Sphere, new Material("LampLit", new Color(1f, 0.93f, 0.62f, 0f)) { Unlit = true },
                    at, new Vector3(0.36f, 0.32f, 0.36f), parent, castShadows: false);
                Locked(shade, lit, region);
                break;
            }
            default:
                world.Log.Warning($"Decorating room: unknown scenery kind \"{piece.Kind}\" is left out.");
                break;
        }
    }

    private static void Locked(SceneObject look, SceneObject glow, int region)
    {
        var locked = look.AddComponent<LockedColor>();
        locked._regionID = region;
        locked._isEmmiter = true;
        locked._emissionRenderer = glow.GetComponent<MeshRenderer>();
    }

    // ------------------------------------------------------------ views

    private static CameraManager BuildRig(World world, GameAssets assets, DecoratingRoomLayout room, DecoratingSettings settings, OrthoViewFit fit)
    {
        var rig = world.CreateObject("Camera Rig");
        var regionCams = new SceneObject[room.Regions.Length];
        for (int i = 0; i < room.Regions.Length; i++)
            regionCams[i] = View(world, rig.Transform, "Region " + i, room.Regions[i].View, RegionBlend, assets, settings, fit, anchored: true);
        var ending = View(world, rig.Transform, "Ending", room.Ending, EndingBlend, assets, settings, fit, anchored: true);
        var introView = new DecoratingView(room.TruckStop + new Vector3(0f, 1.2f, 0f), Yaw: 0f, Pitch: 30f, HalfWidth: 7f, HalfHeight: 4f);
        var intro = View(world, rig.Transform, "Intro", introView, 0f, assets, settings, fit, anchored: false);
        intro.SetActive(true);

        var obj = world.CreateObject("Camera Manager");
        var manager = obj.AddComponent<CameraManager>();
        manager._startinVCam = intro;
        manager._endingVCam = ending;
        manager._regionVCamCollection = regionCams;
        manager._zoomInState = assets.ZoomedIn;
        return manager;
    }

    /// <summary>A view: an anchor at its target (turned to its heading) holding the virtual camera, inactive until chosen.</summary>
    private static SceneObject View(World world, Transform rig, string name, DecoratingView view, float blend, GameAssets assets,
        DecoratingSettings settings, OrthoViewFit fit, bool anchored)
    {
        var anchorObj = world.CreateObject(name + " Anchor", rig);
        anchorObj.Transform.Position = view.Target;
        anchorObj.Transform.EulerAngles = new Vector3(0f, view.Yaw, 0f);
        var camObj = world.CreateObject(name + " VCam", anchorObj.Transform);
        float pitch = view.Pitch * MathF.PI / 180f;
        camObj.Transform.LocalPosition = new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * ViewDistance;
        camObj.Transform.LocalEulerAngles = new Vector3(view.Pitch, 0f, 0f);
        var vcam = camObj.AddComponent<VirtualCamera>();
        vcam.BlendTime = blend;
        CameraAnchor? anchor = null;
        if (anchored)
        {
            anchor = anchorObj.AddComponent<CameraAnchor>();
            anchor._camera = vcam;
            anchor._zoomInState = assets.ZoomedIn;
            anchor._settings = settings;
        }
        fit.Views.Add(new OrthoViewFit.View { Camera = vcam, Anchor = anchor, HalfWidth = view.HalfWidth, HalfHeight = view.HalfHeight });
        camObj.SetActive(false);
        return camObj;
    }

    // ------------------------------------------------------------ cards, confetti, truck

    private static CardsCollection[] Cards(World world, DecorPaints paints, GameAssets assets, DecoratingRoomLayout room)
    {
        var result = new CardsCollection[room.Regions.Length];
        for (int r = 0; r < room.Regions.Length; r++)
        {
            var region = room.Regions[r];
            var centre = FloorCentre(region);
            var list = new List<Template>();
            foreach (var card in region.Cards)
            {
                if (!DecorFurniture.TryGet(card.Kind, out var kind))
                {
                    world.Log.Warning($"Decorating room {room.Scene}: unknown piece \"{card.Kind}\" has no card.");
                    continue;
                }
                var waiting = card.Waiting ?? centre;
                list.Add(DecoratingItems.CardTemplate(kind, r, new Vector3(waiting.X, 0f, waiting.Y), paints, assets));
            }
            result[r] = new CardsCollection { cards = list.ToArray() };
        }
        return result;
    }

    private static void Confetti(World world, DecoratingRoomLayout room)
    {
        var holder = world.CreateObject("Confetti Manager");
        var confetti = world.CreateObject("Confetti");
        confetti.Transform.Position = room.Ending.Target + new Vector3(0f, 2.2f, -0.5f);
        var effect = confetti.AddComponent<ParticleEffect>();
        effect.ApplyPreset(ParticlePreset.Confetti);
        effect.PlayOnEnable = false;
        confetti.SetActive(false);
        holder.AddComponent<ConfettiManager>()._confetti = confetti;
    }

    private static void Truck(World world, DecoratingRoomLayout room)
    {
        var end = world.CreateObject("Truck End Point");
        end.Transform.Position = room.TruckStop;
        var p = new PlaceholderProps.Paints();
        var start = room.TruckStop - new Vector3(MathF.Sin(room.TruckYaw * MathF.PI / 180f), 0f, MathF.Cos(room.TruckYaw * MathF.PI / 180f)) * TruckRun;
        var truckObj = PlaceholderProps.Truck(world, p, start, room.TruckYaw);
        var animator = truckObj.AddComponent<Animator>();
        animator.DeclareBool("Open");
        var truck = truckObj.AddComponent<Truck>();
        truck._truckEndPoint = end.Transform;
        truck._tweenDuration = 3f;
        truck._truckAnimation = animator;
    }
}
