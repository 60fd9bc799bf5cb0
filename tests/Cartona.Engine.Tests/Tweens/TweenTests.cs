/*
 * Checks single tweens: timing, delays, loops, killing, targets, rotations and fades.
 * World.Tweens.Update advances the tweens alone by the time it is given, while World.Step runs a
 * whole frame, applying the time scale and carrying out pending destruction; tests use Step where
 * that matters. Getters, setters and callbacks work on local boxes and counters, which are then
 * compared with values worked out by hand. Steps are mostly binary fractions, so exact comparison
 * works.
 */
using System.Numerics;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;

namespace Cartona.Engine.Tests.Tweens;

public class TweenTests
{
    private sealed class Box { public float V; public int I; }

    [Fact]
    public void Binary_steps_hit_exact_values_and_complete_once()
    {
        var world = new World();
        var box = new Box();
        int completions = 0, updates = 0;
        var t = world.Tweens.To(() => box.V, v => box.V = v, 8f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() => updates++).OnComplete(() => completions++);

        var seen = new List<float>();
        // Each quarter second adds 2, so the end is reached on the fourth step. The two further
        // steps show that an ended tween writes nothing and calls nothing.
        for (int i = 0; i < 6; i++) { world.Tweens.Update(0.25f); seen.Add(box.V); }

        Assert.Equal(new[] { 2f, 4f, 6f, 8f, 8f, 8f }, seen);
        Assert.Equal(1, completions);
        Assert.Equal(4, updates);
        Assert.False(t.IsActive);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_ends_and_the_end_value_is_exact()
    {
        var world = new World();
        var box = new Box { V = 0f };
        // The ease is symmetric, so half time means half way from the captured 0.1 to 0.3, which
        // is 0.2. A start read at creation would give 0.15.
        world.Tweens.To(() => box.V, v => box.V = v, 0.3f, 0.5f).SetDelay(0.25f).SetEase(Ease.InOutSine);
        world.Tweens.Update(0.125f);
        Assert.Equal(0f, box.V);      // still waiting, nothing written
        box.V = 0.1f;                 // changed during the delay
        world.Tweens.Update(0.125f);  // delay over: start captured, zero time played
        Assert.Equal(0.1f, box.V);
        world.Tweens.Update(0.25f);
        Assert.Equal(0.2f, box.V, 5); // half way with in-out sine
        world.Tweens.Update(0.25f);
        Assert.Equal(0.3f, box.V);    // exactly, not 0.1 + 0.2
    }

    [Fact]
    public void Default_ease_is_quad_out()
    {
        var world = new World();
        var box = new Box();
        world.Tweens.To(() => box.V, v => box.V = v, 1f, 1f);
        world.Tweens.Update(0.5f);
        // Quad-out at half time is 1 − 0.5² = 0.75, while a linear tween would give 0.5.
        Assert.Equal(0.75f, box.V);
    }

    [Fact]
    public void Int_tween_rounds_and_lands_on_the_end()
    {
        var world = new World();
        var box = new Box { I = 10 };
        var seen = new List<int>();
        world.Tweens.To(() => box.I, v => box.I = v, 13, 1f).SetEase(Ease.Linear).OnUpdate(() => seen.Add(box.I));
        for (int i = 0; i < 4; i++) world.Tweens.Update(0.25f);
        // 11.5 becomes 12 whether halves round away from zero or to even, so this test does not
        // settle which of the two applies.
        Assert.Equal(new[] { 11, 12, 12, 13 }, seen); // 10.75, 11.5, 12.25, 13
    }

    // Duration 1, linear 0 → 8, steps of 0.75 s; each entry is the value after that step.
    [Theory]
    [InlineData(LoopType.Restart, 3, new[] { 6f, 4f, 2f, 8f })]
    [InlineData(LoopType.Yoyo, 3, new[] { 6f, 4f, 2f, 8f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 6f, 4f, 0f, 0f })]
    public void Loops_carry_leftover_time_into_the_next_play(LoopType type, int loops, float[] expected)
    {
        var world = new World();
        var box = new Box();
        int loopEnds = 0, completions = 0;
        world.Tweens.To(() => box.V, v => box.V = v, 8f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnLoopComplete(() => loopEnds++).OnComplete(() => completions++);
        var seen = new List<float>();
        for (int i = 0; i < 4; i++) { world.Tweens.Update(0.75f); seen.Add(box.V); }

        // Restart: 0.75 → 6; 1.5 → play 2 at 0.5 → 4; 2.25 → play 3 at 0.25 → 2; done → 8.
        // Yoyo: play 2 runs backwards, 1.5 → 8·(1 − 0.5) = 4; play 3 forwards; two plays end at the start.
        Assert.Equal(expected, seen);
        // The last play counts as a loop end too, so the loop callback fires as often as there are
        // plays, next to a single completion.
        Assert.Equal(loops, loopEnds);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Yoyo_plays_backwards_on_odd_plays()
    {
        var world = new World();
        var box = new Box();
        world.Tweens.To(() => box.V, v => box.V = v, 8f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        var seen = new List<float>();
        for (int i = 0; i < 8; i++) { world.Tweens.Update(0.5f); seen.Add(box.V); }
        // Exactly at 1 s the value is 8 and at 2 s it is 0: turning points are shown in full, not
        // skipped.
        Assert.Equal(new[] { 4f, 8f, 4f, 0f, 4f, 8f, 4f, 0f }, seen);
    }

    [Fact]
    public void Delay_applies_once_across_loops()
    {
        var world = new World();
        var box = new Box();
        world.Tweens.To(() => box.V, v => box.V = v, 8f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(2);
        var seen = new List<float>();
        for (int i = 0; i < 5; i++) { world.Tweens.Update(0.5f); seen.Add(box.V); }
        // The first entry is the delay. At 1.5 s the first play is over and the value is already
        // 0, because a moment on the border belongs to the next play. A delay repeated before play
        // 2 would leave the last entry at 4.
        Assert.Equal(new[] { 0f, 4f, 0f, 4f, 8f }, seen);
    }

    [Fact]
    public void Kill_stops_without_completion_and_kill_complete_lands_on_the_end()
    {
        var world = new World();
        var a = new Box(); var b = new Box();
        int aDone = 0, bDone = 0, aKilled = 0;
        var ta = world.Tweens.To(() => a.V, v => a.V = v, 8f, 1f).SetEase(Ease.Linear).OnComplete(() => aDone++).OnKill(() => aKilled++);
        var tb = world.Tweens.To(() => b.V, v => b.V = v, 8f, 1f).SetEase(Ease.Linear).OnComplete(() => bDone++);
        world.Tweens.Update(0.25f);
        ta.Kill();
        // Completion happens inside this call, so the update that follows changes neither tween.
        tb.Kill(complete: true);
        world.Tweens.Update(0.25f);

        // A plain kill keeps the value reached after 0.25 s and reports through OnKill, not
        // OnComplete.
        Assert.Equal((2f, 0, 1), (a.V, aDone, aKilled));
        Assert.Equal((8f, 1), (b.V, bDone));
        Assert.False(ta.IsActive);
        Assert.False(tb.IsActive);
        ta.Kill(); tb.Complete();     // on dead tweens: nothing
        Assert.Equal((0, 1, 1), (aDone, aKilled, bDone));
    }

    [Fact]
    public void Killing_from_inside_callbacks_is_safe()
    {
        var world = new World();
        var a = new Box(); var b = new Box();
        // Declared before they are assigned, because the callback below refers to both tweens and
        // the second is created later.
        Tween? tb = null;
        Tween? ta = null;
        // a kills itself on its second update and kills b, which comes later in the same frame.
        int aUpdates = 0;
        ta = world.Tweens.To(() => a.V, v => a.V = v, 8f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() => { if (++aUpdates == 2) { ta!.Kill(); tb!.Kill(); } });
        tb = world.Tweens.To(() => b.V, v => b.V = v, 8f, 1f).SetEase(Ease.Linear);
        // c completes in the third frame and kills everything still running, d included.
        int completions = 0;
        // Reaches its 0.75 s on the third update, so KillAll runs while the manager is still
        // working through its tweens.
        var tc = world.Tweens.To(() => 0f, _ => { }, 1f, 0.75f).OnComplete(() => { completions++; world.Tweens.KillAll(); });
        var td = world.Tweens.Value(0f, 1f, 5f, _ => { });

        world.Tweens.Update(0.25f);
        world.Tweens.Update(0.25f);
        world.Tweens.Update(0.25f);

        Assert.Equal(4f, a.V);
        // One update gave 2. In the second frame this tween was killed by the earlier one before
        // its turn came, so it was not written again.
        Assert.Equal(2f, b.V);
        Assert.Equal(1, completions);
        Assert.False(tc.IsActive);
        Assert.False(td.IsActive);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void Completing_from_inside_its_own_last_update_completes_once()
    {
        var world = new World();
        var box = new Box();
        int completions = 0;
        Tween? t = null;
        // The update callback runs when the time is already used up, so the explicit Complete and
        // the natural end fall together and must yield one completion.
        t = world.Tweens.To(() => box.V, v => box.V = v, 8f, 0.5f).SetEase(Ease.Linear)
            .OnUpdate(() => t!.Complete()).OnComplete(() => completions++);
        world.Tweens.Update(0.5f);
        world.Tweens.Update(0.5f);
        Assert.Equal((8f, 1), (box.V, completions));
    }

    [Fact]
    public void Kill_by_target_covers_delayed_tweens()
    {
        var world = new World();
        var tr = world.CreateObject("o").Transform;
        bool started = false;
        // The transform extension makes the transform the target of the tween, which is how
        // IsTweening and KillTweens find it without SetTarget.
        tr.TweenMove(new Vector3(5, 0, 0), 1f).SetDelay(2f).OnStart(() => started = true);
        var other = world.Tweens.Value(0f, 1f, 1f, _ => { }).SetTarget("someone else");
        Assert.True(tr.IsTweening());
        world.Tweens.Update(0.5f);

        // Returns how many tweens were killed. One still waiting out its delay counts, although
        // its start callback has not fired.
        Assert.Equal(1, tr.KillTweens());
        Assert.False(tr.IsTweening());
        // Long enough to pass the 2 s delay and the 1 s move, so a tween that survived the kill
        // would have started and shifted the object.
        world.Tweens.Update(5f);
        Assert.False(started);
        Assert.Equal(Vector3.Zero, tr.Position);
        Assert.False(other.IsActive); // completed on its own, untouched by the kill
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_quietly()
    {
        var world = new World();
        var obj = world.CreateObject("o");
        bool completed = false, killed = false;
        obj.Transform.TweenMove(new Vector3(5, 0, 0), 1f).OnComplete(() => completed = true).OnKill(() => killed = true);
        world.Step(0.25f);
        world.Destroy(obj);
        // Destruction is deferred to the end of the frame, so the tween's target disappears during
        // this step, with the move only partly played.
        world.Step(0.25f); // destroyed at the end of this frame
        world.Step(1f);
        // The tween ends as killed, not as completed, so code that relies on OnComplete is not
        // told of a move that never arrived.
        Assert.False(completed);
        Assert.True(killed);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void World_step_runs_tweens_in_scaled_time()
    {
        var world = new World();
        var box = new Box();
        world.Tweens.To(() => box.V, v => box.V = v, 8f, 1f).SetEase(Ease.Linear);
        world.Time.TimeScale = 0.5f;
        world.Step(0.5f);
        // The scaled frame is 0.5 · 0.5 = 0.25 s, a quarter of the way to 8.
        Assert.Equal(2f, box.V);
    }

    [Fact]
    public void Rotations_go_the_shortest_way_or_full_turns()
    {
        var world = new World();
        var spin = world.CreateObject("spin").Transform;
        var turn = world.CreateObject("turn").Transform;
        // 360 degrees is the same orientation as the start, so the shortest way would not move at
        // all. FullTurns keeps the angle as given and turns all the way round.
        spin.TweenRotateLocal(new Vector3(0, 360, 0), 1f, RotateMode.FullTurns).SetEase(Ease.Linear);
        turn.TweenRotateLocal(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);

        world.Tweens.Update(0.5f);
        Assert.Equal(180f, spin.LocalEulerAngles.Y, 3); // half a turn, though the target equals the start
        Assert.Equal(315f, turn.LocalEulerAngles.Y, 3); // 270 is reached by turning -90
        world.Tweens.Update(0.5f);
        // Compared by angle, since a quaternion and its negative describe the same rotation and
        // comparing components could fail after a full turn.
        Assert.True(MathUtil.Angle(spin.LocalRotation, Quaternion.Identity) < 0.01f);
        Assert.True(MathUtil.Angle(turn.LocalRotation, MathUtil.Euler(0, 270, 0)) < 0.01f);
    }

    [Fact]
    public void Move_on_one_axis_leaves_the_others_alone()
    {
        var world = new World();
        var tr = world.CreateObject("o").Transform;
        tr.LocalPosition = new Vector3(1, 2, 3);
        tr.TweenMoveLocalY(6f, 1f).SetEase(Ease.Linear);
        world.Tweens.Update(0.5f);
        tr.LocalPosition = tr.LocalPosition with { X = 9 }; // moved by something else meanwhile
        world.Tweens.Update(0.5f);
        // X keeps the 9 set from outside, so the tween must write its own axis over the current
        // position, not over one remembered from the start.
        Assert.Equal(new Vector3(9, 6, 3), tr.LocalPosition);
    }

    [Fact]
    public void Fades_drive_alpha_targets()
    {
        var world = new World();
        var panel = new Panel { Alpha = 1f };
        world.Tweens.Fade(panel, 0f, 1f).SetEase(Ease.Linear);
        world.Tweens.Update(0.25f);
        Assert.Equal(0.75f, panel.Alpha);
        // The faded object serves as the tween's target, so it can be looked up without SetTarget.
        Assert.True(world.Tweens.IsTweening(panel));
        // Overshoots the remaining 0.75 s; the alpha must still stop on exactly 0 and not go below
        // it.
        world.Tweens.Update(1f);
        Assert.Equal(0f, panel.Alpha);
    }

    /// <summary>
    /// The smallest possible alpha target, which shows that a fade needs nothing beyond the
    /// interface's Alpha property.
    /// </summary>
    private sealed class Panel : IAlphaTarget { public float Alpha { get; set; } }
}
