/*
 * Plays decorating rooms from region to region through to the end of the level, mostly by raising
 * the hub's OnItemsSet instead of dragging cards. Each test builds its own DecoRoom, raises the
 * event, lets the room settle or run for some seconds, and then checks walls, scenery, cameras,
 * HUD or the request for the next level. The event hubs are static and outlive a room, so tests
 * that add listeners remove them in a finally block.
 */
using System.Numerics;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Zemko.Cartona;
using Zemko.Cartona.Decoration;
using DecoHub = Zemko.Cartona.Decoration.EventManager;
using CameraManager = Zemko.Cartona.Decoration.CameraManager;

namespace Cartona.Game.Tests.Decorating;

/// <summary>Regions, views and the end of a decorating level.</summary>
public class DecoratingFlowTests
{
    /// <summary>
    /// Inactive objects are included because a region's parts may be switched off when the list is
    /// taken, and the same list is reused for later regions.
    /// </summary>
    private static List<T> All<T>(DecoRoom room) where T : class
    {
        var list = new List<T>();
        room.World.FindComponents(list, includeInactive: true);
        return list;
    }

    /// <summary>
    /// A wall counts as on when its collider is enabled, whatever its renderer shows.
    /// </summary>
    private static bool WallOn(Wall w) => w.GetComponent<Collider>()!.Enabled;

    private static float Alpha(LockedColor l) => l.GetComponent<MeshRenderer>()!.Material.Color.A;

    [Fact]
    public void Walls_and_scenery_follow_the_regions_and_a_finished_regions_walls_stay_off()
    {
        using var room = new DecoRoom("Decorating Level 3");
        var walls = All<Wall>(room);
        var looks = All<LockedColor>(room);
        // Exactly one region may be open: its walls collide and its look is fully transparent,
        // while the others have walls off and looks opaque. Expect(1) therefore wants walls off,
        // on, off and alphas 1, 0, 1 for regions 0, 1 and 2.
        void Expect(int active, string when)
        {
            foreach (var w in walls) Assert.True(WallOn(w) == (w._regionID == active), $"{when}: wall of region {w._regionID}");
            foreach (var l in looks) Assert.True(Alpha(l) == (l._regionID == active ? 0f : 1f), $"{when}: look of region {l._regionID} at {Alpha(l)}");
        }
        Expect(0, "start");

        DecoHub.OnItemsSet.Invoke();
        room.Settle();
        Expect(1, "second region");

        DecoHub.OnItemsSet.Invoke();
        room.Settle();
        Expect(2, "last region");

        // The end unlocks every look; the last region's walls stay on, the finished ones never return.
        DecoHub.OnItemsSet.Invoke();
        room.Settle();
        foreach (var l in looks) Assert.Equal(0f, Alpha(l));
        foreach (var w in walls) Assert.Equal(w._regionID == 2, WallOn(w));
        DecoHub.OnRegionStart.Invoke(0); // nobody listens any more
        // Compared again after the raise: region 0's walls coming back would reveal a listener
        // that survived the end of the level.
        foreach (var w in walls) Assert.Equal(w._regionID == 2, WallOn(w));
    }

    [Fact]
    public void The_view_moves_from_region_to_region_to_the_ending_and_zoom_returns_to_its_start_keeping_the_turn()
    {
        using var room = new DecoRoom("Decorating Level 3");
        var manager = room.World.FindComponent<CameraManager>()!;
        string Live() => room.World.Rendering.LiveVirtualCamera?.Name ?? "none";
        Assert.Equal("Region 0 VCam", Live());
        Assert.False(manager._startinVCam!.ActiveSelf);

        // The anchor is the camera's parent, so turning or moving it carries the view along, while
        // the zoom size sits on the virtual camera itself. That is why position and size are
        // remembered separately.
        var anchor = manager._regionVCamCollection[0].Transform.Parent!.SceneObject.GetComponent<CameraAnchor>()!;
        var vcam = manager._regionVCamCollection[0].GetComponent<VirtualCamera>()!;
        var home = anchor.Transform.Position;
        float size = vcam.OrthographicSize;
        var settings = room.Hud._settings!;

        // Turn -1: minus 45 degrees about the vertical, over the turn's duration.
        room.Hud.RotateButton(-1);
        Assert.False(room.Hud._rotateButtons!.ActiveSelf); // no second turn before the first ends
        // Runs a tenth of a second past the configured duration, so the check doesn't depend on
        // the exact frame in which the turn ends.
        room.Run.Seconds(settings.CameraRotateDuration + 0.1f);
        Assert.True(room.Hud._rotateButtons.ActiveSelf);
        Assert.Equal(-45f, Signed(anchor.Transform.EulerAngles.Y), 1);

        var target = new Vector3(-5f, 0f, 1f);
        // Zooming in centres on the position raised here, so the selection has to come before
        // ZoomIn.
        DecoHub.OnItemSelected.Invoke(target);
        room.Hud.ZoomIn();
        room.Run.Seconds(settings.CameraZoomingDuration + 0.1f);
        Assert.True(room.Hud._zoomInState!.State);
        Assert.Equal(target, anchor.Transform.Position);
        Assert.Equal(settings.CameraZoomInValue, vcam.OrthographicSize, 3);

        room.Hud.ZoomOut();
        room.Run.Seconds(settings.CameraZoomingDuration + 0.1f);
        Assert.False(room.Hud._zoomInState.State);
        Assert.Equal(home, anchor.Transform.Position);
        Assert.Equal(size, vcam.OrthographicSize, 3);
        // Zooming out restores position and size only; the earlier turn of -45 degrees must
        // survive it.
        Assert.Equal(-45f, Signed(anchor.Transform.EulerAngles.Y), 1);

        room.Press(room.Hud._nextButton!); // hidden, so the tap does nothing
        DecoHub.OnItemsSet.Invoke();
        room.Settle();
        // Landing on region 1 rather than 2 also shows that the tap on the hidden button advanced
        // nothing.
        Assert.Equal("Region 1 VCam", Live());
        DecoHub.OnItemsSet.Invoke();
        room.Settle();
        Assert.Equal("Region 2 VCam", Live());
        DecoHub.OnItemsSet.Invoke();
        room.Settle();
        Assert.Equal("Ending VCam", Live());
    }

