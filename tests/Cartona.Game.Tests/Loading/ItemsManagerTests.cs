/*
 * Checks how ItemsManager hands items to NPCs, when it sends a worker to rest, what it counts, and
 * how it settles stacked items at the start. The nested Registry places items along the x axis,
 * builds a manager over their parent and runs one frame; tests then call GetNearestItem or
 * GetItemOrRest and read the outcome off the NPC. The manager is also reachable through the static
 * ItemsManager.instance, which is null again once the world is disposed. The last tests build
 * their worlds without Registry, because they need a seed, a stack or another component.
 */
using System.Numerics;
using Zemko.Cartona;

namespace Cartona.Game.Tests.Loading;

public class ItemsManagerTests
{
    private sealed class Registry : IDisposable
    {
        public readonly ItemFixture F = new();
        public readonly IntVariable Total = new();
        public ItemsManager Manager = null!;
        public readonly List<PickUpItems> Items = new();

        public Registry(bool tutorial = false, params float[] xs)
        {
            // Ids start at 1, which leaves 0 to mean that no item was chosen: positions 5, 2, 9
            // become ids 1, 2, 3.
            for (int i = 0; i < xs.Length; i++) Items.Add(F.Item(new Vector3(xs[i], 0, 0), i + 1));
            // Built after the items, so their parent already holds them all when the frame below
            // runs.
            Manager = F.World.Build(() => F.World.CreateObject("Registry").AddComponent(
                new ItemsManager { interactableParent = F.Items, _totalItemsCount = Total, _isTutorialLevel = tutorial }));
            F.Frames(1);
        }

