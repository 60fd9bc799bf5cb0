/*
 * Measures where the loading level's overlay lands on screen, so that counters, hints, cards and
 * speech bubbles do not cover each other or the things the player must see. Started brings a level
 * into play at a given screen size, and the tests then compare ScreenRects with each other or with
 * projected world points. Y grows upwards, so a rectangle's Y is its lower edge.
 */
using System.Numerics;
using Cartona.Content;
using Cartona.Content.LevelFormat;
using Cartona.Engine.UI;
using Zemko.Cartona;
using Zemko.Cartona.Dialogs;

namespace Cartona.Game.Tests;

/// <summary>Where the loading level's overlay puts things on a tall and on a wide screen, measured headless.</summary>
public class LoadingLayoutTests
{
    public static TheoryData<int, int> Shapes() => new() { { 720, 1280 }, { 1280, 720 } };

    /// <summary>
    /// The screen size is set before the first frames, so the layout settles at that size before
    /// play starts. The half second lets the start transition move on. The caller must dispose the
    /// run.
    /// </summary>
    private static GameRun Started(string scene, int width, int height)
    {
        var run = new GameRun(settings: new GameLaunchSettings { Level = scene, OverrideCutscene = true });
        run.World.Rendering.SetScreenSize(width, height);
        run.Frames(3);
        run.World.FindComponent<CartonaUI>()!.StartGameButton();
        run.Seconds(0.5f);
        return run;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one that ends at X
    /// = 10 and one that starts at 10 are apart.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;

    private static ScreenRect RectOf(Cartona.Engine.Scenes.SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect;

    [Fact]
    public void On_a_wide_screen_every_counter_and_button_of_play_stays_in_the_top_row()
    {
        using var run = Started("Picking Level 2", 1280, 720);
        var ui = run.World.FindComponent<CartonaUI>()!;
        var countdown = run.World.FindComponent<Zemko.Cartona.Timer>()!._timerObject!;
        var parts = new[] { ui.cashPanel!.SceneObject, ui.objectsPanel!.SceneObject, countdown, ui.hintButton!, ui._settingsButton! };
        foreach (var part in parts)
        {
            Assert.True(part.ActiveInHierarchy, part.Path);
            var r = RectOf(part);
            // The lower edge must be at 720 * 0.68 = 489.6 or higher, which keeps the part within
            // the top third or so of the screen.
            Assert.True(r.Y >= 720 * 0.68f, $"{part.Path} reaches down to {r.Y:0} px of 720");
            foreach (var other in parts)
                Assert.False(other != part && Overlap(r, RectOf(other)), $"{part.Path} overlaps {other.Path}");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_tutorial_chair_is_never_under_the_countdown_or_the_hint_on_the_way_to_it(int width, int height)
    {
        using var run = Started(LevelLibrary.ShippedLevels.Sequence.SceneNames[0], width, height);
        var chair = run.World.FindComponent<TutorialManager>()!._pickUpItems[2]!;
        var countdown = RectOf(run.World.FindComponent<Zemko.Cartona.Timer>()!._timerObject!);
        var hint = RectOf(run.World.FindComponent<TutorialManager>()!._pickRestSeatTutorial!);
        var cameras = run.World.FindComponent<CameraManager>()!;
        var target = cameras._lookAtTarget!;
        target.SetParent(null, keepWorld: true); // the view follows this point as it would follow the worker
        var from = target.Position;
        // The goal keeps the starting height, so the view moves across the floor and does not dip
        // to the chair's height.
        var to = chair.Transform.Position with { Y = from.Y };
        var cam = run.World.Rendering.MainCamera!;
        // The steps run from 0 to 0.8 of the way. The limit is 0.81 because adding 0.1f repeatedly
        // can drift slightly past 0.8 and would lose the last step.
        for (float t = 0f; t <= 0.81f; t += 0.1f)
        {
            target.Position = Vector3.Lerp(from, to, t);
            // The camera follows with a delay, so each step waits a second before measuring.
            run.Seconds(1f);
            // Three heights are tried, since the foot of the chair may be clear while its back is
            // covered.
            foreach (float up in new[] { 0f, 0.5f, 1f })
            {
                var p = cam.WorldToScreenPoint(chair.Transform.Position + new Vector3(0f, up, 0f));
                var at = new Vector2(p.X, p.Y);
                Assert.False(countdown.Contains(at), $"the chair is under the countdown at {at} ({t:0.0} of the way)");
                Assert.False(hint.Contains(at), $"the chair is under the pick-up hint at {at} ({t:0.0} of the way)");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void At_the_onboarding_time_out_the_card_reads_clearly_and_the_boss_speaks_below_it(int width, int height)
    {
        using var run = Started(LevelLibrary.ShippedLevels.Sequence.SceneNames[0], width, height);
        var ui = run.World.FindComponent<CartonaUI>()!;
        EventManager.OnHighlighObjects.Invoke(); // an overview left open when the clock runs out
        run.Frames(2);
        EventManager.OnTimeOut.Invoke();
        run.Seconds(0.7f);
        Assert.False(ui._remainingItemsText!.SceneObject.ActiveInHierarchy);
        var panel = RectOf(ui.failBasicParameters.Holder!);
        var title = RectOf(ui.failBasicParameters.Holder!.Transform.Find("Title")!.SceneObject);
        var line = ui.failBasicParameters.Text!.RectTransform.ScreenRect;
        Assert.False(Overlap(title, line), $"the title {title} and the line {line} overlap");
        Assert.True(panel.Y >= 0 && panel.Max.Y <= height, $"the card {panel} leaves the screen");
        // The search includes inactive objects, so a manager that is switched off is still found
        // and the checks below can judge it.
        var manager = run.World.FindComponent<OnBoardingDialogManager>(includeInactive: true)!;
        var boss = (DialogCharacter)manager._currentCharacter!;
        Assert.True(manager.IsClickable);
        var bubble = boss._dialogBox!.ScreenRect;
        Assert.False(Overlap(bubble, panel), $"the bubble {bubble} covers the card {panel}");

        EventManager.OnDisableHighlights.Invoke(); // the overview ends under the card
        run.Frames(1);
        // The end of the overview brings the play controls back in normal play, but under the fail
        // card the cash panel must remain hidden.
        Assert.False(ui.cashPanel!.SceneObject.ActiveInHierarchy);
    }
}
