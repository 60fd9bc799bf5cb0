/*
 * Checks which objects have a live silhouette, and in which colour, as pieces are lifted and
 * delivered. Live searches the world's rendering list for a silhouette on the same scene object
 * and gives null when there is none, so a null means not drawn through walls. One level run
 * follows the player's lift, then a helper's lift and delivery.
 */
using Cartona.Content.Characters;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Zemko.Cartona;

namespace Cartona.Game.Tests.Play;

/// <summary>Who is drawn through what hides them: the player's worker always, a helper and any carried piece while carried.</summary>
public class SilhouetteTests
{
    private static Silhouette? Live(LevelPlay play, Component on)
    {
        foreach (var s in play.World.Rendering.Silhouettes)
            if (s.SceneObject == on.SceneObject) return s;
        return null;
    }

    [Fact]
    public void The_player_always_shows_through_and_a_carried_piece_in_the_carriers_colour_until_it_is_delivered()
    {
        using var play = new LevelPlay("Picking Level 2", workers: 2);
        var helper = play.World.FindComponent<NpcNavigation>()!;
        Assert.Equal(CrewTemplates.PlayerSilhouette, Live(play, play.Player)?.Color);
        Assert.Null(Live(play, helper));

        var item = play.FirstFreeItem();
        play.PickUp(item);
        Assert.Equal(CrewTemplates.PlayerSilhouette, Live(play, item)?.Color);

        Assert.True(play.Run.Host.RunUntil(() => helper.isGrabbed, 20f), "the helper never lifted a piece");
        // Kept from the moment of the lift, so the same piece can be checked again after the
        // helper has let go of it.
        var helped = helper.pickUpItems!;
        Assert.Equal(CrewTemplates.HelperSilhouette, Live(play, helper)?.Color);
        Assert.Equal(CrewTemplates.HelperSilhouette, Live(play, helped)?.Color);

        Assert.True(play.Run.Host.RunUntil(() => !helper.isGrabbed, 30f), "the helper never delivered");
        Assert.Null(Live(play, helper));
        Assert.Null(Live(play, helped));
        Assert.NotNull(Live(play, play.Player));

        // Free pieces standing in the house are not drawn through walls.
        foreach (var free in ItemsManager.instance!.FreeItems) Assert.Null(Live(play, free));
    }
}
