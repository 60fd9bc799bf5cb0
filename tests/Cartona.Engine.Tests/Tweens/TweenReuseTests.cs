/*
 * Checks the pooling of tweens that were marked with SetReusable. A marked tween that has
 * completed or been killed goes back to its manager during a later Update and is returned by a
 * following call that builds the same kind of tween. The tests therefore end a tween, call
 * Update(0f) to let the manager collect it, and then compare references. They also check that
 * nothing of the earlier use shows in the new one, and that repeated use allocates no memory.
 */
using System.Numerics;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;

namespace Cartona.Engine.Tests.Tweens;

public class TweenReuseTests
{
    private sealed class Box { public float V; }

    [Theory]
    [InlineData(true, false, true)]   // marked, completed: handed out again
    [InlineData(true, true, true)]    // marked, killed: handed out again
    [InlineData(false, false, false)] // never marked: never reused
    public void Only_a_marked_tween_that_ended_is_handed_out_again(bool reusable, bool kill, bool reused)
    {
        var world = new World();
        var box = new Box();
        var first = world.Tweens.To(() => box.V, v => box.V = v, 1f, 0.5f);
        if (reusable) first.SetReusable();
        if (kill) first.Kill();
        // One second is twice the duration, so a tween that was not killed completes here.
        world.Tweens.Update(1f);
        world.Tweens.Update(0f); // the manager drops what ended
        var next = world.Tweens.To(() => box.V, v => box.V = v, 2f, 0.5f);
        Assert.Equal(reused, ReferenceEquals(first, next));
    }

    [Fact]
    public void A_running_marked_tween_is_not_handed_out()
    {
        var world = new World();
        var box = new Box();
        var running = world.Tweens.To(() => box.V, v => box.V = v, 1f, 2f).SetReusable();
        // Only a quarter of the 2 s has passed, so the instance is still in use when the next one
        // is requested.
        world.Tweens.Update(0.5f);
        var other = world.Tweens.To(() => box.V, v => box.V = v, 1f, 2f);
        Assert.NotSame(running, other);
        Assert.True(running.IsActive);
    }

    [Fact]
    public void A_reused_tween_starts_as_a_new_one_without_its_old_settings()
    {
        var world = new World();
        var box = new Box();
        int oldCompletions = 0, oldKills = 0;
        // Each setting differs from its default, so anything left over after reuse would show in
        // the checks below.
        var old = world.Tweens.To(() => box.V, v => box.V = v, 5f, 1f)
            .SetDelay(0.25f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo).SetTarget(box)
            .OnComplete(() => oldCompletions++).OnKill(() => oldKills++).SetReusable();
        old.Pause();
        old.Kill();
        world.Tweens.Update(0f);

        box.V = 0f;
        var fresh = world.Tweens.To(() => box.V, v => box.V = v, 4f, 1f);
        Assert.Same(old, fresh);
        Assert.True(fresh.IsActive);
        // The mark itself is cleared too, so whoever receives a reused tween must call SetReusable
        // again to have it pooled once more.
        Assert.False(fresh.IsStarted || fresh.IsPaused || fresh.Reusable);
        Assert.Equal((0f, 1, Ease.OutQuad), (fresh.Delay, fresh.Loops, fresh.Ease));
        Assert.Null(fresh.Target);
        Assert.Equal(4f, fresh.EndValue);
        // The old target must be gone from lookups as well, or killing by that target would hit
        // the new tween.
        Assert.False(world.Tweens.IsTweening(box));

        world.Tweens.Update(0.5f);
        Assert.Equal(3f, box.V, 4); // out-quad half way to 4
        world.Tweens.Update(0.5f);
        Assert.Equal(4f, box.V);
        Assert.False(fresh.IsActive);
        // The single kill is the explicit one above; the reused tween's completion adds to neither
        // counter.
        Assert.Equal((0, 1), (oldCompletions, oldKills)); // the old callbacks went with the old tween
    }

    [Fact]
    public void A_marked_sequence_takes_back_its_marked_children_only()
    {
        var world = new World();
        var tr = world.CreateObject("o").Transform;
        var box = new Box();
        var seq = world.Tweens.Sequence();
        // Marking is decided per tween: marking the sequence does not mark its children, so the
        // second child stays out of the pool.
        var marked = tr.TweenMove(new Vector3(1, 0, 0), 0.5f).SetReusable();
        var kept = world.Tweens.To(() => box.V, v => box.V = v, 1f, 0.5f);
        seq.Append(marked).Append(kept).SetReusable();
        // The two legs of 0.5 s finish within this update, and the empty one after it lets the
        // manager collect them.
        world.Tweens.Update(2f);
        world.Tweens.Update(0f);

        var nextSequence = world.Tweens.Sequence();
        Assert.Same(seq, nextSequence);
        Assert.Equal(0, nextSequence.ChildCount);
        Assert.Same(marked, tr.TweenMove(new Vector3(0, 2, 0), 0.5f));
        // A caller may still hold an unmarked child, so a new instance is required here.
        Assert.NotSame(kept, world.Tweens.To(() => box.V, v => box.V = v, 1f, 0.5f));

        // The reused move plays its new end from where the transform stands now.
        world.Tweens.Update(0.5f);
        Assert.Equal(new Vector3(0, 2, 0), tr.Position);
    }

