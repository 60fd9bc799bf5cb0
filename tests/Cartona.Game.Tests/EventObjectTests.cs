/*
 * Pins down how the CustomEvent types treat their listeners: duplicates, equality on removal,
 * changes made during a raise, errors and concurrent use. Most tests build a local event, attach
 * listeners that write to a list, raise it and compare the order of the calls. The last one reads
 * the static EventManager hub by reflection and fixes its field names, their order and some of
 * their types.
 */
using Zemko.Cartona;

namespace Cartona.Game.Tests;

public class EventObjectTests
{
    /// <summary>
    /// Gives the tests named methods on separate instances. Delegates are equal when target and
    /// method match, so p.A written twice yields equal listeners, while the same method on another
    /// Probe does not.
    /// </summary>
    private sealed class Probe
    {
        public readonly List<string> Calls = new();
        public void A() => Calls.Add("A");
        public void B() => Calls.Add("B");
        public void Value(float v) => Calls.Add("v" + v);
        public void Pair(int a, string b) => Calls.Add(a + b);
    }

    [Fact]
    public void A_listener_added_twice_runs_twice_and_one_removal_takes_one_away()
    {
        var p = new Probe();
        var e = new CustomEvent();
        e.AddListener(p.A);
        e.AddListener(p.A);
        e.Invoke();
        Assert.Equal(new[] { "A", "A" }, p.Calls);

        e.RemoveListener(p.A);
        p.Calls.Clear();
        e.Invoke();
        Assert.Equal(new[] { "A" }, p.Calls);
    }

    [Fact]
    public void Removal_with_a_fresh_wrapper_takes_the_last_equal_listener()
    {
        var p = new Probe();
        var e = new CustomEvent<float>();
        e.AddListener(new Action<float>(p.Value));
        e.AddListener(v => p.Calls.Add("lambda"));
        e.AddListener(new Action<float>(p.Value));

        // The list is Value, lambda, Value. Taking the last match leaves "v2", "lambda"; taking
        // the first would have left them the other way round.
        e.RemoveListener(new Action<float>(p.Value)); // a distinct wrapper around the same target and method
        e.Invoke(2);
        Assert.Equal(new[] { "v2", "lambda" }, p.Calls);

        e.RemoveListener(new Action<float>(p.Value));
        e.RemoveListener(new Action<float>(p.Value)); // none left: nothing happens
        Assert.Equal(1, e.ListenerCount);
    }

    [Fact]
    public void Listeners_of_another_target_are_not_equal()
    {
        var one = new Probe();
        var two = new Probe();
        var e = new CustomEvent();
        e.AddListener(one.A);
        // The first removal has the right method but another target, the second the right target
        // but another method. Neither may match, so one.A still runs.
        e.RemoveListener(two.A);
        e.RemoveListener(one.B);
        e.Invoke();
        Assert.Equal(new[] { "A" }, one.Calls);
    }

    [Fact]
    public void Changes_made_during_a_raise_only_affect_later_raises()
    {
        var calls = new List<string>();
        var e = new CustomEvent();
        // Declared before the lambda is assigned so that the lambda can capture the variable and
        // remove itself by it. It is set long before the raise runs the body.
        Action? self = null;
        self = () => { calls.Add("once"); e.RemoveListener(self!); };
        Action late = () => calls.Add("late");
        e.AddListener(self);
        e.AddListener(() => { calls.Add("second"); e.AddListener(late); });

        e.Invoke();
        Assert.Equal(new[] { "once", "second" }, calls);
        calls.Clear();
        // The first raise dropped self and added late, so this one runs second and late. Second
        // adds late once more while it runs, and that copy is not called until a later raise.
        e.Invoke();
        Assert.Equal(new[] { "second", "late" }, calls);
    }

    [Fact]
    public void A_raise_walks_the_list_it_read_however_many_changes_and_nested_raises_happen_meanwhile()
    {
        var calls = new List<string>();
        var e = new CustomEvent<int>();
        var named = new Dictionary<string, Action<int>>();
        foreach (var name in new[] { "B", "C", "D", "E", "F", "G", "H", "I" })
            named[name] = depth => calls.Add(name + depth);
        // Lets only the first call of A change the list. Without it the nested raise would call A
        // again, which would raise again without end.
        bool churned = false;
        Action<int> a = null!;
        a = depth =>
        {
            calls.Add("A" + depth);
            if (churned) return;
            churned = true;
            // More changes than there are spare lists, so replaced ones must wait for this raise to end.
            foreach (var name in new[] { "B", "C", "D" }) e.RemoveListener(named[name]);
            foreach (var name in new[] { "E", "F", "G", "H", "I" }) e.AddListener(named[name]);
            e.Invoke(depth + 1);
            e.RemoveListener(named["E"]);
            e.AddListener(named["B"]);
        };
        e.AddListener(a);
        foreach (var name in new[] { "B", "C", "D" }) e.AddListener(named[name]);

        e.Invoke(0);
        Assert.Equal(new[] { "A0", "A1", "E1", "F1", "G1", "H1", "I1", "B0", "C0", "D0" }, calls);
        calls.Clear();
        e.Invoke(0);
        Assert.Equal(new[] { "A0", "F0", "G0", "H0", "I0", "B0" }, calls);
        Assert.Equal(6, e.ListenerCount);
    }

