/*
 * Follows one renderer through MotionTracker as it is first seen, moved through its parent,
 * settled, moved itself and finally forgotten by Trim. Each IsStill call stands for one frame, so
 * adding or removing a call shifts the count.
 */
using System.Numerics;
using Cartona.Desktop.Rendering;
using Cartona.Engine;
using Cartona.Engine.Rendering;

namespace Cartona.Desktop.Tests.Rendering;

public class MotionTrackerTests
{
    [Fact]
    public void A_renderer_counts_as_still_when_first_seen_and_again_only_after_settling()
    {
        using var world = new World();
        var parent = world.CreateObject("Parent");
        var r = world.CreateObject("Box", parent.Transform).AddComponent<MeshRenderer>();
        var tracker = new MotionTracker();
        Assert.True(tracker.IsStill(r));
        Assert.True(tracker.IsStill(r));

        // A move of the parent moves the renderer too.
        parent.Transform.Position = new Vector3(1, 0, 0);
        Assert.False(tracker.IsStill(r));
        // The call above was the first moving frame, so this loop brings the false answers to
        // SettleFrames in total before the next call turns true.
        for (int frame = 1; frame < MotionTracker.SettleFrames; frame++) Assert.False(tracker.IsStill(r), $"frame {frame}");
        Assert.True(tracker.IsStill(r));

        // Forgetting (a new scene) makes every renderer still again at once.
        r.Transform.LocalPosition = Vector3.One;
        Assert.False(tracker.IsStill(r));
        tracker.Trim(liveRenderers: 1, sceneChanged: true);
        Assert.True(tracker.IsStill(r));
    }
}
