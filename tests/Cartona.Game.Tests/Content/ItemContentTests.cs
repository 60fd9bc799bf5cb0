/*
 * Runs whole levels and checks the pick-up items that come out of them: grab, flight, standing
 * place, stacking, delivery and how the cameras show them. EveryKind builds a level from the
 * tutorial's file with other items, while the other tests load shipped levels as they are. Items
 * reads the array held by the ItemsManager singleton, and Inside tells whether a standing place
 * lies within a solid box. The array keeps the order of the level's items, and the tests rely on
 * this when they pair the two by index.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cartona.Content;
using Cartona.Content.Furniture;
using Cartona.Content.LevelFormat;
using Cartona.Engine.Physics;
using Cartona.Engine.Tweens;
using Zemko.Cartona;

namespace Cartona.Game.Tests.Content;

/// <summary>Level items as the assembly turns them into pick-up items, in the shipped level and in one holding every kind.</summary>
public class ItemContentTests
{
    private const string Scene = "Picking Level 1";

    /// <summary>The tutorial level's file with its items replaced by one of every standing kind on a grid in the yard, and one stack.</summary>
    private static GameLaunchSettings EveryKind(out List<string> kinds)
    {
        // Comments have to be skipped explicitly, because the JSON parser refuses them by default.
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(LevelLoader.ShippedFolder, "picking-1.json")),
            documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        // Hanging kinds are left out, as the items below are all put down at height 0 in the open.
        kinds = FurnitureCatalogue.Names.Where(n => !FurnitureCatalogue.HangingNames.Contains(n)).ToList();
        var items = new JsonArray();
        // The invariant culture keeps the decimal point; a comma would split one coordinate into
        // two in the JSON array.
        string F(float v) => v.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < kinds.Count; i++)
        {
            // Rows of eight, 4 apart along x and 4.5 along z, with i / 8 an integer division: item
            // 9 stands at x = -10, z = -11.5.
            float x = -14f + 4f * (i % 8), z = -7f - 4.5f * (i / 8);
            // The flights take turns by i % 4. The test of every kind works out what to expect
            // from the same remainder, so both must change together.
            var flight = (i % 4) switch
            {
                0 => "{ \"style\": \"SpinAround\", \"spinAxis\": \"Y_Axis\" }",
                1 => "{ \"style\": \"FlipHorizontal\", \"flip\": [0, 0, 180] }",
                2 => "{ \"style\": \"Straight\", \"shrink\": true, \"scaleDownFactor\": 0.5 }",
                _ => "{ \"style\": \"Straight\" }",
            };
            // Each kind appears once, so its name can serve as its id. The growing yaw has the
            // standing places tried with turned furniture too.
            items.Add(JsonNode.Parse($"{{ \"id\": \"{kinds[i]}\", \"kind\": \"{kinds[i]}\", \"position\": [{F(x)}, 0, {F(z)}], \"yaw\": {i * 30}, \"flight\": {flight} }}"));
        }
        // The plates are set at the height of the box, so they rest on top of it. At z = -24 the
        // stack clears four rows of the grid, the last at -20.5; a 33rd kind would start a row at
        // -25, right beside it.
        float boxTop = FurnitureCatalogue.Get("box").Size.Y;
        items.Add(JsonNode.Parse($"{{ \"id\": \"low\", \"kind\": \"box\", \"position\": [-14, 0, -24] }}"));
        items.Add(JsonNode.Parse($"{{ \"id\": \"high\", \"kind\": \"plates\", \"position\": [-14, {F(boxTop)}, -24], \"stackedOn\": \"low\" }}"));
        root["items"] = items;
        var level = LevelLoader.ReadLevel("every-kind.json", root.ToJsonString());
        var sequence = new LevelSequenceFile(new[] { new SequenceEntry(Scene, "every-kind.json") }, 0);
        // Filed under the tutorial's scene name, so asking for Scene loads this level in place of
        // the shipped one.
        var library = new LevelLibrary(LevelLoader.ShippedFolder, sequence, new Dictionary<string, LevelRecord> { [Scene] = level });
        return new GameLaunchSettings { Level = Scene, Levels = library };
    }

    private static PickUpItems[] Items(GameRun run) =>
        ItemsManager.instance!.pickUpItems;

    /// <summary>True when <paramref name="point"/> is inside the box as turned and scaled with its object.</summary>
    private static bool Inside(BoxCollider box, Vector3 point)
    {
        // The inverse takes the point into a frame where the box is centred on the origin, so its
        // absolute coordinates need only be compared with half the size. A point on a face counts
        // as inside. A box scaled to zero has no inverse: the result is NaN, the comparisons fail
        // and the point counts as outside.
        Matrix4x4.Invert(Matrix4x4.CreateTranslation(box.Center) * box.Transform.LocalToWorld, out var toLocal);
        var local = Vector3.Abs(Vector3.Transform(point, toLocal));
        var half = box.Size * 0.5f;
        return local.X <= half.X && local.Y <= half.Y && local.Z <= half.Z;
    }

    [Fact]
    public void Every_kind_becomes_a_pick_up_item_with_its_grab_its_flight_and_room_to_stand()
    {
        using var run = new GameRun(settings: EveryKind(out var kinds));
        var items = Items(run);
        // The two extra items are the box and the plates of the stack.
        Assert.Equal(kinds.Count + 2, items.Length);
        Assert.Equal(items.Length, ItemsManager.instance!.FreeItems.Count);
        // With at least twelve kinds, each of the four flights comes up at least three times.
        Assert.True(kinds.Count >= 12);
        Assert.Equal(3, items.Select(i => i.itemsData.objectGrabType).Distinct().Count());

        var boxes = new List<BoxCollider>();
        run.World.FindComponents(boxes);
        // Triggers and inactive boxes do not stand in a worker's way.
        var solids = boxes.Where(c => !c.IsTrigger && c.IsActiveAndEnabled).ToList();
        for (int i = 0; i < kinds.Count; i++)
        {
            var item = items[i];
            var kind = FurnitureCatalogue.Get(kinds[i]);
            var d = item.itemsData;
            Assert.Equal(kind.Grab, d.objectGrabType);
            Assert.Equal(Enums.ItemType.Normal, item.ItemType);
            Assert.True(item.isSpaceAvailable);
            Assert.All(d.HandsPosition.Concat(d.HandsAfterGrabPos), Assert.NotNull);
            var size = d.collider!.Size;
            // The collider may differ by 15% of the kind's diagonal: a kind of 1 x 1 x 1 allows
            // about 0.26.
            Assert.True(Vector3.Distance(size, kind.Size) < 0.15f * kind.Size.Length(), $"{kind.Name}: collider {size}, kind {kind.Size}");
            // Tested half a unit above the standing place, as a point at ground level could touch
            // the floor's own box.
            var stand = d.StandingPosition!.Position + new Vector3(0, 0.5f, 0);
            var inside = solids.Where(c => Inside(c, stand)).Select(c => c.SceneObject.Path).ToList();
            Assert.True(inside.Count == 0, $"{kind.Name} stands in {string.Join(", ", inside)} at {stand}");
            var flight = item.GetComponent<ThrowableItem>()!;
            // Remainders 2 and 3 both fly straight; only the shrinking checked on the next line
            // tells them apart.
            Assert.Equal((i % 4) switch { 0 => Enums.ThrowableType.SpinAround, 1 => Enums.ThrowableType.FlipHorizontal, _ => Enums.ThrowableType.Straight }, flight.ThrowableType);
            Assert.Equal(i % 4 == 2, flight.IsShrinkable);
        }
        // The stack was added last, so it sits at the end of the array, the lower item first. That
        // one has no space available while the plates stand on it.
        var low = items[^2];
        var high = items[^1];
        Assert.Same(low, high.pickUpItem);
        Assert.Equal((Enums.ItemType.BottomItem, false), (low.ItemType, low.isSpaceAvailable));
        Assert.Equal(Enums.ItemType.TopItem, high.ItemType);
    }

    [Fact]
    public void The_tutorial_level_holds_its_six_items_and_a_delivered_one_lands_in_the_truck()
    {
        using var run = new GameRun(settings: new GameLaunchSettings { Level = Scene });
        var items = Items(run);
        // An item's name begins with its kind, followed by a space. The order matters too: the
        // delivery below takes the first item as the tube.
        Assert.Equal(new[] { "tube", "surfboard", "chair", "barrel", "plates", "pot" }, items.Select(i => i.Name.Split(' ')[0]));
        Assert.True(ItemsManager.instance!._isTutorialLevel);
        Assert.Equal(6, run.World.FindComponent<GameManager>()!._totalItemsCount!.Value);
        var boxes = new List<BoxCollider>();
        run.World.FindComponents(boxes);
        foreach (var item in items)
        {
            var stand = item.itemsData.StandingPosition!.Position + new Vector3(0, 0.5f, 0);
            Assert.DoesNotContain(boxes, c => !c.IsTrigger && Inside(c, stand));
        }

        var cutscene = CutSceneManager.instance!;
        var tube = items[0];
        // The truck must be at rest before the throw, or its tweening at the end would not prove
        // that the landing shook it. The target is read only now for the same reason: the truck
        // has stopped moving.
        run.Seconds(3f); // the truck has parked
        var target = cutscene.GetItemThrowPositions()[1].Position;
        var truck = cutscene.truck!.Transform;
        Assert.False(truck.IsTweening());
        tube.ThrowAwayItem();
        // The two waits bracket the landing: the tube is still there after 0.98 s and gone after
        // 1.03 s, so the flight takes about a second.
        run.Seconds(0.98f);
        Assert.True(tube.SceneObject.ActiveSelf);
        run.Seconds(0.05f);
        Assert.False(tube.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(target, tube.Transform.Position) < 1e-3f);
        Assert.Equal(1, cutscene.ItemsInTruck);
        Assert.True(truck.IsTweening()); // the landing shakes the truck
    }

    /// <summary>
    /// Portrait and landscape, since the same view has to frame the player and the house in both.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_scene_follows_the_player_and_an_overview_looks_down_on_the_whole_house(int width, int height)
    {
        using var run = new GameRun(settings: new GameLaunchSettings { Level = Scene });
        run.World.Rendering.SetScreenSize(width, height);
        var manager = run.World.FindComponent<CameraManager>()!;
        var player = run.World.FindComponent<GameManager>()!._playerRefrence!.WorkerController!;
        // The worker is announced before the switch, so that the follow camera has somebody to
        // look at when it goes live.
        EventManager.OnMainWorkerAvailable.Invoke(player);
        EventManager.OnSwitchPlayerCamera.Invoke();
        run.Seconds(1.5f);
        var follow = manager._vCamFollow!.GetComponent<Cartona.Engine.Rendering.VirtualCamera>()!;
        Assert.True(follow.IsLive);
        Assert.Same(player.Transform, manager._lookAtTarget!.Parent);
        var cam = run.World.Rendering.MainCamera!;
        var seen = cam.WorldToScreenPoint(player.Transform.Position);
        // The player has to be near the middle, not merely on screen: on a screen 720 wide,
        // between 216 and 504.
        Assert.InRange(seen.X, 0.3f * width, 0.7f * width);
        Assert.InRange(seen.Y, 0.2f * height, 0.8f * height);

        EventManager.OnHighlighObjects.Invoke();
        run.Seconds(1f);
        Assert.True(manager._VcamEagleView!.GetComponent<Cartona.Engine.Rendering.VirtualCamera>()!.IsLive);
        // A downward part of 0.8 means the camera looks more than about 53 degrees below the
        // horizontal.
        Assert.True(cam.Transform.Forward.Y < -0.8f, $"looking along {cam.Transform.Forward}");
        foreach (var item in Items(run))
        {
            var p = cam.WorldToScreenPoint(item.Transform.Position);
            Assert.True(p.X > 0 && p.X < width && p.Y > 0 && p.Y < height, $"{item.Name} off screen at {p}");
        }
        EventManager.OnDisableHighlights.Invoke();
    }

    [Theory]
    [InlineData("Picking Level 1")]
    [InlineData("Picking Level 2")]
    [InlineData("Picking Level 3")]
    [InlineData("Picking Level 4")]
    [InlineData("Picking Level 5")]
    [InlineData("Picking Level 6")]
    [InlineData("Picking Level 7")]
    [InlineData("Picking Level 8")]
    public void Every_shipped_item_can_be_reached_and_every_stack_is_locked_from_below(string scene)
    {
        using var run = new GameRun(settings: new GameLaunchSettings { Level = scene });
        var items = Items(run);
        // The level's record is the measure for the running game: its item at index i is the one
        // that became items[i].
        var level = (LoadingLevel)LevelLibrary.ShippedLevels[scene];
        Assert.Equal(level.Items.Count, items.Length);
        Assert.Equal(level.Items.Count, run.World.FindComponent<GameManager>()!._totalItemsCount!.Value);
        var boxes = new List<BoxCollider>();
        run.World.FindComponents(boxes);
        for (int i = 0; i < items.Length; i++)
        {
            var stand = items[i].itemsData.StandingPosition!.Position + new Vector3(0, 0.5f, 0);
            var inside = boxes.Where(c => !c.IsTrigger && Inside(c, stand)).Select(c => c.SceneObject.Path).ToList();
            Assert.True(inside.Count == 0, $"{items[i].Name} stands in {string.Join(", ", inside)}");
            // StackedOn is an index into the same list, negative for an item that stands on
            // nothing. With a value of 3, pickUpItem must be items[3], and that item must be
            // marked as a bottom one.
            int below = level.Items[i].StackedOn;
            if (below < 0) continue;
            Assert.Same(items[below], items[i].pickUpItem);
            Assert.Equal(Enums.ItemType.BottomItem, items[below].ItemType);
        }
    }
}
