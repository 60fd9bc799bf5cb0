/*
 * Checks that F3 opens and closes an overlay listing the stored keys, and that the open overlay
 * follows changes in the store.
 */
using Cartona.Engine.Input;
using Zemko.Cartona;

namespace Cartona.Game.Tests;

public class PrefsInspectorTests
{
    [Fact]
    public void F3_shows_the_live_keys_over_the_game_and_hides_them_again()
    {
        using var run = new GameRun();
        // The search includes inactive objects, so the inspector is found even if it is switched
        // off at the start.
        var inspector = run.World.FindComponent<PrefsInspector>(includeInactive: true)!;
        Assert.False(inspector.Visible);

        run.Host.Input.HoldKey(Key.F3);
        run.Frames(1);
        // The key is let go for a frame, so that holding it again further down counts as a new
        // press and closes the overlay.
        run.Host.Input.ReleaseKey(Key.F3);
        run.Frames(1);
        Assert.True(inspector.Visible);
        Assert.True(inspector.SceneObject.Find("PrefsInspectorOverlay")!.ActiveInHierarchy);
        Assert.Contains("LastLevel = Picking Level 1  (string)", inspector.OverlayText);

        run.Store.SetInt("Cash", 123);
        run.Frames(1);
        Assert.Contains("Cash = 123  (int)", inspector.OverlayText); // follows the store while open

        run.Host.Input.HoldKey(Key.F3);
        run.Frames(1);
        Assert.False(inspector.Visible);
        Assert.False(inspector.SceneObject.Find("PrefsInspectorOverlay")!.ActiveInHierarchy);
    }
}
