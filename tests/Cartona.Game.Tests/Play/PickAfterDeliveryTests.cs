using Cartona.Engine.Input;
using Zemko.Cartona;

namespace Cartona.Game.Tests.Play;

/// <summary>A desk player on the shipped levels picking up again after a delivery, by the keys alone.</summary>
public class PickAfterDeliveryTests
{
    [Fact]
    public void Back_in_the_kitchen_after_the_first_delivery_the_worker_picks_up_the_piece_beside_him()
    {
        // The kitchen opens onto the truck's pad: the table, freed of its plates, is in reach from the
        // delivery on, and the fridge brushes the reach on the way back in and leaves it again.
        using var play = new LevelPlay("Picking Level 2");
        var input = play.Run.Host.Input;
        void Hold(float seconds, params Key[] keys)
        {
            foreach (var k in keys) input.HoldKey(k);
            play.Run.Seconds(seconds);
            foreach (var k in keys) input.ReleaseKey(k);
        }
        var player = play.Player;
        string State() => $"at {player.Transform.Position}, {player.ActionState}, tracking \"{player.TrackedItem?.Name}\"";

        Hold(1.7f, Key.W);
        play.Run.Seconds(2.5f);
        Assert.True(player.IsCarrying, "the plates were not taken: " + State());
        Hold(0.7f, Key.W, Key.D);
        play.Run.Seconds(0.5f);
        Assert.False(player.IsCarrying, "the plates were not delivered: " + State());
        Assert.Equal(8, play.World.FindComponent<GameManager>()!._startingItems);

        Hold(0.3f, Key.A);
        play.Run.Seconds(3f);
        Assert.True(player.ActionState != Enums.PlayerActionState.Idel, "standing beside the table, nothing was taken: " + State());
    }
}
