/*
 * Runs the real first picking level through GameRun and checks how the tutorial is wired to the
 * scene's own overlay, stick and pieces. Launch settings choose the onboarding state and skip the
 * intro, a few frames let the scene start, and the tests then look up TutorialManager and
 * CartonaUI in the world. State 0 is the first pass, 1 the upgrade lesson and -1 finished
 * onboarding.
 */
using System.Numerics;
using Cartona.Content;
using Cartona.Engine.UI;
using Zemko.Cartona;

namespace Cartona.Game.Tests;

/// <summary>The tutorial as the real tutorial level wires it, in each onboarding state, on a level whose intro was seen.</summary>
public class TutorialSceneTests
{
    [Theory]
    // state, panel shown, stick enabled, start shown, hand at the worker button
    [InlineData(0, false, true, true, false)]
    [InlineData(1, true, false, false, true)]
    [InlineData(-1, true, true, true, false)]
    public void The_tutorial_level_withholds_what_its_state_asks(int state, bool panel, bool stick, bool start, bool workerHand)
    {
        // The cash matters for state 1: a lesson that cannot be paid for ends itself and moves the
        // state to -1.
        using var run = new GameRun(settings: new GameLaunchSettings { OverrideOnboarding = state, OverrideCutscene = true, ResetCash = 500 });
        run.Frames(3);
        Assert.Equal("Picking Level 1", run.Scene);
        var tutorial = run.World.FindComponent<TutorialManager>()!;
        var hud = run.World.FindComponent<CartonaUI>()!;
        var stickCanvas = run.World.FindComponent<Joystick>()!.RectTransform.Canvas!;

        Assert.Equal(panel, hud._upgradePanelAnimator!.SceneObject.ActiveInHierarchy);
        Assert.Equal(stick, stickCanvas.Enabled);
        Assert.Equal(start, hud._startGamebutton!.ActiveInHierarchy);
        Assert.Equal(workerHand, tutorial._workerUpgrade.Tutorial!.ActiveInHierarchy);
        // The speed button is disabled in state 1 alone, where the worker upgrade has to be bought
        // first.
        Assert.Equal(state == 1, !tutorial._speedUpgrade.Button!.Enabled);
        Assert.False(tutorial._pickRestSeatTutorial!.ActiveInHierarchy);
    }

    [Fact]
    public void The_first_pass_floats_an_arrow_over_each_of_the_six_pieces_and_asks_for_the_chair()
    {
        using var run = new GameRun(settings: new GameLaunchSettings { OverrideOnboarding = 0, OverrideCutscene = true });
        run.Frames(3);
        var tutorial = run.World.FindComponent<TutorialManager>()!;
        // The order is part of the check, since arrow i belongs to piece i and the chair must sit
        // at index 2.
        Assert.Equal(new[] { "tube", "surfboard", "chair", "barrel", "plates", "pot" }, tutorial._pickUpItems.Select(i => i!.SceneObject.Name.Split(" ")[0]));
        for (int i = 0; i < TutorialManager.TutorialItems; i++)
        {
            var item = tutorial._pickUpItems[i]!.Transform.Position;
            var arrow = tutorial._arrowTutorials[i]!.Transform.Position;
            // Ground position and height are compared apart: X and Z must agree within 0.01, while
            // the arrow must float more than one unit higher.
            Assert.True(Vector2.Distance(new Vector2(item.X, item.Z), new Vector2(arrow.X, arrow.Z)) < 0.01f, $"arrow {i} at {arrow}, its piece at {item}");
            Assert.True(arrow.Y > item.Y + 1f, $"arrow {i} is not above its piece");
        }
        Assert.False(tutorial._arrowParentTutorial!.ActiveInHierarchy);
        EventManager.OnHighlighObjects.Invoke();
        Assert.True(tutorial._arrowParentTutorial.ActiveInHierarchy);
        EventManager.OnDisableHighlights.Invoke();

        // The start button's own handler is called here instead of raising OnGameStarted, so the
        // path from the overlay to the chair hint is covered too.
        run.World.FindComponent<CartonaUI>()!.StartGameButton();
        Assert.True(tutorial._pickRestSeatTutorial!.ActiveInHierarchy);
    }
}
