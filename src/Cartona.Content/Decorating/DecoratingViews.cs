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
    public static List<VirtualCamera> Build(World world, GameAssets assets, DecoratingLevel level, DecoratingSettings settings,
        OrthoViewFit fit, Vector3 truckStop, out VirtualCamera ending)
    {
        var rig = world.CreateObject("Camera Rig").Transform;
        var regionCams = new List<VirtualCamera>();
        for (int i = 0; i < level.Regions.Count; i++)
        {
            var region = level.Regions[i];
            regionCams.Add(View(world, rig, "Region " + i, region.Camera, Corners(region), DecoratingScene.RegionBlend, assets, settings, fit));
        }
        var all = level.Regions.SelectMany(Corners).ToArray();
        ending = View(world, rig, "Ending", level.EndingCamera, all, DecoratingScene.EndingBlend, assets, settings, fit);

        var introPose = new CameraPose(truckStop + new Vector3(2f, 9f, -9f), truckStop + new Vector3(2f, 0.8f, 1.5f), 40f);
        var introView = new CameraView(introPose, introPose, new ViewFit(FitAxis.Width, 10f));
        var around = new[] { truckStop + new Vector3(-4f, 0f, -2f), truckStop + new Vector3(6f, 3f, 4f) };
        var intro = View(world, rig, "Intro", introView, around, 0f, assets, settings, fit, anchored: false);
        intro.SceneObject.SetActive(true);

        var obj = world.CreateObject("Camera Manager");
        var manager = obj.AddComponent<CameraManager>();
        manager._startinVCam = intro.SceneObject;
        manager._endingVCam = ending.SceneObject;
        manager._regionVCamCollection = regionCams.Select(v => v.SceneObject).ToArray();
        manager._zoomInState = assets.ZoomedIn;
        return regionCams;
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
