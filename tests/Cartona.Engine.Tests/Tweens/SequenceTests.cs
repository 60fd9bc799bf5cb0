/*
 * Checks how a sequence lays child tweens and callbacks on one timeline and plays them as a unit.
 * Children are built through the same manager as free tweens, then handed to Append, Join or
 * Insert, after which the sequence drives them. The tests advance time by calling Update on the
 * manager directly and read the results from fields or logs that the setters and callbacks write.
 * Most timings are binary fractions, so values can be compared exactly.
 */
using System.Numerics;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Tweens;

namespace Cartona.Engine.Tests.Tweens;

public class SequenceTests
{
    private sealed class Box { public float X, Y, Z; }

    [Fact]
    public void Append_join_and_insert_place_children_on_the_timeline()
    {
        var world = new World();
        var tw = world.Tweens;
        var b = new Box();
        var seq = tw.Sequence()
            .Append(tw.Value(0f, 4f, 1f, v => b.X = v).SetEase(Ease.Linear))        // 0 .. 1
            .Join(tw.Value(0f, 4f, 0.5f, v => b.Y = v).SetEase(Ease.Linear))        // 0 .. 0.5
            .AppendInterval(0.5f)                                                   // 1 .. 1.5
            .Append(tw.Value(0f, 4f, 0.5f, v => b.Z = v).SetEase(Ease.Linear).SetDelay(0.25f)) // 1.75 .. 2.25
            .Insert(0.25f, tw.Value(10f, 14f, 0.5f, v => b.Y = v).SetEase(Ease.Linear)); // 0.25 .. 0.75, after Y's own
        // The last child counts with its delay: 1.5 + 0.25 + 0.5 = 2.25.
        Assert.Equal(2.25f, seq.Duration);

        var trace = new List<(float, float, float)>();
        // Entry i holds the state after (i + 1) · 0.25 s. The tenth update falls after the end.
        for (int i = 0; i < 10; i++) { tw.Update(0.25f); trace.Add((b.X, b.Y, b.Z)); }

        // X is half way to 4. Y was set to 4 by the joined child, then overwritten with 10 + 4 ·
        // 0.5 = 12 by the inserted one, so the order of writes decides the result.
        Assert.Equal((2f, 12f, 0f), trace[1]);   // 0.5: inserted child runs after the joined one
        Assert.Equal((4f, 14f, 0f), trace[3]);   // 1.0
        Assert.Equal((4f, 14f, 0f), trace[5]);   // 1.5: interval, and the delayed child has not started
        Assert.Equal((4f, 14f, 2f), trace[7]);   // 2.0
        Assert.Equal((4f, 14f, 4f), trace[8]);   // 2.25: end
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_jumped_over_stretch_gives_end_values_and_callbacks_in_start_order()
    {
        var world = new World();
        var tw = world.Tweens;
        var log = new List<string>();
        var b = new Box();
        // OutBack overshoots on its way, so exact end values show that each child really landed on
        // its end.
        Tween Child(string name, Action<float> set, float end) =>
            tw.Value(0f, end, 0.25f, set).SetEase(Ease.OutBack)
              .OnStart(() => log.Add(name + " start")).OnComplete(() => log.Add(name + " end"));
        // "a" covers 0 to 0.25 and "b" 0.25 to 0.5. "c" is appended after the latest end so far,
        // not after "a", which is why it starts later than the callback at 0.3.
        tw.Sequence()
            .Append(Child("a", v => b.X = v, 3f))
            .InsertCallback(0.3f, () => log.Add("call"))
            .Insert(0.25f, Child("b", v => b.Y = v, 5f))
            .Append(Child("c", v => b.Z = v, 7f))
            .OnComplete(() => log.Add("sequence end"));

        tw.Update(10f);

        Assert.Equal((3f, 5f, 7f), (b.X, b.Y, b.Z));
        // Items run in order of start time, each to its end: "b end" precedes "call" although "b"
        // would finish at 0.5, after the callback's 0.3.
        Assert.Equal(new[] { "a start", "a end", "b start", "b end", "call", "c start", "c end", "sequence end" }, log);
    }

    [Fact]
    public void Children_capture_their_start_when_the_timeline_reaches_them()
    {
        var world = new World();
        var tr = world.CreateObject("o").Transform;
        world.Tweens.Sequence()
            .Append(tr.TweenMoveLocalX(2f, 1f).SetEase(Ease.Linear))
            .Append(tr.TweenMoveLocalX(6f, 1f).SetEase(Ease.Linear));
        // Half a second into the second leg gives 2 + 4 · 0.5 = 4. A start captured at build time
        // would give 3.
        world.Tweens.Update(1.5f);
        Assert.Equal(4f, tr.LocalPosition.X); // second leg starts from 2, not from 0
        Assert.False(tr.IsTweening());        // children are not top-level tweens
    }

    [Fact]
    public void Looping_sequences_restart_or_run_back()
    {
        var world = new World();
        var tw = world.Tweens;
        var restart = new Box(); var yoyo = new Box();
        int calls = 0;
        tw.Sequence().Append(tw.Value(0f, 8f, 1f, v => restart.X = v).SetEase(Ease.Linear))
            .AppendCallback(() => calls++).SetLoops(3);
        tw.Sequence().Append(tw.Value(0f, 8f, 1f, v => yoyo.X = v).SetEase(Ease.Linear)).SetLoops(-1, LoopType.Yoyo);

        var seen = new List<(float, float)>();
        for (int i = 0; i < 5; i++) { tw.Update(0.75f); seen.Add((restart.X, yoyo.X)); }

        // Plays last 1 s. At 2.25 s both are a quarter into play 3, and at 3 s both stand on 8. At
        // 3.75 s the restarting sequence has ended, while the endless one is running back: 8 · (1
        // − 0.75) = 2.
        Assert.Equal(new[] { (6f, 6f), (4f, 4f), (2f, 2f), (8f, 8f), (8f, 2f) }, seen);
        Assert.Equal(3, calls); // the end callback fires in every play
    }

    [Fact]
    public void Refused_children_keep_running_on_their_own()
    {
        var sink = new CapturingLogSink();
        var log = new Log(); log.AddSink(sink);
        var world = new World(new WorldOptions { Log = log });
        var tw = world.Tweens;
        var b = new Box();
        var endless = tw.Value(0f, 8f, 1f, v => b.X = v).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        var seq = tw.Sequence().Append(endless);
        // A child without an end would leave the sequence without a duration, so it is turned down
        // with a warning and stays with the manager.
        Assert.Equal(0, seq.ChildCount);
        Assert.True(sink.Contains(LogLevel.Warning, "loops forever"));

        tw.Update(0.5f);
        var late = tw.Value(0f, 1f, 1f, v => b.Y = v);
        seq.Append(late);        // the sequence already started (and, being empty, ended)
        Assert.Equal(0, seq.ChildCount);
        tw.Update(0.5f);
        // The endless tween has played 1 s by now, which it could do only by still being updated
        // on its own.
        Assert.Equal(8f, b.X);
        Assert.True(late.IsPlaying);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_children()
    {
        var world = new World();
        var tw = world.Tweens;
        var b = new Box();
        int childDone = 0;
        var seq = tw.Sequence().Append(tw.Value(0f, 8f, 1f, v => b.X = v).SetEase(Ease.Linear).OnComplete(() => childDone++));
        tw.Update(0.25f);
        seq.Kill();
        tw.Update(1f);
        // The value stays at 2, where the kill left it, and the child's completion callback does
        // not fire.
        Assert.Equal((2f, 0), (b.X, childDone));

        var seq2 = tw.Sequence().Append(tw.Value(0f, 8f, 1f, v => b.Y = v).SetEase(Ease.Linear).OnComplete(() => childDone++));
        tw.Update(0.25f);
        seq2.Kill(complete: true);
        // Killing with completion works at once, with no further update: the child lands on 8 and
        // its callback fires.
        Assert.Equal((8f, 1), (b.Y, childDone));
    }

    [Fact]
    public void Nested_sequences_play_inside_their_parent_and_rewind_with_it()
    {
        var world = new World();
        var tw = world.Tweens;
        var b = new Box();
        var inner = tw.Sequence()
            .Append(tw.Value(0f, 4f, 0.5f, v => b.X = v).SetEase(Ease.Linear))
            .Append(tw.Value(0f, 4f, 0.5f, v => b.Y = v).SetEase(Ease.Linear));
        var outer = tw.Sequence().Append(inner).Append(tw.Value(0f, 4f, 0.5f, v => b.Z = v).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        Assert.Equal(1.5f, outer.Duration);

        var seen = new List<(float, float, float)>();
        for (int i = 0; i < 6; i++) { tw.Update(0.5f); seen.Add((b.X, b.Y, b.Z)); }

        // Time runs from 1.5 back to 0 in the second play, so the children undo their work in
        // reverse order: Z first, then Y, then X. An even number of yoyo plays ends on the start
        // values.
        Assert.Equal(new[] { (4f, 0f, 0f), (4f, 4f, 0f), (4f, 4f, 4f), (4f, 4f, 0f), (4f, 0f, 0f), (0f, 0f, 0f) }, seen);
        Assert.False(outer.IsActive);
    }
}
