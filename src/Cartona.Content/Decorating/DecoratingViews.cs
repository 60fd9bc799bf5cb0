using System.Numerics;
using Cartona.Content.LevelFormat;
using Cartona.Content.Scenes;
using Cartona.Content.Systems;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Zemko.Cartona.Decoration;

namespace Cartona.Content.Decorating;

/// <summary>
/// The decorating level's views: per region an anchor at what the view looks at, holding its virtual
/// camera where the file's pose puts it, so the anchor turns and glides the view; the same for the
/// finished room; and the intro's view of the truck. All inactive until the camera manager picks one.
/// </summary>
internal static class DecoratingViews
{
    /// <summary>Where the views beside the customer (the intro's and the finished room's) keep their subject: between the top bar and the bubble when upright, right of the customer when wide.</summary>
    public static readonly Vector4 CustomerPortraitFrame = new(0f, 0.6f, 1f, 0.93f), CustomerLandscapeFrame = new(0.48f, 0.05f, 1f, 0.86f);

    /// <summary>Where a region's view keeps its floor and walls: between the tray (with its turn buttons' lower half) and the top bar.</summary>
    public static readonly Vector4 PlayPortraitFrame = new(0f, 0.16f, 1f, 0.92f), PlayLandscapeFrame = new(0f, 0.28f, 1f, 0.86f);

    /// <summary>How far the intro's camera stands from what it frames, metres.</summary>
    public const float IntroDistance = 40f;

    public static List<VirtualCamera> Build(World world, GameAssets assets, DecoratingLevel level, DecoratingSettings settings,
        OrthoViewFit fit, Vector3 truckStop, out VirtualCamera ending)
    {
        var rig = world.CreateObject("Camera Rig").Transform;
        var regionCams = new List<VirtualCamera>();
        for (int i = 0; i < level.Regions.Count; i++)
        {
            var region = level.Regions[i];
            regionCams.Add(View(world, rig, "Region " + i, region.Camera, Corners(region), DecoratingScene.RegionBlend, assets, settings, fit));
            Frame(fit, PlayPortraitFrame, PlayLandscapeFrame);
        }
        var all = level.Regions.SelectMany(Corners).ToArray();
        ending = View(world, rig, "Ending", level.EndingCamera, all, DecoratingScene.EndingBlend, assets, settings, fit);
        Frame(fit, CustomerPortraitFrame, CustomerLandscapeFrame);

        // The intro shows the region the customer asks for first, still empty, from the way its own view
        // will look at it; the truck that brings the things drives in and parks at its front left corner.
        var around = (level.Regions.Count > 0 ? Corners(level.Regions[0]) : TruckCorners(truckStop)).ToArray();
        var centre = Centre(around);
        var first = level.Regions.Count > 0 ? level.Regions[0].Camera : level.EndingCamera;
        // Orthographic, so only the direction counts; the camera stands well back so the ground it frames is
        // all in front of its near plane.
        CameraPose Towards(CameraPose pose) => new(centre + Vector3.Normalize(pose.Position - pose.LookAt) * IntroDistance, centre, pose.FieldOfView);
        var introView = new CameraView(Towards(first.Portrait), Towards(first.Landscape), new ViewFit(FitAxis.Width, 4f));
        var intro = View(world, rig, "Intro", introView, around, 0f, assets, settings, fit, anchored: false);
        Frame(fit, CustomerPortraitFrame, CustomerLandscapeFrame);
        intro.SceneObject.SetActive(true);

        var obj = world.CreateObject("Camera Manager");
        var manager = obj.AddComponent<CameraManager>();
        manager._startinVCam = intro.SceneObject;
        manager._endingVCam = ending.SceneObject;
        manager._regionVCamCollection = regionCams.Select(v => v.SceneObject).ToArray();
        manager._zoomInState = assets.ZoomedIn;
        return regionCams;
    }

    private static void Frame(OrthoViewFit fit, Vector4 portrait, Vector4 landscape)
    {
        var view = fit.Views[^1];
        view.PortraitFrame = portrait;
        view.LandscapeFrame = landscape;
    }

    /// <summary>The parked truck's box: it faces +x, ramp end behind its stop and bumper ahead of it.</summary>
    private static IEnumerable<Vector3> TruckCorners(Vector3 stop)
    {
        foreach (float x in new[] { -2.6f, 3.5f })
            foreach (float z in new[] { -1.2f, 1.2f })
                foreach (float y in new[] { 0f, 2.4f })
                    yield return stop + new Vector3(x, y, z);
    }

    private static Vector3 Centre(IReadOnlyList<Vector3> points)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return points.Count == 0 ? Vector3.Zero : (min + max) * 0.5f;
    }

    /// <summary>What a region's view must show: its floor's corners, at the floor and at wall height.</summary>
    private static IEnumerable<Vector3> Corners(RegionLayout region)
    {
        var f = region.Floor;
        float top = f.Center.Y + f.Size.Y * 0.5f;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, f.Yaw * MathF.PI / 180f);
        foreach (float x in new[] { -0.5f, 0.5f })
            foreach (float z in new[] { -0.5f, 0.5f })
                foreach (float y in new[] { top, top + 2.6f })
                {
                    var local = Vector3.Transform(new Vector3(x * f.Size.X, 0f, z * f.Size.Z), rot);
                    yield return new Vector3(f.Center.X + local.X, y, f.Center.Z + local.Z);
                }
    }

    private static VirtualCamera View(World world, Transform rig, string name, CameraView view, IEnumerable<Vector3> shown, float blend,
        GameAssets assets, DecoratingSettings settings, OrthoViewFit fit, bool anchored = true)
    {
        float t = OrthoViewFit.PortraitToLandscape(Aspect(world));
        var lookAt = Vector3.Lerp(view.Portrait.LookAt, view.Landscape.LookAt, t);
        var anchorObj = world.CreateObject(name + " Anchor", rig);
        anchorObj.Transform.Position = lookAt;
        var camObj = world.CreateObject(name + " VCam", anchorObj.Transform);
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
        fit.Views.Add(new OrthoViewFit.View
        {
            Camera = vcam,
            Anchor = anchor,
            PortraitOffset = view.Portrait.Position - view.Portrait.LookAt,
            LandscapeOffset = view.Landscape.Position - view.Landscape.LookAt,
            FitWidth = view.Fit.Axis == FitAxis.Width ? view.Fit.Metres : 0f,
            FitHeight = view.Fit.Axis == FitAxis.Height ? view.Fit.Metres : 0f,
            Shown = shown.Select(p => p - lookAt).ToArray(),
        });
        camObj.SetActive(false);
        return vcam;
    }

    private static float Aspect(World world) => (float)world.Rendering.ScreenWidth / Math.Max(1, world.Rendering.ScreenHeight);
}
