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
        bool shakeDone = false;
        world.Tweens.Shake(shaken, TransformChannel.Position, 0.5f, new Vector3(1f, 1f, 0f)).OnComplete(() => shakeDone = true);
        world.Tweens.Move(bobbing, new Vector3(0f, 1f, 0f), 0.3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        world.Tweens.Move(moving, new Vector3(2f, 0f, 0f), 0.5f).SetEase(Ease.Linear);
        for (int i = 0; i < 20; i++)
        {
            world.Tweens.Update(0.05f);
            Assert.Equal(Vector3.Zero, shaken.LocalPosition);
            Assert.Equal(Vector3.Zero, bobbing.LocalPosition);
        }
        Assert.True(shakeDone);
        Assert.Equal(new Vector3(2f, 0f, 0f), moving.LocalPosition);
    }
}
