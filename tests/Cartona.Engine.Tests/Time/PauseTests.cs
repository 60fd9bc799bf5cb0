/*
 * Checks what a pause stops and what goes on, and how input behaves around it. A fixture steps a
 * world by hand at a fixed 1/50 s with a scripted device, while components, a tween and input
 * events leave counts to compare. The tests cover pausing by key, pausing on lost focus, and a
 * press that resumes the game without also acting on it.
 */
using System.Collections;
using System.Numerics;
using Cartona.Engine.Input;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.Time;
using Cartona.Engine.Tweens;
using Cartona.Engine.UI;

namespace Cartona.Engine.Tests.Time;

public class PauseTests
{
    /// <summary>
    /// Counts three separate paths, frame updates, physics steps and a routine, because a pause has
    /// to stop each of them.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Updates, Steps, RoutineTicks;
        protected internal override void OnUpdate() => Updates++;
        protected internal override void OnPhysicsStep() => Steps++;
        protected internal override void OnStart() => StartRoutine(Tick());
        /// <summary>
        /// Never ends by itself, so a count that stands still can only mean that the routine was
        /// not resumed.
        /// </summary>
        private IEnumerator Tick() { while (true) { RoutineTicks++; yield return null; } }
    }

    private sealed class PauseScreenPart : Component
    {
        public int Updates;
        /// <summary>
        /// Opts this component in to updates during a pause; Counter leaves the property alone and
        /// stands still.
        /// </summary>
        protected internal override bool UpdatesWhilePaused => true;
        protected internal override void OnUpdate() => Updates++;
    }

    private sealed class ResumeOnPress : Component, IPointerDownHandler
    {
        /// <summary>
        /// Resumes while the press is still being dispatched, so the world is running again before
        /// the finger is lifted.
        /// </summary>
        void IPointerDownHandler.OnPointerDown(PointerEventData e) => World.Pause.Resume();
    }

    /// <summary>A world on a 1000 × 2000 screen with a full-screen button and a counting component.</summary>
    private sealed class Fixture
    {
        public readonly World World = new();
        public readonly ScriptedInputDevice Device = new(new Vector2(1000, 2000));
        public readonly Counter Counter;
        public readonly PauseScreenPart Part;
        public readonly Button Button;
        public readonly List<string> Seen = new();
        public int Clicks;
        public float Value;

        public Fixture()
        {
            World.Input.Device = Device;
            var obj = World.CreateObject("Game");
            Counter = obj.AddComponent<Counter>();
            Part = obj.AddComponent<PauseScreenPart>();
            var canvas = Ui.CreateCanvas(World, "HUD");
            canvas.GetComponent<CanvasScaler>()!.ScaleWithScreenSize = false;
            Button = Ui.CreateButton(canvas, "Give up", Color.White);
            // Covers the whole screen, so the tests' presses at the centre, (500, 1000), reach the
            // button unless something lies above it.
            Button.GetComponent<RectTransform>()!.Fill();
            Button.OnClick.AddListener(() => Clicks++);
            World.Input.FingerDown += _ => Seen.Add("down");
            World.Input.FingerUp += _ => Seen.Add("up");
            // Linear from 0 to 1 over one second, so Value grows on every running frame and is
            // still far from its end when the tests compare it.
            World.Tweens.To(() => Value, v => Value = v, 1f, 1f).SetEase(Ease.Linear);
            // Runs one frame so that components have started before a test takes its first counts.
            Frame();
        }

        public void Frame() => World.Step(1 / 50f);
        public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }
    }

    [Fact]
    public void A_paused_world_stands_still_but_its_pause_screen_and_ui_keep_running()
    {
        var f = new Fixture();
        f.Device.TapKey(Key.Escape);
        f.Frame();
        Assert.True(f.World.Pause.IsPaused);
        Assert.Equal(PauseReason.Key, f.World.Pause.Reason);
        // Taken after the frame that paused, so whatever that frame still ran is already in the
        // baseline.
        var before = (f.Counter.Updates, f.Counter.Steps, f.Counter.RoutineTicks, f.Value, f.World.Time.Time);
        int partBefore = f.Part.Updates;
        double unscaled = f.World.Time.UnscaledTime;

        f.Frames(10);
        Assert.Equal(before, (f.Counter.Updates, f.Counter.Steps, f.Counter.RoutineTicks, f.Value, f.World.Time.Time));
        Assert.Equal(partBefore + 10, f.Part.Updates);
        // Unscaled time must go on by ten steps of 0.02 s, 0.2 s in all, while the scaled time in
        // the tuple above stays put.
        Assert.Equal(unscaled + 10 / 50.0, f.World.Time.UnscaledTime, 5);
        // The UI must still be hit by a raycast, or no button could be pressed during a pause.
        Assert.NotNull(f.World.UI.EventSystem.RaycastTop(new Vector2(500, 1000)));

        f.Device.TapKey(Key.Escape);
        f.Frame();
        Assert.False(f.World.Pause.IsPaused);
        // The frame that reads the second Escape already updates the world once; the resume does
        // not wait for the next frame.
        Assert.Equal(before.Updates + 1, f.Counter.Updates);
        Assert.True(f.Value > before.Value);
    }

    [Theory]
    [InlineData(new[] { false, false }, false)] // a window that never had focus keeps running
    [InlineData(new[] { true, true }, false)]
    [InlineData(new[] { true, false }, true)]
    [InlineData(new[] { true, false, true }, true)] // coming back leaves the pause up
    public void Losing_focus_after_having_it_pauses(bool[] focus, bool paused)
    {
        var f = new Fixture();
        // A frame runs after each report. What pauses is the change from focused to unfocused: in
        // the third row the second report does it, and in the fourth the later return of focus
        // does not undo it.
        foreach (var has in focus) { f.World.Pause.ReportFocus(has); f.Frame(); }
        Assert.Equal(paused, f.World.Pause.IsPaused);
        if (paused) Assert.Equal(PauseReason.FocusLost, f.World.Pause.Reason);
    }

    [Fact]
    public void The_press_that_resumes_is_consumed_until_released_and_the_next_press_is_the_players()
    {
        // The button fills the screen beneath the pause screen, so a press that leaked through
        // would be counted as a click.
        var f = new Fixture();
        // A pause screen over the button: its backdrop resumes on a press, and it hides on resume.
        var screen = Ui.CreateCanvas(f.World, "Pause", 100);
        screen.GetComponent<CanvasScaler>()!.ScaleWithScreenSize = false;
        var backdrop = Ui.CreateImage(screen, "Backdrop", UiShapes.Rect, Color.Black);
        backdrop.RectTransform.Fill();
        backdrop.SceneObject.AddComponent<ResumeOnPress>();
        // Hiding the screen on resume uncovers the button while the finger is still down, which is
        // the moment the rest of the test is about.
        f.World.Pause.Changed += paused => screen.Enabled = paused;
        f.World.Pause.Pause();
        f.Frame();
        f.Device.Press(new Vector2(500, 1000));
        // The press reaches the backdrop in this frame, and the handler resumes at once.
        f.Frame();
        Assert.False(f.World.Pause.IsPaused);

        // The finger moves over the uncovered button while still down. The game must see neither a
        // hold nor a new press until it is lifted.
        f.Device.MoveTo(new Vector2(520, 900));
        f.Frames(3);
        Assert.False(f.World.Input.PointerHeld);
        Assert.False(f.World.Input.PointerPressed);
        f.Device.Release();
        f.Frame();
        Assert.False(f.World.Input.PointerReleased);
        // The resuming press did raise its "down" event, but its release raises no "up".
        Assert.Equal(new[] { "down" }, f.Seen);
        Assert.False(f.Button.IsHeld);

        Assert.Equal(0, f.Clicks);
        f.Device.Press(new Vector2(500, 1000));
        f.Frame();
        Assert.True(f.World.Input.PointerPressed);
        // The click counts on release, so this frame completes the first one.
        f.Device.Release();
        f.Frame();
        Assert.Equal(1, f.Clicks);
        // The first "down" belongs to the resuming press; the second press gives a full pair, so
        // normal input is back after one release.
        Assert.Equal(new[] { "down", "down", "up" }, f.Seen);
    }
}
