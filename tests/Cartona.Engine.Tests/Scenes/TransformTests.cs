/*
 * Checks the geometry and hierarchy of transforms: rotation conventions, world poses composed
 * through parents, reparenting, path lookup and inherited activity. It also covers the layer names
 * and masks. Objects are built in a fresh World and their poses read back without a Step, so
 * changes must show at once. Most poses are compared through Near, because rotation arithmetic
 * leaves small rounding errors.
 */
using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// Largest distance between two points that still counts as equal.
    /// </summary>
    private const float Eps = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Each row turns about a single axis, so the order of rotations plays no part here.
    /// </summary>
    [Theory]
    // Euler (x, y, z) degrees, then where +z (forward) ends up
    [InlineData(0, 90, 0, 1, 0, 0)]     // positive yaw turns +z toward +x
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]    // positive pitch looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 0, 90, 0, 0, 1)]     // roll leaves forward alone
    public void Euler_angles_follow_the_left_handed_conventions(float x, float y, float z, float fx, float fy, float fz)
    {
        var world = new World();
        var t = world.CreateObject("A").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // roll 90 then yaw 90: right (+x) first goes to +y under the roll, and yaw leaves +y alone
        var q = MathUtil.Euler(0, 90, 90);
        // In the opposite order yaw would first take +x to -z, which roll leaves alone, so the
        // result would be -z instead of +y.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, q));
        // pitch 90 then yaw 90: forward goes down first, yaw leaves down alone
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(90, 90, 0)));
    }

    /// <summary>
    /// Angles come back in the 0 to 360 range: 270 and 350 are expected as they are, not as -90 and
    /// -10. The pitches stay away from 90 degrees up or down, where yaw and roll can no longer be
    /// told apart.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 45, 5)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var back = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void World_pose_composes_through_parents_and_follows_parent_changes()
    {
        var world = new World();
        var parent = world.CreateObject("P").Transform;
        var child = world.CreateObject("C", parent).Transform;
        parent.Position = new Vector3(1, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(0, 0, 1);
        // Scale, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), yaw 90 turns it to
        // (2, 0, 0), and the parent's position makes it (3, 0, 0).
        Near(new Vector3(3, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);

        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);

        child.Position = new Vector3(0, 5, 4);
        // The same steps undone: (0, 5, 4) less the parent's (0, 5, 0) is (0, 0, 4), turning back
        // gives (-4, 0, 0), and halving gives (-2, 0, 0).
        Near(new Vector3(-2, 0, 0), child.LocalPosition);
    }

    [Fact]
    public void Changes_up_a_chain_reach_every_descendant_and_change_their_versions()
    {
        var world = new World();
        var a = world.CreateObject("A").Transform;
        var b = world.CreateObject("B", a).Transform;
        var c = world.CreateObject("C", b).Transform;
        var other = world.CreateObject("Other").Transform;
        c.LocalPosition = new Vector3(0, 0, 1);
        // Reading the pose first means any stored result is already filled in, so the later
        // changes have to make it out of date.
        Near(new Vector3(0, 0, 1), c.Position);
        var seen = new HashSet<int> { c.Version };
        // Each step changes something above C, some without C's pose being read in between.
        var steps = new Action[]
        {
            () => a.Position = new Vector3(1, 0, 0),
            () => b.LocalPosition = new Vector3(0, 2, 0),
            () => a.Position = new Vector3(5, 0, 0),
            () => c.SetParent(other, keepWorld: false),
            () => other.Position = new Vector3(0, 0, 3),
            () => c.SetParent(b, keepWorld: false),
        };
        // Null means the pose is deliberately not read after that step, so two changes pile up
        // before the third is checked. That one adds A's (5, 0, 0), B's (0, 2, 0) and C's own (0,
        // 0, 1). The last step returns to the same (5, 2, 1).
        var expected = new[] { null, null, (Vector3?)new Vector3(5, 2, 1), new Vector3(0, 0, 1), new Vector3(0, 0, 4), new Vector3(5, 2, 1) };
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i]();
            // Add is false for a version seen at any earlier step, so a version may not come back
            // even when the pose does.
            Assert.True(seen.Add(c.Version), $"step {i} left C's version as it was");
            if (expected[i] is { } p) Near(p, c.Position);
        }
        // C hangs under B again, so moving its former parent must leave its version alone.
        int still = c.Version;
        other.Position = Vector3.Zero;
        Assert.Equal(still, c.Version);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var world = new World();
        var a = world.CreateObject("A").Transform;
        a.Position = new Vector3(5, 0, 0);
        var b = world.CreateObject("B").Transform;
        b.Position = new Vector3(0, 1, 0);
        // Keeping the world pose rewrites the local position to (-5, 1, 0). Detaching without
        // keeping it then reads those same numbers as a world position.
        b.SetParent(a);
        Near(new Vector3(0, 1, 0), b.Position);
        b.SetParent(null, keepWorld: false);
        Near(new Vector3(-5, 1, 0), b.Position);
        // A transform cannot be its own parent; walking up such a chain would never end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void Find_by_path_walks_child_names()
    {
        var world = new World();
        var root = world.CreateObject("Root");
        var a = world.CreateObject("A", root.Transform);
        var b = world.CreateObject("B", a.Transform);
        Assert.Same(b, root.Find("A/B"));
        Assert.Same(a, root.Find("A"));
        Assert.Null(root.Find("A/C"));
        // Find matches direct children one segment at a time and does not search deeper, so B is
        // reached only through A. The world's version starts with the root's own name.
        Assert.Null(root.Find("B"));
        Assert.Same(b, world.Find("Root/A/B"));
    }

    [Fact]
    public void Activity_in_hierarchy_follows_ancestors()
    {
        var world = new World();
        var root = world.CreateObject("Root");
        var child = world.CreateObject("C", root.Transform);
        root.SetActive(false);
        // An object's own flag is untouched by its parent, which is how it becomes active again
        // without being set.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void Layers_and_masks_resolve_names_and_reject_unknown_ones()
    {
        var mask = LayerMask.GetMask("Items", "Ground");
        Assert.True(mask.Contains(Layers.Items));
        Assert.True(mask.Contains(Layers.Ground));
        Assert.False(mask.Contains(Layers.Default));
        Assert.Equal(Layers.DecorationItems, Layers.NameToLayer("DecorationItems"));
        var ex = Assert.Throws<ArgumentException>(() => LayerMask.GetMask("Nope"));
        Assert.Contains("Items", ex.Message);
    }

    [Fact]
    public void Content_names_free_layers_once_and_cannot_rename_or_reuse_them()
    {
        // Layers are static, not part of a World, so this name stays for the rest of the test
        // process. Layer 31 is the last of the 32 bits in a mask.
        Layers.Define(31, "Content Test Layer");
        Layers.Define(31, "Content Test Layer"); // the same name again is fine
        Assert.Equal(1 << 31, LayerMask.GetMask("Content Test Layer").Value);
        Assert.Throws<InvalidOperationException>(() => Layers.Define(31, "Another"));
        Assert.Throws<InvalidOperationException>(() => Layers.Define(Layers.Items, "Crates"));
        // Layer 30 is not the obstacle here: the name Items already belongs to another layer.
        Assert.Throws<InvalidOperationException>(() => Layers.Define(30, "Items"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define(32, "Off the end"));
    }

    [Fact]
    public void LookRotation_points_forward_at_the_target()
    {
        var world = new World();
        var t = world.CreateObject("A").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(4, 1, 5));
        // The target less the position is (3, 0, 4), of length 5, so forward is (0.6, 0, 0.8). It
        // is level, which leaves up at +y.
        Near(Vector3.Normalize(new Vector3(3, 0, 4)), t.Forward);
        Near(Vector3.UnitY, t.Up);
    }
}
