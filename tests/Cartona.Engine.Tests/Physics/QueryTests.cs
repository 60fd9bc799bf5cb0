/*
 * Checks ray casts, overlap queries and plane casts against small scenes whose answers can be
 * worked out by hand. Lane builds a row of boxes along +z that Forward passes through, so the
 * layer mask, trigger flag and maximum distance decide which box is reported. Other tests build
 * their own scenes for rotation, layer changes, overlaps and empty or degenerate input. Several
 * query without stepping first, so queries must see colliders and layer changes without waiting
 * for a step.
 */
using System.Numerics;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Along +z from the origin at height 0.5: a decorating trigger at z 3, a wall at z 6; a floor below.</summary>
    private static World Lane()
    {
        var world = new World();
        world.Ground();
        var item = world.Box("Item", new Vector3(0f, 0.5f, 3f), Vector3.One, trigger: true, layer: Layers.DecorationItems);
        item.Body(kinematic: true, gravity: false);
        var wall = world.Box("Wall", new Vector3(0f, 0.5f, 6f), Vector3.One);
        wall.SceneObject.Tag = Tags.Wall;
        // The near face is at 1.5 - 0.1 = 1.4, ahead of everything else on the ray, so a mask that
        // wrongly lets this layer through is noticed at once.
        world.Box("Hidden", new Vector3(0f, 0.5f, 1.5f), new Vector3(0.2f, 0.2f, 0.2f), layer: Layers.IgnoreRaycast);
        return world;
    }

    private static readonly Ray Forward = new(new Vector3(0f, 0.5f, 0f), Vector3.UnitZ);

    /// <summary>
    /// Each distance is the box centre less half its depth: 3 - 0.5 = 2.5 for Item and 6 - 0.5 =
    /// 5.5 for Wall. The 2.4 limit ends just short of Item, and the Ground row misses because the
    /// ray runs level, 0.5 above the floor. A mask of -1 has every bit set, so it reaches even
    /// Hidden.
    /// </summary>
    [Theory]
    [InlineData(-1, true, float.PositiveInfinity, "Hidden", 1.4f)]
    [InlineData(PhysicsWorld.DefaultRaycastLayers, false, float.PositiveInfinity, "Wall", 5.5f)]
    [InlineData(1 << Layers.Default, true, float.PositiveInfinity, "Wall", 5.5f)]
    [InlineData(1 << Layers.DecorationItems, true, 2.4f, null, 0f)]
    [InlineData(1 << Layers.Ground, true, float.PositiveInfinity, null, 0f)]
    [InlineData(PhysicsWorld.DefaultRaycastLayers, true, 100f, "Item", 2.5f)]
    [InlineData(1 << Layers.IgnoreRaycast, true, 100f, "Hidden", 1.4f)]
    public void Ray_casts_filter_by_layer_mask_trigger_flag_and_distance(int mask, bool triggers, float maxDistance, string? expected, float distance)
    {
        var world = Lane();
        world.Steps(1);
        bool hit = world.Physics.Raycast(Forward, out var h, maxDistance, mask, triggers);
        Assert.Equal(expected != null, hit);
        // On an expected miss the hit holds nothing to check, so the rows with a null name stop
        // here.
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(Forward.GetPoint(distance).Z, h.Point.Z, 3);
        Assert.Equal(-1f, h.Normal.Z, 3);
    }

    [Fact]
    public void A_downward_ray_finds_the_ground_layer()
    {
        var world = Lane();
        var down = new Ray(new Vector3(0.3f, 5f, 3f), -Vector3.UnitY);
        // The ray passes through Item on its way down, so only the mask makes the floor the
        // answer. No step has run yet.
        Assert.True(world.Physics.Raycast(down, out var hit, float.PositiveInfinity, LayerMask.GetMask("Ground")));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
    }

    [Fact]
    public void Ray_all_lists_every_hit_nearest_first()
    {
        var world = Lane();
        var hits = new List<RaycastHit>();
        // The mask of -1 brings in Hidden, and triggers count by default, since Item is one. The
        // floor is not hit, which leaves three.
        Assert.Equal(3, world.Physics.RaycastAll(Forward, hits, layerMask: -1));
        Assert.Equal(new[] { "Hidden", "Item", "Wall" }, hits.Select(h => h.Collider.Name));
    }

    [Fact]
    public void Rotated_boxes_and_layers_changed_at_run_time_are_seen_by_ray_casts()
    {
        var world = new World();
        var plank = world.Box("Plank", new Vector3(0f, 0f, 5f), new Vector3(2f, 1f, 0.2f));
        plank.Transform.Rotation = MathUtil.Euler(0f, 30f, 0f); // its +x end swings toward -z
        world.Steps(1);
        var ray = new Ray(new Vector3(0.6f, 0f, 0f), Vector3.UnitZ);
        Assert.True(world.Physics.Raycast(ray, out var hit));
        // The front face's centre line is at z = 5; moving 0.6 along x brings it 0.6 × tan 30° =
        // 0.346 nearer, and half the 0.2 thickness measured along z takes off 0.1 / cos 30° =
        // 0.115. That gives about 4.538.
        Assert.Equal(5f - 0.6f * MathF.Tan(30f * MathUtil.Deg2Rad) - 0.1f / MathF.Cos(30f * MathUtil.Deg2Rad), hit.Distance, 3);
        var face = Vector3.Transform(-Vector3.UnitZ, plank.Transform.Rotation);
        Assert.True(Vector3.Distance(face, hit.Normal) < 1e-3f, $"normal {hit.Normal}, face {face}");
        var box = plank;

        box.SceneObject.Layer = Layers.DecorationItems;
        // No step runs after the layer change, so the cast must read the new layer directly.
        Assert.False(world.Physics.Raycast(ray, 100f, 1 << Layers.Default));
        Assert.True(world.Physics.Raycast(ray, 100f, LayerMask.GetMask("DecorationItems")));
    }

    [Fact]
    public void Kinematic_triggers_report_what_they_overlap_including_walls_and_each_other()
    {
        var world = new World();
        var wall = world.Box("Wall", new Vector3(2f, 1f, 0f), new Vector3(0.2f, 2f, 4f));
        // A spans x 1.2 to 2.0, the wall 1.9 to 2.1 and B 0.85 to 1.35. A therefore meets both,
        // while B and the wall stay apart.
        var a = world.Box("A", new Vector3(1.6f, 1f, 0f), new Vector3(0.8f, 0.8f, 0.2f), trigger: true, layer: Layers.DecorationItems);
        a.Body(kinematic: true, gravity: false);
        var b = world.Box("B", new Vector3(1.1f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true, layer: Layers.DecorationItems);
        b.Body(kinematic: true, gravity: false);
        world.Steps(1);

        var found = new List<Collider>();
        world.Physics.Overlaps(a, found);
        // The names are sorted because the order of overlap results is not part of what is
        // checked.
        Assert.Equal(new[] { "B", "Wall" }, found.Select(c => c.Name).OrderBy(n => n));
        // The list still holds the last results, so this also checks that a query replaces its
        // contents instead of adding to them.
        world.Physics.Overlaps(a, found, LayerMask.GetMask("DecorationItems"));
        Assert.Equal(new[] { "B" }, found.Select(c => c.Name));
        // B overlaps only A, which is a trigger, so leaving triggers out empties the list.
        world.Physics.Overlaps(b, found, includeTriggers: false);
        Assert.Empty(found);

        Assert.Equal(2, world.Physics.OverlapBox(new Vector3(1.9f, 1f, 0f), new Vector3(0.2f, 0.2f, 0.2f), Quaternion.Identity, found));
        // The sphere reaches from x = 0.8 to 1.0, inside B and short of A's edge at 1.2.
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(0.9f, 1f, 0f), 0.1f, found));
        Assert.Same(b, found[0]);
    }

    /// <summary>
    /// The distance is checked on a miss too: negative when the plane lies behind the ray, 0 when
    /// parallel. The slanted row expects 3 × √2 = 4.2426 and not 3, so the distance is measured
    /// along a unit direction although (0, -1, 1) is passed in.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f, 0f, -1f, 0f, true, 2f)]     // straight down onto the floor
    [InlineData(0f, 2f, 0f, 0f, 1f, 0f, false, -2f)]    // pointing away
    [InlineData(0f, 2f, 0f, 1f, 0f, 0f, false, 0f)]     // parallel
    [InlineData(0f, 3f, -3f, 0f, -1f, 1f, true, 4.2426f)] // slanted camera ray
    [InlineData(0f, -1f, 0f, 0f, -1f, 0f, false, -1f)]  // below the plane, looking further down
    public void Plane_ray_casts_are_plain_math(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float enter)
    {
        var floor = PlaneCasts.FromNormalAndPoint(Vector3.UnitY, Vector3.Zero);
        bool hit = floor.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out float e);
        Assert.Equal(hits, hit);
        Assert.Equal(enter, e, 3);
    }

    [Fact]
    public void Queries_on_an_empty_world_or_with_a_zero_direction_miss_quietly()
    {
        var world = new World();
        Assert.False(world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ)));
        // With a box straight ahead, the misses below come from the zero direction, the negative
        // length or the NaN length, not from an empty scene.
        world.Box("Box", new Vector3(0f, 0f, 5f), Vector3.One);
        Assert.False(world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero)));
        Assert.False(world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), -1f));
        Assert.False(world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), float.NaN));
    }
}
