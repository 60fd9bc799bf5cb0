/*
 * Checks how virtual cameras drive the main camera: which one is live, how the view blends between
 * them, and how follow and look-at targets place it. The nested Rig owns a world with one tagged
 * main camera and adds virtual cameras to it. Activating one only takes effect in the next Step,
 * which picks the live camera and moves the main one. Assertions on the pose therefore come after
 * a step.
 */
using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tests.Render;

public class CameraRigTests
{
    /// <summary>
    /// With steps of 0.1 s, a one-second blend takes ten frames, and the frame counts in the tests
    /// rest on that.
    /// </summary>
    private const float Frame = 0.1f;

    private sealed class Rig
    {
        public readonly World World = new();
        public readonly Camera Main;

        public Rig()
        {
            var o = World.CreateObject("Main");
            o.Tag = Tags.MainCamera;
            Main = o.AddComponent<Camera>();
            Main.Orthographic = true;
        }

        /// <summary>
        /// Each added camera is newer than those before it, so the order of the calls decides which
        /// one wins. With active false, the object is switched off only after the camera is set up.
        /// </summary>
        public VirtualCamera Add(string name, Vector3 position, float size, float blend = 1f, bool active = true)
        {
            var o = World.CreateObject(name);
            o.Transform.Position = position;
            var v = o.AddComponent<VirtualCamera>();
            v.OrthographicSize = size;
            v.BlendTime = blend;
            o.SetActive(active);
            return v;
        }

        public void Step(int frames = 1) { for (int i = 0; i < frames; i++) World.Step(Frame); }
    }

    [Fact]
    public void The_first_framing_cuts_and_later_ones_blend_with_ease_in_out()
    {
        var rig = new Rig();
        // Its blend time is the default of one second, yet the first framing must be in place
        // after a single frame, as there is nothing to blend from.
        var a = rig.Add("A", new Vector3(0f, 0f, 0f), 4f);
        rig.Step();
        Assert.Equal(Vector3.Zero, rig.Main.Transform.Position);
        Assert.Equal(4f, rig.Main.OrthographicSize, 4);
        Assert.False(rig.World.Rendering.IsBlending);

        var b = rig.Add("B", new Vector3(10f, 0f, 0f), 8f, blend: 1f);
        // Adding B changes nothing by itself; A stays live until the step.
        Assert.Same(a, rig.World.Rendering.LiveVirtualCamera);
        rig.Step(); // blend starts here, 0.1 s in
        Assert.Same(b, rig.World.Rendering.LiveVirtualCamera);
        Assert.True(rig.World.Rendering.IsBlending);
        float quarterX = 0f;
        rig.Step(1);   // 0.2 s
        quarterX = rig.Main.Transform.Position.X;
        // A linear blend would be at 2 after 0.2 s of the way from 0 to 10.
        Assert.True(quarterX < 2f, $"ease-in starts slower than linear, got {quarterX}");
        rig.Step(3);   // 0.5 s: the symmetric ease is exactly halfway
        // Halfway between 0 and 10 is 5, and the lens size blends along with the position: halfway
        // between 4 and 8 is 6.
        Assert.Equal(5f, rig.Main.Transform.Position.X, 3);
        Assert.Equal(6f, rig.Main.OrthographicSize, 3);
        rig.Step(5);   // 1.0 s: arrived
        Assert.Equal(10f, rig.Main.Transform.Position.X, 4);
        Assert.Equal(8f, rig.Main.OrthographicSize, 4);
        Assert.False(rig.World.Rendering.IsBlending);
    }

    [Fact]
    public void The_most_recently_activated_wins_and_deactivating_it_returns_to_the_previous()
    {
        var rig = new Rig();
        var a = rig.Add("A", new Vector3(1f, 0f, 0f), 3f);
        var b = rig.Add("B", new Vector3(2f, 0f, 0f), 3f, blend: 0f);
        // C is the newest but inactive, so it must not win. The zero blend time of B and C makes
        // them cut, so the position can be checked after one frame.
        var c = rig.Add("C", new Vector3(3f, 0f, 0f), 3f, blend: 0f, active: false);
        rig.Step();
        Assert.Same(b, rig.World.Rendering.LiveVirtualCamera);
        Assert.Equal(2f, rig.Main.Transform.Position.X, 4);

        c.SceneObject.SetActive(true);
        rig.Step();
        Assert.Equal(3f, rig.Main.Transform.Position.X, 4);

        // Re-activating an older camera makes it the newest.
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        // A has a one-second blend, so the main camera is still on its way here. That is why the
        // live camera is checked and not the position.
        rig.Step();
        Assert.Same(a, rig.World.Rendering.LiveVirtualCamera);

        a.SceneObject.SetActive(false);
        rig.Step();
        // Activation order is now B, C, with A gone, so control falls to C and not to the camera
        // created first.
        Assert.Same(c, rig.World.Rendering.LiveVirtualCamera);
        Assert.True(c.IsLive);
        Assert.False(a.IsLive);
    }

    [Fact]
    public void Follow_and_look_at_targets_frame_a_moving_object()
    {
        var rig = new Rig();
        var target = rig.World.CreateObject("Target").Transform;
        target.Position = new Vector3(5f, 0f, 5f);
        var v = rig.Add("Follow", Vector3.Zero, 5f);
        v.Follow = target;
        v.FollowOffset = new Vector3(0f, 4f, -4f);
        v.LookAt = target;
        rig.Step();
        // Target (5, 0, 5) plus offset (0, 4, -4).
        Assert.Equal(new Vector3(5f, 4f, 1f), rig.Main.Transform.Position);
        var toTarget = Vector3.Normalize(target.Position - rig.Main.Transform.Position);
        // A dot product above 0.9999 allows less than one degree between the view direction and
        // the target.
        Assert.True(Vector3.Dot(toTarget, rig.Main.Transform.Forward) > 0.9999f);

        target.Position = new Vector3(-2f, 0f, 0f);
        rig.Step();
        // The camera reaches its new place in one step, so following adds no lag.
        Assert.Equal(new Vector3(-2f, 4f, -4f), rig.Main.Transform.Position);
    }

    [Fact]
    public void A_blend_interrupted_midway_starts_from_where_the_camera_is()
    {
        var rig = new Rig();
        rig.Add("A", Vector3.Zero, 5f);
        rig.Step();
        var b = rig.Add("B", new Vector3(10f, 0f, 0f), 5f, blend: 1f);
        rig.Step(5);
        float mid = rig.Main.Transform.Position.X;
        Assert.InRange(mid, 1f, 9f);
        // C shares the interrupted x, so x should hardly change during the new blend. Had it
        // started from B's pose, x would jump towards 10.
        rig.Add("C", new Vector3(mid, 10f, 0f), 5f, blend: 1f);
        rig.Step(); // the new blend's first frame barely moves from the interrupted pose
        Assert.Equal(mid, rig.Main.Transform.Position.X, 1);
        // Eleven frames in all, one more than the blend needs, so the final pose must match
        // exactly.
        rig.Step(10);
        Assert.Equal(new Vector3(mid, 10f, 0f), rig.Main.Transform.Position);
        _ = b;
    }
}
