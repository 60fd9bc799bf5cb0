/*
 * Checks which tweens come to rest under ReducedMotion, by stepping Update by hand and reading the
 * animated values. The first test sets it before any tween starts, the second while they are
 * running. Shakes and endless yoyo moves of a transform go to their resting value, while a finite
 * move, a restarting loop and a plain value tween carry on. SetStill marks a value tween to rest
 * as well.
 */
using System.Numerics;
using Cartona.Engine.Tweens;

namespace Cartona.Engine.Tests.Tweens;

public class ReducedMotionTests
{
    [Fact]
    public void With_reduced_motion_shakes_and_endless_bobbing_stand_still_while_other_moves_and_callbacks_run()
    {
        using var world = new World(new WorldOptions { Seed = 3 });
        world.Tweens.ReducedMotion = true;
        var shaken = world.CreateObject("shaken").Transform;
        var bobbing = world.CreateObject("bobbing").Transform;
        var moving = world.CreateObject("moving").Transform;
        // The shake moves nothing but must still complete, or code waiting on its callback would
        // never go on.
        bool shakeDone = false;
        world.Tweens.Shake(shaken, TransformChannel.Position, 0.5f, new Vector3(1f, 1f, 0f)).OnComplete(() => shakeDone = true);
        world.Tweens.Move(bobbing, new Vector3(0f, 1f, 0f), 0.3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        world.Tweens.Move(moving, new Vector3(2f, 0f, 0f), 0.5f).SetEase(Ease.Linear);
        // 20 steps of 0.05 make 1 s, twice the length of the shake and the move, so both are
        // surely over at the end.
        for (int i = 0; i < 20; i++)
        {
            world.Tweens.Update(0.05f);
            Assert.Equal(Vector3.Zero, shaken.LocalPosition);
            Assert.Equal(Vector3.Zero, bobbing.LocalPosition);
        }
        Assert.True(shakeDone);
        Assert.Equal(new Vector3(2f, 0f, 0f), moving.LocalPosition);
    }

    [Fact]
    public void Turned_on_mid_way_it_stills_a_running_shake_a_pulse_and_a_marked_bob_but_not_a_drive_or_a_colour()
    {
        using var world = new World(new WorldOptions { Seed = 5 });
        var shaken = world.CreateObject("shaken").Transform;
        var pulsing = world.CreateObject("pulsing").Transform;
        var driving = world.CreateObject("driving").Transform;
        Vector2 hand = Vector2.Zero;
        float glow = 0f, colour = 0f;
        world.Tweens.Shake(shaken, TransformChannel.Rotation, 5f, new Vector3(0f, 0f, 10f));
        world.Tweens.Scale(pulsing, new Vector3(1.3f), 0.4f).SetLoops(-1, LoopType.Yoyo);
        world.Tweens.Move(driving, new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        world.Tweens.To(() => hand, v => hand = v, new Vector2(0f, 30f), 0.5f).SetLoops(-1, LoopType.Yoyo).SetStill();
        // With 1 passed to SetStill the value rests at its end, 7; the tween of hand above passes
        // nothing and rests at its start.
        world.Tweens.Value(0f, 7f, 0.5f, v => glow = v).SetLoops(-1, LoopType.Yoyo).SetStill(1f);
        world.Tweens.Value(0f, 1f, 0.5f, v => colour = v).SetLoops(-1, LoopType.Yoyo);
        // 0.13 s falls inside the first leg of each tween, so the values are away from rest when
        // the setting comes on.
        world.Tweens.Update(0.13f);
        Assert.NotEqual(Quaternion.Identity, shaken.LocalRotation);
        Assert.NotEqual(Vector2.Zero, hand);

        world.Tweens.ReducedMotion = true;
        var seen = new HashSet<float>();
        float driven = driving.LocalPosition.X;
        // 12 steps of 0.07 add 0.84 s to the 0.13 s before, 0.97 s in all. The 1 s drive has
        // therefore not restarted and cannot be back at its earlier place by chance.
        for (int i = 0; i < 12; i++)
        {
            world.Tweens.Update(0.07f);
            Assert.Equal(Quaternion.Identity, shaken.LocalRotation);
            Assert.Equal(Vector3.One, pulsing.LocalScale);
            Assert.Equal(Vector2.Zero, hand);
            Assert.Equal(7f, glow);
            seen.Add(colour);
        }
        Assert.NotEqual(driven, driving.LocalPosition.X);
        Assert.True(seen.Count > 5, "the colour stopped changing");
    }
}
