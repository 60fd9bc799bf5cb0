using Cartona.Content.Look;
using System.Numerics;
using Cartona.Content.Scenes;
using Cartona.Content.Systems;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;
using Zemko.Cartona;

namespace Cartona.Content.LevelFormat;

/// <summary>What the item side of a loading scene is made of, for tests and the scene's other parts.</summary>
public sealed class ItemPlayParts
{
    public required ItemsManager Registry { get; init; }
    public required HighLightManager Highlights { get; init; }
    public required Zemko.Cartona.Timer Countdown { get; init; }
    public required CameraManager Cameras { get; init; }
    public required VirtualCamera TruckView { get; init; }
    public required VirtualCamera EagleView { get; init; }
    public required VirtualCamera FollowView { get; init; }
}

/// <summary>
/// The item side of a loading scene: the registry over the level's items, the overview of all items,
/// the countdown with its display, and the camera set-ups (truck, eagle view, follow) with their manager.
/// </summary>
public static class ItemPlay
{
    public const int CountdownSortOrder = 9;

    /// <summary>Builds the item side of <paramref name="level"/>, in the level's own frame as the rest of the scene is.</summary>
    public static ItemPlayParts Build(World world, GameAssets assets, string scene, LoadingLevel level, AssembledLoadingLevel layout)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(level);
        var items = layout.Items.Count > 0 ? layout.Items[0].Transform.Parent?.SceneObject : null;
        items ??= world.CreateObject("Items");
        items.AddComponent<ItemsIdentifier>();

        // One of each per scene: a scene that already made one keeps it.
        var registry = world.FindComponent<ItemsManager>(includeInactive: true);
        if (registry == null)
        {
            registry = world.CreateObject("Items Manager").AddComponent<ItemsManager>();
            registry.interactableParent = items;
            registry._totalItemsCount = assets.TotalItemsCount;
            // The first loading level of the sequence is the tutorial: nobody rests there.
            registry._isTutorialLevel = scene == world.Scenes.SceneNames.FirstOrDefault(n => n.StartsWith("Picking Level", StringComparison.Ordinal));
        }

        // Thrown items fly through the truck's points; a scene whose cutscene has no truck yet still hands them out.
        var cutscene = world.FindComponent<CutSceneManager>(includeInactive: true);
        if (cutscene != null) cutscene._truckData ??= layout.TruckData;

