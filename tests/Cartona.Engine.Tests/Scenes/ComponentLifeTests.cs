/*
 * Checks the order in which a World calls a component's callbacks, from creation through frames,
 * disabling and destruction. The tests attach components, mostly Probes sharing one journal, drive
 * the world with Step and compare the recorded strings with the expected order. Clearing the
 * journal between phases limits the next assertion to what happened since. Step length matters
 * too: 0.02 s brings one fixed step, while a first step of 0.01 s brings none, so some expected
 * lists hold no fixed entry.
 */
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tests.Scenes;

public class ComponentLifeTests
{
    /// <summary>
    /// The journal is separate from the world, so several probes can write to one list and their
    /// relative order becomes visible.
    /// </summary>
    private static (World world, List<string> journal) NewWorld() => (new World(), new List<string>());

    [Fact]
    public void Callbacks_run_in_life_order_across_the_first_frames_and_destruction()
    {
        var (world, j) = NewWorld();
        var obj = world.CreateObject("A");
        var p = obj.AddComponent(new Probe { Journal = j });
        Assert.Equal(new[] { "p.create", "p.enable" }, j);

        // Create and enable ran inside AddComponent; start waits for the first frame, where it
        // comes before the fixed step and the update.
        world.Step(0.02f);
        Assert.Equal(new[] { "p.create", "p.enable", "p.start", "p.fixed", "p.update" }, j);

        j.Clear();
        world.Destroy(obj);
        Assert.Empty(j); // destruction waits for the end of the frame
        // The doomed object still gets its full last frame, fixed step and update included, and
        // only then disable followed by destroy.
        world.Step(0.02f);
        Assert.Equal(new[] { "p.fixed", "p.update", "p.disable", "p.destroy" }, j);
        Assert.True(obj.IsDestroyed);
        Assert.Equal(LifeStage.Destroyed, p.Stage);
        Assert.Equal(0, world.ComponentCount);
    }

    [Fact]
    public void An_object_made_inactive_in_a_template_creates_its_components_at_first_activation()
    {
        var (world, j) = NewWorld();
        var template = new Template("T", w =>
        {
            var root = w.CreateObject("Root");
            root.AddComponent(new Probe { Journal = j, Tag = "root" });
            var child = w.CreateObject("Child", root.Transform);
            child.AddComponent(new Probe { Journal = j, Tag = "child" });
            // Deactivating after AddComponent still prevents the child's create, because a
            // template holds callbacks back until its whole tree is built. Outside a template,
            // AddComponent on an active object runs create at once.
            child.SetActive(false);
            return root;
        });
        var inst = template.Instantiate(world);
        Assert.Equal(new[] { "root.create", "root.enable" }, j);

        world.Step(0.01f);
        j.Clear();
        // Create and enable run inside this SetActive call, with no Step between; only start is
        // left for the next frame.
        inst.Find("Child")!.SetActive(true);
        Assert.Equal(new[] { "child.create", "child.enable" }, j);
        world.Step(0.01f);
        // Contains is used because root's own frame callbacks land in the same journal.
        Assert.Contains("child.start", j);
    }

    [Fact]
    public void Template_components_see_the_whole_wired_tree_in_OnCreate()
    {
        var world = new World();
        string? seen = null;
        var t = new Template("T", w =>
        {
            var root = w.CreateObject("Root");
            // The probe is added before Hand exists. If OnCreate ran at AddComponent, Find would
            // give null and seen would stay null.
            root.AddComponent(new Probe { OnCreateAction = p => seen = p.SceneObject.Find("Hand")?.Name });
            w.CreateObject("Hand", root.Transform);
            return root;
        });
        t.Instantiate(world);
        Assert.Equal("Hand", seen);
    }

    [Fact]
    public void Deactivating_disables_and_reactivating_enables_without_a_second_create_or_start()
    {
        var (world, j) = NewWorld();
        var obj = world.CreateObject("A");
        obj.AddComponent(new Probe { Journal = j });
        world.Step(0.01f);
        j.Clear();

        // The three 0.01 s steps add up to one fixed step, due in the second frame while the
        // object is inactive, so no fixed entry appears. No second start appears either: it
        // belongs to the first activation only.
        obj.SetActive(false);
        world.Step(0.01f);
        obj.SetActive(true);
        world.Step(0.01f);
        Assert.Equal(new[] { "p.disable", "p.enable", "p.update" }, j);
    }

