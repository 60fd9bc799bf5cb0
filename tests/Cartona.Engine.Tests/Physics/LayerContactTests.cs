using System.Numerics;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tests.Physics;

public class LayerContactTests
{
    private const int Walkers = 11, Held = 9, Other = 12;

    // A kinematic pusher on one layer walks through a dynamic crate on another: the crate is pushed unless the
    // two layers ignore each other, whichever order the pair was named in.
    [Theory]
    [InlineData(Walkers, Held, false, true)]
    [InlineData(Walkers, Held, true, false)]
    [InlineData(Held, Walkers, true, false)]
    [InlineData(Walkers, Other, true, true)]
    [InlineData(Walkers, Walkers, true, true)]
    public void Layers_that_ignore_each_other_make_no_contacts_and_others_still_do(int pusherLayer, int crateLayer, bool ignoreWalkersAndHeld, bool pushed)
    {
        var world = new World();
        if (ignoreWalkersAndHeld) world.Physics.IgnoreLayerCollision(Walkers, Held);
        var pusher = world.Box("Pusher", Vector3.Zero, Vector3.One, layer: pusherLayer);
        var prb = pusher.Body(kinematic: true, gravity: false);
        var crate = world.Box("Crate", new Vector3(1.2f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), layer: crateLayer);
        crate.Body(kinematic: false, gravity: false);
        for (int i = 0; i < 50; i++)
        {
            prb.MovePosition(prb.Position + new Vector3(0.02f, 0f, 0f));
            world.Steps(1);
        }
        Assert.Equal(pushed, crate.Transform.Position.X > 1.7f);
        if (!pushed) Assert.Equal(1.2f, crate.Transform.Position.X, 4);

        // Queries still see both sides of an ignored pair.
        var hits = new List<Collider>();
        Assert.Equal(1, world.Physics.Overlaps(pusher, hits));
        Assert.Same(crate, hits[0]);
    }

    // The library keeps no candidate pairs for triggers (they make no contacts), so one turned solid must be
    // looked up again at once: a crate lying inside a volume that turns solid is pushed out by the next steps.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_turned_solid_around_a_dynamic_body_pushes_it_out(bool crateInsideFirst)
    {
        var world = new World();
        BoxCollider volume, crate;
        if (crateInsideFirst)
        {
            crate = world.Box("Crate", new Vector3(0f, 0.1f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
            crate.Body(kinematic: false, gravity: false);
            world.Steps(3);
            volume = world.Box("Volume", Vector3.Zero, Vector3.One, trigger: true);
        }
        else
        {
            volume = world.Box("Volume", Vector3.Zero, Vector3.One, trigger: true);
            world.Steps(3);
            crate = world.Box("Crate", new Vector3(0f, 0.1f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
            crate.Body(kinematic: false, gravity: false);
        }
        world.Steps(20);
        Assert.Equal(0.1f, crate.Transform.Position.Y, 4);
        volume.IsTrigger = false;
        world.Steps(30);
        Assert.True((crate.Transform.Position - new Vector3(0f, 0.1f, 0f)).Length() > 0.05f, $"the crate stayed at {crate.Transform.Position}");
    }

    [Fact]
    public void The_table_is_symmetric_can_be_turned_back_on_and_refuses_layers_out_of_range()
    {
        var physics = new World().Physics;
        Assert.False(physics.IsLayerCollisionIgnored(Walkers, Held));
        physics.IgnoreLayerCollision(Held, Walkers);
        Assert.True(physics.IsLayerCollisionIgnored(Walkers, Held));
        Assert.False(physics.IsLayerCollisionIgnored(Walkers, Walkers));
        physics.IgnoreLayerCollision(Walkers, Held, ignore: false);
        Assert.False(physics.IsLayerCollisionIgnored(Held, Walkers));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.IgnoreLayerCollision(32, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.IsLayerCollisionIgnored(0, -1));
    }
}