    /// <summary>
    /// Folds an angle given in 0 to 360 into a signed one, so that 315 becomes -45 and can be
    /// compared with the turn that was asked for. Exactly 180 stays positive.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Fact]
    public void The_first_done_of_a_one_region_room_ends_it_and_the_review_asks_the_loading_hub_for_the_next_level_at_once()
    {
        using var room = new DecoRoom();
        var delays = new List<float>();
        var verdicts = new List<int>();
        Zemko.Cartona.EventManager.OnLoadNextLevelReset.AddListener(delays.Add);
        DecoHub.OnCustomerReview.AddListener(verdicts.Add);
        try
        {
            room.Gm.OnTotalRegions(1); // as if the room had one region
            DecoHub.OnItemsSet.Invoke();
            // No frame has run since the raise, so the game over, the verdict and the hidden HUD
            // must all come about inside the Invoke call itself.
            Assert.True(room.Gm.IsGameOver);
            Assert.Equal(new[] { ReviewVerdict.VeryNegative }, verdicts); // nothing placed of six cards
            Assert.Equal(0f, room.Hud._canvasGroup!.Alpha);

            var dialog = room.World.FindComponent<DecoratingDialogCanvas>()!;
            room.Run.Seconds(0.5f);
            dialog.OnContinueButtonClick(); // still rising: ignored
            room.Run.Seconds(1.2f);
            Assert.True(dialog.IsClickable);
            // Still empty although the button was clicked once: the early click was dropped, not
            // queued until the dialog became clickable.
            Assert.Empty(delays);
            dialog.OnContinueButtonClick();
            room.Run.Seconds(1f);
            // One entry means a single request, and its value 0 means the next level is asked for
            // without delay.
            Assert.Equal(new[] { 0f }, delays);
        }
        finally
        {
            // Removal works with a newly written delays.Add because delegates are equal when they
            // share target and method.
            Zemko.Cartona.EventManager.OnLoadNextLevelReset.RemoveListener(delays.Add);
            DecoHub.OnCustomerReview.RemoveListener(verdicts.Add);
        }
    }

    [Fact]
    public void A_region_without_cards_offers_next_at_once_instead_of_waiting_forever()
    {
        // The second region is emptied before the first is finished, so it already has no cards
        // when it starts.
        using var room = new DecoRoom();
        // Every card of the first region dropped in its place, then a second region with nothing in it.
        room.Cards._cardsPerRegion[1] = new CardsCollection();
        DecoratingPlayTests.FurnishFirstRegion(room);
        room.Press(room.Hud._nextButton!);
        room.Settle();
        // The second region is this room's last, so it offers Done rather than Next, without any
        // card having been placed in it.
        Assert.True(room.Hud._doneButton!.SceneObject.ActiveSelf);
        room.Press(room.Hud._doneButton);
        Assert.True(room.Gm.IsGameOver);
    }

    [Fact]
    public void A_verdict_without_a_review_character_still_ends_the_level()
    {
        using var room = new DecoRoom();
        var delays = new List<float>();
        Zemko.Cartona.EventManager.OnLoadNextLevelReset.AddListener(delays.Add);
        try
        {
            room.World.FindComponent<DecoratingDialogCanvas>()!._finalCharacterCollection = Array.Empty<Zemko.Cartona.Dialogs.DialogCharacter>();
            room.Gm.OnTotalRegions(1);
            DecoHub.OnItemsSet.Invoke();
            // Nobody clicks here: with no character to present the verdict, the request must
            // follow by itself once the review delay has passed.
            room.Run.Seconds(DecoratingDialogCanvas.ReviewDelay + 0.1f);
            Assert.Equal(new[] { 0f }, delays);
        }
        finally { Zemko.Cartona.EventManager.OnLoadNextLevelReset.RemoveListener(delays.Add); }
    }
}
