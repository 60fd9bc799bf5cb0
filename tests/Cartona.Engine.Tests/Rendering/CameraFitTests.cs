/*
 * Checks that a virtual camera with FitWidth or FitHeight widens its lens until that extent around
 * the look-at target fits the screen, in perspective and orthographic mode. Rig builds the scene,
 * a world step applies the virtual camera to the main one, and the result is measured by
 * projecting world points to pixels. Lens and fit values must therefore be set before the step.
 */
using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tests.Render;

public class CameraFitTests
{
    /// <summary>
    /// The camera stands about 10.8 from its target (√(6² + 9²)) and looks down at it, so the fit
    /// is tested along tilted camera axes.
    /// </summary>
    private static (World World, Camera Main, VirtualCamera Framing) Rig(int width, int height, bool ortho)
    {
        var world = new World();
        world.Rendering.SetScreenSize(width, height);
        var main = world.CreateObject("Main");
        main.Tag = Tags.MainCamera;
        var cam = main.AddComponent<Camera>();
        cam.Orthographic = ortho;
        var target = world.CreateObject("Room centre").Transform;
        target.Position = new Vector3(1f, 0f, 2f);
        var v = world.CreateObject("Framing").AddComponent<VirtualCamera>();
        v.Transform.Position = new Vector3(1f, 6f, -7f);
        v.LookAt = target;
        return (world, cam, v);
    }

    [Theory]
    [InlineData(720, 1280, true, false)]
    [InlineData(1280, 720, true, false)]
    [InlineData(1000, 1000, true, false)]
    [InlineData(720, 1280, false, false)]
    [InlineData(1280, 720, false, false)]
    [InlineData(1000, 1000, false, false)]
    [InlineData(720, 1280, true, true)]
    [InlineData(1280, 720, true, true)]
    [InlineData(1000, 1000, true, true)]
    [InlineData(720, 1280, false, true)]
    [InlineData(1280, 720, false, true)]
    [InlineData(1000, 1000, false, true)]
    public void A_fitted_extent_stays_in_view_and_touches_the_edges_when_the_lens_is_too_narrow(int width, int height, bool keepWidth, bool ortho)
    {
        var (world, cam, v) = Rig(width, height, ortho);
        // Far too narrow on purpose: 5° shows about 0.94 of height at this distance and the
        // orthographic size 0.4, against the 8 asked for.
        v.Lens = v.Lens with { FieldOfView = 5f, OrthographicSize = 0.2f };
        if (keepWidth) v.FitWidth = 8f; else v.FitHeight = 8f;
        world.Step(0.02f);

        var centre = v.LookAt!.Position;
        var axis = keepWidth ? cam.Transform.Right : cam.Transform.Up;
        // Four units either way along the camera's own axis mark the ends of the 8-unit extent,
        // which should land on opposite screen edges within half a pixel.
        var a = cam.WorldToScreenPoint(centre - axis * 4f);
        var b = cam.WorldToScreenPoint(centre + axis * 4f);
        float lo = keepWidth ? MathF.Min(a.X, b.X) : MathF.Min(a.Y, b.Y);
        float hi = keepWidth ? MathF.Max(a.X, b.X) : MathF.Max(a.Y, b.Y);
        float edge = keepWidth ? width : height;
        Assert.InRange(lo, -0.5f, 0.5f);
        Assert.InRange(hi, edge - 0.5f, edge + 0.5f);
    }

    [Theory]
    [InlineData(720, 1280, false)]
    [InlineData(1280, 720, false)]
    [InlineData(720, 1280, true)]
    [InlineData(1280, 720, true)]
    public void Keeping_width_and_height_frames_both_and_a_wide_lens_is_never_narrowed(int width, int height, bool ortho)
    {
        var (world, cam, v) = Rig(width, height, ortho);
        v.Lens = v.Lens with { FieldOfView = 5f, OrthographicSize = 0.2f };
        v.FitWidth = 8f;
        v.FitHeight = 6f;
        world.Step(0.02f);
        var centre = v.LookAt!.Position;
        // Opposite corners of the 8 by 6 frame. They need only be inside the screen, because the
        // stricter extent decides the lens: at 1280 by 720, a height of 6 already shows a width of
        // about 10.7.
        foreach (var corner in new[] { new Vector2(-4f, -3f), new Vector2(4f, 3f) })
        {
            var s = cam.WorldToScreenPoint(centre + cam.Transform.Right * corner.X + cam.Transform.Up * corner.Y);
            Assert.InRange(s.X, -0.5f, width + 0.5f);
            Assert.InRange(s.Y, -0.5f, height + 0.5f);
        }

        // Both values show more than the fit needs, so they must reach the main camera unchanged.
        v.Lens = v.Lens with { FieldOfView = 120f, OrthographicSize = 40f };
        world.Step(0.02f);
        Assert.Equal(ortho ? 40f : 120f, ortho ? cam.OrthographicSize : cam.FieldOfView, 3);
    }
}