    [Fact]
    public void Destroying_a_parent_destroys_the_subtree_and_disables_before_destroying()
    {
        var (world, j) = NewWorld();
        var parent = world.CreateObject("P");
        parent.AddComponent(new Probe { Journal = j, Tag = "parent" });
        var child = world.CreateObject("C", parent.Transform);
        child.AddComponent(new Probe { Journal = j, Tag = "child" });
        world.Step(0.01f);
        j.Clear();

        Component.Destroy(parent);
        // A frame of zero length still does the end-of-frame work, so the destruction goes
        // through.
        world.Step(0f);
        // IndexOf gives -1 for a missing entry. A missing destroy therefore pulls firstDestroy
        // down to -1 and fails the comparison below.
        int lastDisable = Math.Max(j.IndexOf("parent.disable"), j.IndexOf("child.disable"));
        int firstDestroy = Math.Min(j.IndexOf("parent.destroy"), j.IndexOf("child.destroy"));
        Assert.True(lastDisable >= 0 && firstDestroy > lastDisable, string.Join(",", j));
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void A_component_never_activated_gets_no_destroy_callback()
    {
        var (world, j) = NewWorld();
        var obj = world.CreateObject("A");
        // Must come before AddComponent; on an active object the probe would be created at once
        // and the test would prove nothing.
        obj.SetActive(false);
        obj.AddComponent(new Probe { Journal = j });
        world.Destroy(obj);
        world.Step(0.01f);
        Assert.Empty(j);
    }

    [Fact]
    public void Impossible_life_transitions_throw()
    {
        var world = new World();
        var p = world.CreateObject("A").AddComponent<Probe>();
        world.Step(0.01f);
        // After one frame the probe is already past Created, and stages do not run backwards.
        Assert.Throws<InvalidOperationException>(() => p.MoveTo(LifeStage.Created));
        world.Destroy(p.SceneObject);
        world.Step(0.01f);
        // Destroyed is final: the component object can still be referenced, but cannot be brought
        // back to life.
        Assert.Throws<InvalidOperationException>(() => p.MoveTo(LifeStage.Started));
    }

    [Fact]
    public void Components_update_in_creation_order_and_new_ones_start_next_frame()
    {
        var (world, j) = NewWorld();
        var a = world.CreateObject("A").AddComponent(new Probe { Journal = j, Tag = "a" });
        world.CreateObject("B").AddComponent(new Probe { Journal = j, Tag = "b" });
        a.OnUpdateAction = self =>
        {
            // The count check limits this to one new object. With a and b present it is 2, so C is
            // made in the first frame; in the second it is 3 and nothing is added.
            if (self.World.ComponentCount < 3) self.World.CreateObject("C").AddComponent(new Probe { Journal = j, Tag = "c" });
        };
        world.Step(0.01f);
        var updates = j.Where(s => s.EndsWith(".update")).ToArray();
        Assert.Equal(new[] { "a.update", "b.update" }, updates);
        j.Clear();
        world.Step(0.01f);
        // Start for the newcomer runs ahead of the whole update pass, yet its update comes last,
        // in creation order. Fixed entries are filtered out because the two 0.01 s steps complete
        // one fixed step here.
        Assert.Equal(new[] { "c.start", "a.update", "b.update", "c.update" }, j.Where(s => !s.EndsWith(".fixed")).ToArray());
    }

    [Fact]
    public void Disabled_component_gets_no_updates_and_resumes_when_enabled()
    {
        var (world, j) = NewWorld();
        var p = world.CreateObject("A").AddComponent(new Probe { Journal = j });
        world.Step(0.01f);
        j.Clear();
        // Switching the component itself off gives the same journal as deactivating its object:
        // disable, enable, update, with no second create or start.
        p.Enabled = false;
        world.Step(0.01f);
        p.Enabled = true;
        world.Step(0.01f);
        Assert.Equal(new[] { "p.disable", "p.enable", "p.update" }, j);
    }
}
