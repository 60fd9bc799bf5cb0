using Zemko.Cartona;

namespace Cartona.Game.Tests.Play;

public class RestingHintTests
{
    [Fact]
    public void The_first_helper_to_lie_down_in_a_level_brings_the_wake_up_hint_once()
    {
        using var play = new LevelPlay("Picking Level 2", workers: 2);
        var hint = play.World.FindComponent<RestingHint>()!;
        var helper = play.World.FindComponent<NpcNavigation>()!;
        Assert.False(hint.IsShowing);

        // Out of the way: a resting helper's wide body (2 m) wakes at the first touch of the player's reach;
        // 4 m beside the truck the reach still grazed it at its spot.
        var away = play.Cut.truck!.Transform.TransformPoint(new System.Numerics.Vector3(3f, 0f, 2f));
        play.Player.PlaceAt(away with { Y = play.Player.Transform.Position.Y });
        // The registry's next answer to a request for work is a rest.
        var registry = ItemsManager.instance!;
        registry._randomeRestInterval = registry._itemIncrement + 1;
        Assert.True(play.Run.Host.RunUntil(() => helper.IsLyingDown, 40f), $"the helper never lay down: asked {registry._itemIncrement} of {registry._randomeRestInterval}, resting {helper.IsResting}, state {helper.NpcState}, target {helper.TargetItem?.Name}, tut {registry._isTutorialLevel}");
        play.Run.Frames(1);
        Assert.True(hint.IsShowing);
        var text = hint._hint!.GetComponentInChildren<Cartona.Engine.UI.Text>()!;
        Assert.Equal(RestingHint.Text, text.Value);

        Assert.True(helper.CheckIfWorkerIdel()); // bumped into: up again, and the hint goes with it
        play.Run.Frames(2);
        Assert.False(hint.IsShowing);

        helper.IsResting = true;
        helper.NoItemGoToIdel();
        helper.IsResting = true;
        Assert.True(play.Run.Host.RunUntil(() => helper.IsLyingDown, 10f));
        play.Run.Frames(2);
        Assert.False(hint.IsShowing); // only the first rest of the level
    }
}
