/*
 * Checks the camera's conversions between world points, screen pixels and rays, the choice of the
 * main camera, and the limits on lens values. MakeCamera supplies a camera with round numbers, so
 * expected pixels can be worked out by hand. Other tests convert forth and back at several poses,
 * which catches errors that a camera at the origin would hide. Screen points carry the depth along
 * the view direction in Z, and the way back to the world relies on it.
 */
using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tests.Render;

public class CameraTests
{
    private const float Eps = 1e-3f;

    /// <summary>
    /// Compares by distance, since rotated poses bring rounding errors that exact equality would
    /// reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>A 200 × 100 screen (aspect 2) and one camera at a pose.</summary>
    private static Camera MakeCamera(bool ortho, Vector3 position, float yaw = 0f, float pitch = 0f)
    {
        var world = new World();
        world.Rendering.SetScreenSize(200, 100);
        var o = world.CreateObject("Cam");
        o.Transform.Position = position;
        // The angles go in as pitch about x and yaw about y, the reverse of the parameter order.
        o.Transform.EulerAngles = new Vector3(pitch, yaw, 0f);
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = ortho;
        // The angle is vertical: at depth z the view reaches z up and, at aspect 2, 2z sideways.
        // So x = 10 at depth 5 lands on the right edge.
        cam.FieldOfView = 90f;      // tan(45°) = 1 keeps the table readable
        cam.OrthographicSize = 5f;  // 10 m tall, 20 m wide
        return cam;
    }

    /// <summary>
    /// Two rows worked out: in perspective, y = -2.5 at depth 10 gives 50 + 50 · (-2.5 / 10) =
    /// 37.5. In orthographic mode, x = -5 against a half width of 10 gives 100 - 50 = 50, whatever
    /// the depth.
    /// </summary>
    [Theory]
    // ortho, world point, expected (pixel x, pixel y, depth); camera at the origin looking along +z
    [InlineData(false, 0, 0, 5, 100, 50, 5)]     // straight ahead: the centre
    [InlineData(false, 10, 0, 5, 200, 50, 5)]    // +x lands on the right edge
    [InlineData(false, -5, 0, 5, 50, 50, 5)]
    [InlineData(false, 0, 5, 5, 100, 100, 5)]    // +y at the top: the origin is bottom-left
    [InlineData(false, 0, -2.5f, 10, 100, 37.5f, 10)] // farther points move toward the centre
    [InlineData(true, 10, 0, 3, 200, 50, 3)]
    [InlineData(true, 0, -5, 30, 100, 0, 30)]    // orthographic: depth does not shrink
    [InlineData(true, -5, 2.5f, 1, 50, 75, 1)]
    public void World_to_screen_maps_points_to_pixels(bool ortho, float x, float y, float z, float sx, float sy, float sz)
    {
        var cam = MakeCamera(ortho, Vector3.Zero);
        Near(new Vector3(sx, sy, sz), cam.WorldToScreenPoint(new Vector3(x, y, z)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_moved_and_turned_camera_projects_in_its_own_frame(bool ortho)
    {
        // Yaw 90: forward is +x and right is -z.
        var cam = MakeCamera(ortho, new Vector3(1f, 2f, 3f), yaw: 90f);
        Near(new Vector3(100f, 50f, 5f), cam.WorldToScreenPoint(new Vector3(6f, 2f, 3f)));
        // Five units to the right at depth 5. The half width is 10 in both modes there, so both
        // give 100 + 100 · 5 / 10 = 150.
        var right = cam.WorldToScreenPoint(new Vector3(6f, 2f, 3f - 5f));
        Assert.True(right.X > 100f, $"a point to the camera's right should be right of centre, got {right}");
        Assert.Equal(150f, right.X, 2);
    }

    /// <summary>
    /// Rows are orthographic, yaw, pitch, shared by the two tests below.
    /// </summary>
    public static TheoryData<bool, float, float> Poses => new()
    {
        { false, 0f, 0f }, { false, 35f, 20f }, { false, -120f, 60f }, { true, 0f, 0f }, { true, 45f, 30f }, { true, 200f, -15f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_to_world_undoes_world_to_screen(bool ortho, float yaw, float pitch)
    {
        var cam = MakeCamera(ortho, new Vector3(-2f, 3f, 1f), yaw, pitch);
        // Points in camera space, so they are in front of the camera at every pose. The last one
        // projects above the top edge in perspective, so the round trip must also work off screen.
        var points = new[] { new Vector3(0f, 0f, 8f), new Vector3(4f, -1f, 12f), new Vector3(-3f, 5f, 2f) };
        foreach (var local in points)
        {
            var world = cam.Transform.TransformPoint(local);
            var screen = cam.WorldToScreenPoint(world);
            // The screen depth must equal the local z, being measured along the view axis and not
            // as the distance to the point.
            Assert.Equal(local.Z, screen.Z, 3);
            Near(world, cam.ScreenToWorldPoint(screen));
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_ray_through_a_projected_point_passes_through_it(bool ortho, float yaw, float pitch)
    {
        var cam = MakeCamera(ortho, new Vector3(1f, 1.5f, -4f), yaw, pitch);
        var target = cam.Transform.TransformPoint(new Vector3(2.5f, -1.2f, 9f));
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(target));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // Finds the point on the ray closest to the target. If the ray really passes through the
        // target, that point is the target itself; a positive value means it lies ahead.
        float along = Vector3.Dot(target - ray.Origin, ray.Direction);
        Assert.True(along > 0f);
        Near(target, ray.GetPoint(along));
        // The ray starts on the near plane.
        Assert.Equal(cam.NearClip, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 4);
        // Orthographic rays are parallel to the view direction and differ only in origin.
        if (ortho) Near(cam.Transform.Forward, ray.Direction);
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_first_live_one()
    {
        var world = new World();
        Assert.Null(world.Rendering.MainCamera);
        // The untagged camera is created first, so the tagged one can only win by its tag.
        var first = world.CreateObject("A").AddComponent<Camera>();
        var tagged = world.CreateObject("B");
        tagged.Tag = Tags.MainCamera;
        var main = tagged.AddComponent<Camera>();
        Assert.Same(main, world.Rendering.MainCamera);
        tagged.SetActive(false);
        Assert.Same(first, world.Rendering.MainCamera);
        // Disabling the component alone, with its object still active, is enough to take the
        // camera out of the choice.
        first.Enabled = false;
        Assert.Null(world.Rendering.MainCamera);
    }

    [Fact]
    public void Lens_values_out_of_range_are_clamped_and_non_numbers_ignored()
    {
        var cam = MakeCamera(false, Vector3.Zero);
        // NaN and infinity leave the 90 and 5 set by MakeCamera in place, while -1 is an ordinary
        // number and is raised to the smallest near distance, 0.001.
        cam.FieldOfView = float.NaN;
        cam.OrthographicSize = float.PositiveInfinity;
        cam.NearClip = -1f;
        Assert.Equal((90f, 5f, 0.001f), (cam.FieldOfView, cam.OrthographicSize, cam.NearClip));
        cam.FieldOfView = 500f;
        cam.OrthographicSize = -3f;
        // Zero would put the far plane before the near one, so the setter must keep it beyond
        // NearClip.
        cam.FarClip = 0f;
        Assert.Equal(179f, cam.FieldOfView);
        Assert.True(cam.OrthographicSize > 0f);
        Assert.True(cam.FarClip > cam.NearClip);
        // The clamped values must still combine into a usable projection.
        Assert.True(float.IsFinite(cam.WorldToScreenPoint(new Vector3(1f, 1f, 5f)).X));
    }
}