    [Fact]
    public void Grab_like_sequences_made_over_and_over_allocate_nothing_once_the_pools_are_filled()
    {
        var world = new World();
        var hand = world.CreateObject("hand").Transform;
        var item = world.CreateObject("item").Transform;
        var box = new Box();
        // The delegates and the point list are created once, outside the measured rounds, because
        // a capturing lambda written inside the loop would allocate on each pass and spoil the
        // count.
        Func<float> get = () => box.V;
        Action<float> set = v => box.V = v;
        Action done = () => { };
        var flight = new List<Vector3> { new(0, 2, 1), new(0, 0, 2) };

        // Plays one round to its end. The sequence, the path and the shake last 0.5 s each, and 40
        // frames of 1/60 s give about 0.67 s, so the spare frames let the manager collect them
        // before the next round asks for tweens.
        void Grab(int round)
        {
            var seq = world.Tweens.Sequence();
            seq.Append(world.Tweens.To(get, set, 1f, 0.25f).SetReusable())
                .Join(world.Tweens.DelayedCall(0.25f, done).SetReusable())
                .Append(hand.TweenMove(new Vector3(round % 3, 1, 0), 0.25f).SetReusable())
                .Join(hand.TweenRotate(new Vector3(0, 90 * (round % 4), 0), 0.25f).SetReusable())
                .Join(item.TweenScale(0.5f + round % 2, 0.25f).SetReusable());
            seq.SetTarget(hand).SetReusable().OnComplete(done);
            // Every other flight starts on its first point, so the curve has one point fewer.
            if (round % 2 == 0) item.Position = flight[0];
            item.TweenPath(flight, 0.5f).SetReusable();
            // The count runs from 4 to 8, so reused shakes have to cope with a changing number of
            // keyframes.
            hand.TweenShakeScale(0.5f, 0.5f, 4 + round % 5).SetReusable();
            for (int f = 0; f < 40; f++) world.Tweens.Update(1f / 60f);
        }

        // The flight shape repeats every 2 rounds and the shake count every 5, so 20 warm-up
        // rounds meet each pairing twice before measuring starts.
        for (int round = 0; round < 20; round++) Grab(round);
        // The counter covers the current thread alone, so tests running in parallel on other
        // threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 50; round++) Grab(round);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new Vector3(0, 0, 2), item.Position); // the last flight still lands on its end
    }

    [Fact]
    public void A_reused_shake_plays_exactly_as_a_fresh_one()
    {
        // Plays two shakes in a row and returns the trace of the second. The first is played in
        // both modes, so reuse is the one difference between the runs.
        List<Vector3> Play(bool reuse)
        {
            var world = new World(new WorldOptions { Seed = 7 });
            var t = world.CreateObject("icon").Transform;
            // Axis, strength, count, fading, delay and loops all differ from the second shake. It
            // ends after 0.1 + 2 · 0.3 = 0.7 s, well inside the update below.
            var first = t.TweenShakePosition(0.3f, new Vector3(2, 0, 0), 3, 10f, fadeOut: false).SetDelay(0.1f).SetLoops(2);
            if (reuse) first.SetReusable();
            world.Tweens.Update(2f);
            world.Tweens.Update(0f);
            t.LocalPosition = new Vector3(1, 1, 1);
            var second = t.TweenShakePosition(0.5f, new Vector3(0, 1, 1), 6, 90f);
            Assert.Equal(reuse, ReferenceEquals(first, second));
            Assert.Equal((0f, 1), (second.Delay, second.Loops));
            var seen = new List<Vector3>();
            // 32 frames of 1/60 s last about 0.53 s, just past the shake's end, so the final entry
            // shows the resting position.
            for (int f = 0; f < 32; f++)
            {
                world.Tweens.Update(1f / 60f);
                seen.Add(t.LocalPosition);
            }
            return seen;
        }

        var fresh = Play(reuse: false);
        Assert.Equal(fresh, Play(reuse: true));
        Assert.Equal(new Vector3(1, 1, 1), fresh[^1]); // back at rest, no trace of the first shake's axis
        // Rules out two equal traces that never moved.
        Assert.Contains(fresh, p => p.Y != 1f);
    }

    [Fact]
    public void A_reused_material_fade_acts_on_its_new_material_only()
    {
        var world = new World();
        var first = new Cartona.Engine.Rendering.Material("First", new Cartona.Engine.Rendering.Color(1f, 0f, 0f, 1f));
        var second = new Cartona.Engine.Rendering.Material("Second", new Cartona.Engine.Rendering.Color(0f, 1f, 0f, 0f));
        var fade = world.Tweens.MaterialFade(first, 0.25f, 0.5f).SetReusable();
        world.Tweens.Update(1f);
        world.Tweens.Update(0f);

        var next = world.Tweens.MaterialFade(second, 1f, 0.5f);
        Assert.Same(fade, next);
        Assert.Same(second, next.Target);
        world.Tweens.Update(1f);
        // The first material keeps the alpha its own fade reached, and neither fade touches red,
        // green or blue.
        Assert.Equal(new Cartona.Engine.Rendering.Color(1f, 0f, 0f, 0.25f), first.Color);
        Assert.Equal(new Cartona.Engine.Rendering.Color(0f, 1f, 0f, 1f), second.Color);
    }
}