        var highlights = world.FindComponent<HighLightManager>(includeInactive: true)
            ?? world.CreateObject("HighLight Manager").AddComponent<HighLightManager>();
        var countdown = world.FindComponent<Zemko.Cartona.Timer>(includeInactive: true) ?? Countdown(world, level);
        var (manager, truck, eagle, follow) = Cameras(world, level);
        return new ItemPlayParts
        {
            Registry = registry, Highlights = highlights, Countdown = countdown,
            Cameras = manager, TruckView = truck, EagleView = eagle, FollowView = follow,
        };
    }

    /// <summary>A pill under the items counter: a clock ring that fills as time runs out, and the time left.</summary>
    private static Zemko.Cartona.Timer Countdown(World world, LoadingLevel level)
    {
        var canvas = Ui.CreateCanvas(world, "Countdown Canvas", CountdownSortOrder);
        // Grows as the HUD does, so the countdown keeps its place beside the HUD's counters.
        if (canvas.GetComponent<CanvasScaler>() is { } scaler) scaler.MinShortSide = Hud.LoadingHud.HudMinShortSide;
        canvas.SceneObject.AddComponent<RectTransform>().Fill();
        var panel = Ui.CreateImage(canvas, "Countdown", UiShapes.Pill, Palette.Dark.WithAlpha(0.72f));
        panel.RaycastTarget = false;
        panel.RectTransform.Anchor(new Vector2(0.5f, 1f), Hud.CountdownLayout.Portrait, Hud.CountdownLayout.Size).Pivot = new Vector2(0.5f, 1f);
        panel.SceneObject.AddComponent<Hud.CountdownLayout>();
        var back = Ui.CreateImage(panel, "Clock", UiShapes.Circle, Palette.Cream.WithAlpha(0.35f));
        back.RaycastTarget = false;
        back.RectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(70f, 70f));
        var fill = Ui.CreateImage(back, "Elapsed", UiShapes.Circle, Palette.Cream);
        fill.RaycastTarget = false;
        fill.RectTransform.Fill(6f);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.RadialTop;
        fill.FillAmount = 0f;
        var text = Ui.CreateText(panel, "Time", Zemko.Cartona.TimerTexts.Format(level.CountdownSeconds), 56f, TextAlign.Left);
        text.RectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(160f, 0f), new Vector2(150f, 84f));
        // The intro shows the overlay when the crew is out; a retry shows it at once.
        panel.SceneObject.SetActive(false);

        return world.CreateObject("Timer").AddComponent(new Zemko.Cartona.Timer
        {
            _timerObject = panel.SceneObject,
            _fadeImage = fill,
            _timerText = text,
            _normalTimeColor = Palette.Cream,
            _emergencyTimeColor = Palette.Red,
            _fallbackTimeInSec = level.CountdownSeconds,
        });
    }

    private static (CameraManager, VirtualCamera, VirtualCamera, VirtualCamera) Cameras(World world, LoadingLevel level)
    {
        var view = level.Camera;
        var root = world.CreateObject("Cameras").Transform;
        // The level's own framing shows the yard and the truck: the intro and the outro play in it.
        var truck = SceneKit.ViewCamera(world, "VCam Truck", view, root);
        truck.SceneObject.SetActive(true);
        var eagle = SceneKit.ViewCamera(world, "VCam Eagle View", EagleView(level), root);
        eagle.BlendTime = 0.6f;

        var start = level.WorkerSpots.Count > 0 ? new Vector3(level.WorkerSpots[0].X, 0f, level.WorkerSpots[0].Y) : Vector3.Zero;
        var target = world.CreateObject("Camera Look At", root);
        target.Transform.Position = start;
        var followObj = world.CreateObject("VCam Follow", root);
        followObj.SetActive(false);
        var follow = followObj.AddComponent<VirtualCamera>();
        follow.Follow = target.Transform;
        follow.LookAt = target.Transform;
        follow.LookAtOffset = new Vector3(0f, 0.6f, 0f);
        follow.FollowDamping = 0.25f;
        follow.FitWidth = FollowFraming.FitWidth;
        followObj.AddComponent<FollowFraming>().Back = Back(view);

        var manager = world.CreateObject("Camera Manager").AddComponent<CameraManager>();
        manager._VcamTruck = truck.SceneObject;
        manager._VcamEagleView = eagle.SceneObject;
        manager._vCamFollow = followObj;
        manager._lookAtTarget = target.Transform;
        return (manager, truck, eagle, follow);
    }

    /// <summary>The level view's direction from what it looks at back to the camera, flat on the ground.</summary>
    internal static Vector3 Back(CameraView view)
    {
        var d = view.Landscape.Position - view.Landscape.LookAt;
        d.Y = 0f;
        return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : -Vector3.UnitZ;
    }

    /// <summary>Nearly straight down, close enough to read and wide enough for the whole house and the parked truck.</summary>
    internal static CameraView EagleView(LoadingLevel level) => OverviewFrame.For(level);
}

/// <summary>
/// Frames the follow camera for the window's shape: higher and steeper on a tall screen, so the floor
/// around the worker fills it, lower and flatter on a wide one.
/// </summary>
public sealed class FollowFraming : ShapeFollower
{
    public const float FitWidth = 7f;
    /// <summary>Height and distance back from the worker on a tall and on a wide screen.</summary>
    public static readonly Vector2 PortraitOffset = new(10.5f, 6.5f), LandscapeOffset = new(9f, 9.5f);
    public const float PortraitFov = 50f, LandscapeFov = 42f;
    private const float PortraitAspect = 9f / 16f, LandscapeAspect = 16f / 9f;

    /// <summary>Flat direction from the worker back towards the camera.</summary>
    public Vector3 Back = -Vector3.UnitZ;

    private VirtualCamera? _camera;

    protected override void OnStart()
    {
        _camera = GetComponent<VirtualCamera>();
        base.OnStart();
    }

    protected override void OnShape(float aspect)
    {
        if (_camera == null) return;
        float t = Math.Clamp((aspect - PortraitAspect) / (LandscapeAspect - PortraitAspect), 0f, 1f);
        var offset = Vector2.Lerp(PortraitOffset, LandscapeOffset, t);
        _camera.FollowOffset = new Vector3(0f, offset.X, 0f) + Back * offset.Y;
        _camera.FieldOfView = PortraitFov + (LandscapeFov - PortraitFov) * t;
    }
}