    [Fact]
    public void An_error_in_a_listener_ends_the_raise_and_reaches_the_sender()
    {
        var p = new Probe();
        var e = new CustomEvent<int, string>();
        e.AddListener(p.Pair);
        e.AddListener((_, _) => throw new InvalidOperationException("boom"));
        // Would add a second "1x" if the raise went on after the error, so the single entry proves
        // that it stopped. Assert.Throws wants the exact type, so the error must also arrive
        // unwrapped.
        e.AddListener(p.Pair);
        Assert.Throws<InvalidOperationException>(() => e.Invoke(1, "x"));
        Assert.Equal(new[] { "1x" }, p.Calls);
    }

    [Fact]
    public void Without_listeners_a_raise_does_nothing()
    {
        new CustomEvent().Invoke();
        new CustomEvent<float>().Invoke(1f);
        new CustomEvent<int, int>().Invoke(1, 2);
        var e = new CustomEvent();
        e.AddListener(() => { });
        e.RemoveListener(() => { }); // a different closure: not equal, not removed
        Assert.Equal(1, e.ListenerCount);
    }

    [Fact]
    public void Concurrent_subscribers_lose_no_listener()
    {
        const int threads = 8;
        const int perThread = 500;
        var e = new CustomEvent();
        var probes = Enumerable.Range(0, threads * perThread).Select(_ => new Probe()).ToArray();
        // Holds the workers back until all of them have been started, so that their changes
        // overlap instead of running one thread after another.
        using var go = new ManualResetEventSlim();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.Wait();
            for (int i = 0; i < perThread; i++)
            {
                var p = probes[t * perThread + i];
                e.AddListener(p.A);
                e.AddListener(p.B);
                e.RemoveListener(p.A); // keep B, churn A, so removals race with appends
            }
        })).ToArray();
        foreach (var w in workers) w.Start();
        go.Set();
        foreach (var w in workers) w.Join();

        // Each pass adds two listeners and removes one, a net gain of one: 8 threads times 500
        // passes leave 4000. A lost append or removal would change the count.
        Assert.Equal(threads * perThread, e.ListenerCount);
        e.Invoke();
        // The count alone could hide a wrong removal, so each probe must also have heard B exactly
        // once and A not at all.
        Assert.All(probes, p => Assert.Equal(new[] { "B" }, p.Calls));
    }

    [Fact]
    public void The_hub_holds_its_29_events_in_declaration_order()
    {
        string[] expected =
        {
            "OnPlayerTakingItem", "OnAIGrabbedItem", "OnBottomItemAvailable", "OnCheckSceneStatus", "OnCashUpdate",
            "OnWorkerUpgrded", "OnSpeedUpgraded", "OnLiftingUpgraded", "OnTimerUpgraded", "OnUpgraded", "OnItemPicked",
            "OnAllItemsCollected", "OnEnableUI", "OnGameStarted", "OnTimeOut", "OnAnotherChance", "OnContinueWorking",
            "OnDisableUI", "OnPlayerWalking", "OnMainWorkerAvailable", "OnSwitchPlayerCamera", "OnTruckStopped",
            "OnTruckLeaving", "OnNoCutscene", "OnHighlighObjects", "OnDisableHighlights", "OnRestartLevel",
            "OnLoadNextLevelReset", "OnDialogEnd",
        };
        // GetFields promises no order, so the fields are sorted by metadata token, which follows
        // their declaration. Moving, renaming or adding an event therefore needs the same change
        // in the expected list.
        var fields = Hub.Fields.OrderBy(f => f.MetadataToken).ToArray();
        Assert.Equal(expected, fields.Select(f => f.Name));
        Assert.All(fields, f => Assert.NotNull(f.GetValue(null)));
        Assert.Equal(typeof(CustomEvent<PickUpItems>), typeof(EventManager).GetField("OnPlayerTakingItem")!.FieldType);
        Assert.Equal(typeof(CustomEvent<WorkerController>), typeof(EventManager).GetField("OnMainWorkerAvailable")!.FieldType);
        Assert.Equal(typeof(CustomEvent<float>), typeof(EventManager).GetField("OnLoadNextLevelReset")!.FieldType);
    }
}