        public NpcNavigation Npc(float x = 0f)
        {
            var npc = F.World.CreateObject("Npc").AddComponent<NpcNavigation>();
            npc.Transform.Position = new Vector3(x, 0, 0);
            return npc;
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Worked through: 5, 2, 9 gives id 2 at distance 2; 3 and -3 tie at distance 3, so id 2 wins
    /// as the later one; of 1000 and 999.5 only the second is under the limit.
    /// </summary>
    [Theory]
    // Item positions along x, NPC at 0: the strictly nearest wins; on a tie the later one; 1000 away never.
    [InlineData(new[] { 5f, 2f, 9f }, 2)]
    [InlineData(new[] { 3f, -3f }, 2)]
    [InlineData(new[] { 1000f }, 0)]
    [InlineData(new[] { 1000f, 999.5f }, 2)]
    public void The_nearest_free_item_is_chosen_with_ties_to_the_later_one_and_nothing_from_1000_away(float[] xs, int expectedId)
    {
        using var r = new Registry(false, xs);
        var npc = r.Npc();
        r.Manager.GetNearestItem(npc);
        Assert.Equal(expectedId, npc.pickUpItems?.idName ?? 0);
        if (expectedId == 0) return;
        // The NPC receives the item together with its data, and the same call marks the item
        // Assigned so that the next request passes it over.
        Assert.Same(npc.pickUpItems!.itemsData, npc.itemsData);
        Assert.Equal(Enums.ItemState.Assigned, npc.pickUpItems.ItemState);
    }

    [Fact]
    public void Items_that_are_claimed_held_or_under_another_are_never_chosen()
    {
        using var r = new Registry(false, 1f, 2f, 3f, 4f);
        r.Items[0].DisableItem(); // a bottom item, whatever its state
        // State and space are set back to free by hand, which leaves the item's type as the only
        // ground for refusing it.
        r.Items[0].ItemState = Enums.ItemState.NotAssigned;
        r.Items[0].isSpaceAvailable = true;
        r.Items[1].GetItemDataForPlayer();
        r.Items[2].ItemState = Enums.ItemState.InAIHand;
        // The three blocked items stand at 1, 2 and 3, nearer than the free one at 4, so a blocked
        // item let through would win and fail the test.
        var npc = r.Npc();
        r.Manager.GetNearestItem(npc);
        Assert.Same(r.Items[3], npc.pickUpItems);
        var second = r.Npc();
        r.Manager.GetNearestItem(second);
        Assert.Null(second.pickUpItems); // nothing left: sent idle
    }

    [Fact]
    public void The_registry_counts_the_items_forgets_taken_ones_and_clears_the_count_when_it_goes()
    {
        // Disposed by hand further down, because the last checks read what disposal leaves behind.
        var r = new Registry(false, 1f, 2f, 3f);
        Assert.Equal(3, r.Total.Value);
        Assert.Same(r.Manager, ItemsManager.instance);
        r.Manager.RemoveItemFromCollection(r.Items[1]);
        // Removing an item that is already gone must change nothing.
        r.Manager.RemoveItemFromCollection(r.Items[1]);
        Assert.Equal(new[] { r.Items[0], r.Items[2] }, r.Manager.FreeItems);

        // Has a count variable of its own, so that a count written by this second manager could
        // not be mistaken for the first one's.
        var second = r.F.World.CreateObject("Second").AddComponent(new ItemsManager { _totalItemsCount = new IntVariable() });
        Assert.Same(r.Manager, ItemsManager.instance);
        r.Dispose();
        Assert.Equal(0, r.Total.Value);
        Assert.Null(ItemsManager.instance);
        Assert.Equal(0, second._totalItemsCount!.Value); // never the registry, never counted
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void The_counted_request_equal_to_the_interval_sends_that_worker_to_rest_once_per_level(int interval)
    {
        using var r = new Registry(false, 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f);
        // Replaces the randomly drawn interval before the first request is counted.
        r.Manager._randomeRestInterval = interval;
        // ToList matters here: a lazy query would create new NPCs each time it is enumerated, and
        // the checks below would look at other workers than those that asked.
        var npcs = Enumerable.Range(0, 8).Select(_ => r.Npc()).ToList();
        for (int i = 0; i < 8; i++) r.Manager.GetItemOrRest(npcs[i]);
        // With interval 3 the third request rests the worker at index 2, and the five requests
        // after it rest nobody.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => i == interval - 1), npcs.Select(n => n.IsResting));
        Assert.Null(npcs[interval - 1].pickUpItems);

        r.Manager.GetItemOrRest(npcs[interval - 1]); // a resting worker asking again gets nothing
        Assert.Null(npcs[interval - 1].pickUpItems);
        r.Manager.LazyWorkerSet();
        // Once LazyWorkerSet has been called, a further request must leave the counter where it
        // stands.
        int counted = r.Manager._itemIncrement;
        r.Manager.GetItemOrRest(r.Npc());
        Assert.Equal(counted, r.Manager._itemIncrement);
    }

    [Fact]
    public void The_tutorial_level_never_rests_anyone_nor_counts()
    {
        // Seven requests go past the largest interval a world can draw, 6, so a rest would show up
        // whatever was drawn.
        using var r = new Registry(true, 1f, 2f, 3f, 4f, 5f, 6f, 7f);
        var npcs = Enumerable.Range(0, 7).Select(_ => r.Npc()).ToList();
        foreach (var n in npcs) r.Manager.GetItemOrRest(n);
        Assert.All(npcs, n => Assert.False(n.IsResting));
        Assert.Equal(0, r.Manager._itemIncrement);
    }

    [Fact]
    public void The_rest_interval_comes_from_the_worlds_seeded_random_between_3_and_6()
    {
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 40; seed++)
        {
            int Draw()
            {
                using var host = new Cartona.Engine.HeadlessHost(new Cartona.Engine.WorldOptions { Seed = seed });
                // The interval is read straight after Build, with no frame run. The value is taken
                // before the using declaration disposes the host.
                return host.World.Build(() => host.World.CreateObject("R").AddComponent<ItemsManager>())._randomeRestInterval;
            }
            int a = Draw();
            // A second world with the same seed must draw the same interval.
            Assert.Equal(a, Draw());
            seen.Add(a);
        }
        // Forty seeds together have to produce all four values, which shows that both 3 and 6 can
        // be drawn.
        Assert.Equal(new[] { 3, 4, 5, 6 }, seen.Order());
    }

    [Fact]
    public void A_bottom_item_with_nothing_on_top_starts_free_so_the_level_can_end()
    {
        var f = new ItemFixture();
        var lone = f.Item(Vector3.Zero, 1);
        lone.ItemType = Enums.ItemType.BottomItem;
        // The stacked pair is the counter-case: its bottom item must stay a BottomItem, while the
        // lone one turns Normal and causes a warning.
        var bottom = f.Item(Vector3.One, 2);
        var top = f.Item(new Vector3(1, 2, 1), 3);
        ItemFixture.Stack(top, bottom);
        f.World.Build(() => f.World.CreateObject("Registry").AddComponent(new ItemsManager { interactableParent = f.Items }));
        f.Frames(1);
        Assert.Equal((Enums.ItemType.Normal, true), (lone.ItemType, lone.isSpaceAvailable));
        Assert.Equal(Enums.ItemType.BottomItem, bottom.ItemType);
        Assert.True(f.Host.Captured.Contains(Cartona.Engine.Diagnostics.LogLevel.Warning, "bottom item with nothing on top"));
        f.Dispose();
    }

    [Fact]
    public void The_id_list_of_a_scene_is_logged_sorted()
    {
        using var f = new ItemFixture();
        // Sorted as text these ids would read 12,3,7; the expected line therefore also proves that
        // they are compared as numbers.
        foreach (int id in new[] { 12, 3, 7 }) f.Item(Vector3.Zero, id);
        f.Items.AddComponent<ItemsIdentifier>();
        f.Frames(1);
        Assert.Contains(f.Host.Captured.Lines, l => l.Message == "3,7,12");
    }
}
