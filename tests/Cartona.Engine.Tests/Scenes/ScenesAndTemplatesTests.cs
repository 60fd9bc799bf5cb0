/*
 * Checks how scenes are swapped and how templates are copied into a world. Scenes and resources
 * are registered by name and looked up later; a scene load is either immediate or held until the
 * current frame ends. Instantiating runs the template's build function, then names, places and
 * parents the root it returns.
 */
using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tests.Scenes;

public class ScenesAndTemplatesTests
{
    [Fact]
    public void Loading_a_scene_replaces_objects_at_the_end_of_the_frame_and_keeps_marked_ones()
    {
        var world = new World();
        world.Scenes.Register("One", w => w.CreateObject("FromOne"));
        world.Scenes.Register("Two", w => w.CreateObject("FromTwo"));
        // LoadNow takes effect without a Step, so FromOne can be looked up straight away.
        world.Scenes.LoadNow("One");
        var kept = world.CreateObject("Systems");
        world.KeepAcrossLoads(kept);

        var probe = world.FindRoot("FromOne")!.AddComponent<Probe>();
        world.Scenes.Load("Two");
        Assert.NotNull(world.FindRoot("FromOne")); // not before the frame ends
        world.Step(0.01f);
        Assert.Null(world.FindRoot("FromOne"));
        Assert.NotNull(world.FindRoot("FromTwo"));
        Assert.Same(kept, world.FindRoot("Systems"));
        // The probe reference outlives its object, so its journal can still be read after the
        // scene has gone.
        Assert.Contains("p.destroy", probe.Journal);
        Assert.Equal(new[] { "One", "Two" }, world.Scenes.History);
        Assert.Equal("Two", world.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Unknown_scene_and_resource_names_fail_with_the_known_names()
    {
        var world = new World();
        world.Scenes.Register("Picking Level 1", _ => { });
        world.Resources.Register("Systems", new Template("Systems", w => w.CreateObject("Systems")));
        // The name is checked when Load is called, not when the swap happens at the end of the
        // frame, so the caller gets the exception.
        var scene = Assert.Throws<KeyNotFoundException>(() => world.Scenes.Load("Nope"));
        Assert.Contains("Picking Level 1", scene.Message);
        var res = Assert.Throws<KeyNotFoundException>(() => world.Resources.Load("Prefabs/Nope"));
        Assert.Contains("Systems", res.Message);
    }

    [Fact]
    public void Instantiate_places_the_copy_under_its_parent_at_the_given_pose()
    {
        var world = new World();
        var parent = world.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var t = new Template("Box", w => w.CreateObject("Box"));
        var a = world.Instantiate(t, new Vector3(1, 2, 3), MathUtil.Euler(0, 90, 0), parent.Transform);
        var b = world.Instantiate(t);
        Assert.NotSame(a, b);
        Assert.Same(parent.Transform, a.Transform.Parent);
        // The given position is in world space. Taken as local to the parent at x = 10, it would
        // have ended up at (11, 2, 3).
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(90f, a.Transform.EulerAngles.Y, 3);
    }

    [Theory]
    [InlineData("Prefabs/Positions", "Positions(Clone)")]
    [InlineData("Systems", "Systems(Clone)")]
    [InlineData("A/B/Main Worker", "Main Worker(Clone)")]
    public void An_instance_is_named_after_the_last_path_segment_so_stored_child_paths_find_it(string template, string instance)
    {
        var world = new World();
        var item = world.CreateObject("Item");
        var t = new Template(template, w =>
        {
            // The name given here is replaced on instantiation: A/B/Main Worker becomes Main
            // Worker(Clone). Paths are split at slashes, so a root that kept the whole template
            // name could not be found as one segment.
            var root = w.CreateObject("built");
            w.CreateObject("Standing Position", root.Transform);
            return root;
        });
        var copy = world.Instantiate(t, item.Transform);
        Assert.Equal(instance, copy.Name);
        Assert.NotNull(item.Find(instance + "/Standing Position"));
    }
}
