using System.Numerics;
using Cartona.Engine.Input;

namespace Cartona.Engine.Testing;

/// <summary>How far a <see cref="PlaySession"/> has got.</summary>
public enum PlaySessionStatus { Running, Passed, Failed }

/// <summary>
/// A player's session written as a list of steps: do something, wait until something holds (with a
/// timeout), assert, and play input — the pointer (down, drag, up, tap on a screen point, a UI element or
/// a world object), the joystick's axes (a gamepad stick) and keys. Input goes through a
/// <see cref="ScriptedInputDevice"/> that is the world's input device, so UI hit testing, the on-screen
/// joystick and key reads see it exactly as they see a mouse or a keyboard.
/// <para>
/// Usage in a test (blocking; throws <see cref="PlaySessionFailedException"/> naming the failed step):
/// <code>
/// new PlaySession(host.World, host.Input)
///     .WaitForUi("DeliverButton", 5f)
///     .Drag(ScreenTarget.At(100, 100), ScreenTarget.Ui("DeliverButton"))   // hover in, pressed elsewhere
///     .Tap(ScreenTarget.Ui("HUD/DeliverButton"))
///     .WaitUntil("the decorating level is in", () => world.Scenes.ActiveSceneName == "Decorating Level 1", 10f)
///     .Assert("cash was paid", () => world.Store.GetInt("Cash") > 0)
///     .RunOn(host);
/// </code>
/// A bot instead calls <see cref="Attach"/> once and lets the frames go by: the session advances one
/// step at a time at the start of each frame's input poll and never blocks. <see cref="Later"/> adds
/// steps while running (loops: a step that, while work is left, adds the next round and itself again).
/// </para>
/// Rules of time: input steps end the session's turn for the frame (a tap is down on one frame, up on
/// the next); other steps that are done at once let the next step run in the same frame. Timeouts and
/// waits count unscaled seconds of the world's clock, so a paused or slowed game still times out.
/// Conditions are read at the start of a frame and so see the previous frame's results.
/// </summary>
public sealed class PlaySession
{
    private readonly List<Step> _steps = new();
    private int _index;
    private bool _begun;
    private double _stepStart;
    private int _stepFrames;

    public PlaySession(World world, ScriptedInputDevice input, string name = "session")
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Input = input ?? throw new ArgumentNullException(nameof(input));
        Name = name;
    }

    public World World { get; }

    /// <summary>The device the session plays on; a step's action may set it directly.</summary>
    public ScriptedInputDevice Input { get; }

    public string Name { get; }
    public PlaySessionStatus Status { get; private set; }

    /// <summary>Why the session failed: the step's number, its description and the reason; null otherwise.</summary>
    public string? Failure { get; private set; }

    /// <summary>Description of the step running now, or null once finished.</summary>
    public string? CurrentStep => _index < _steps.Count ? _steps[_index].Description : null;

    public int StepCount => _steps.Count;

    // ------------------------------------------------------------------ plain steps

    /// <summary>Runs an action once.</summary>
    public PlaySession Do(string description, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Add(new Step(description, _ => { action(); return StepResult.Complete; }));
    }

    /// <summary>Waits until a condition holds; fails after <paramref name="timeoutSeconds"/>.</summary>
    public PlaySession WaitUntil(string description, Func<bool> condition, float timeoutSeconds, Func<string>? state = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Add(new Step(description, _ => condition() ? StepResult.Complete : StepResult.Waiting) { Timeout = timeoutSeconds, State = state });
    }

    /// <summary>Fails at once unless the condition holds; <paramref name="state"/> says what was found instead.</summary>
    public PlaySession Assert(string description, Func<bool> condition, Func<string>? state = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Add(new Step(description, _ => condition() ? StepResult.Complete : StepResult.Fail(state?.Invoke() ?? "it did not hold")));
    }

    /// <summary>Waits some unscaled seconds.</summary>
    public PlaySession Wait(float seconds) =>
        Add(new Step($"wait {seconds:0.##} s", s => s.StepSeconds >= seconds - 1e-4f ? StepResult.Complete : StepResult.Waiting));

    /// <summary>Lets some frames go by.</summary>
    public PlaySession WaitFrames(int frames) =>
        Add(new Step($"wait {frames} frame(s)", s => s._stepFrames >= frames ? StepResult.Complete : StepResult.Waiting));

    /// <summary>
    /// Calls <paramref name="tick"/> every frame until it returns true (it may set input on
    /// <see cref="Input"/>, steering toward a goal); fails after <paramref name="timeoutSeconds"/>.
    /// </summary>
    public PlaySession Drive(string description, Func<PlaySession, bool> tick, float timeoutSeconds, Func<string>? state = null)
    {
        ArgumentNullException.ThrowIfNull(tick);
        return Add(new Step(description, s => tick(s) ? StepResult.Complete : StepResult.Waiting) { Timeout = timeoutSeconds, State = state });
    }

    /// <summary>When reached, lets <paramref name="addSteps"/> add steps that run next, before the rest.</summary>
    public PlaySession Later(string description, Action<PlaySession> addSteps)
    {
        ArgumentNullException.ThrowIfNull(addSteps);
        return Add(new Step(description, s =>
        {
            var inner = new PlaySession(s.World, s.Input, s.Name);
            addSteps(inner);
            s._steps.InsertRange(s._index + 1, inner._steps);
            return StepResult.Complete;
        }));
    }

    /// <summary>Waits until a UI element is shown and a press on its centre would reach it.</summary>
    public PlaySession WaitForUi(string nameOrPath, float timeoutSeconds)
    {
        var target = ScreenTarget.Ui(nameOrPath);
        return Add(new Step($"wait for {target} on screen", s => s.Reaches(target, explain: false, out _, out _) ? StepResult.Complete : StepResult.Waiting)
        {
            Timeout = timeoutSeconds,
            State = () => Reaches(target, explain: true, out _, out var why) ? "" : why ?? "",
        });
    }

    // ------------------------------------------------------------------ pointer

    /// <summary>Puts the pointer down on a target.</summary>
    public PlaySession PointerDown(ScreenTarget target) =>
        Add(PointerStep($"press on {target}", target, (d, p) => d.Press(p)));

    /// <summary>Moves the pointer (held or not) to a target over some frames, in even steps.</summary>
    public PlaySession PointerMove(ScreenTarget target, int frames = 5)
    {
        if (frames < 1) frames = 1;
        Vector2 from = default, to = default;
        return Add(new Step($"move to {target}", s =>
        {
            if (s._stepFrames == 0)
            {
                if (!target.TryResolve(s.World, out to, out var problem)) return StepResult.Fail(problem!);
                from = s.Input.PointerPosition;
            }
            int k = s._stepFrames + 1;
            s.Input.MoveTo(Vector2.Lerp(from, to, k / (float)frames));
            return k >= frames ? StepResult.CompleteThisFrame : StepResult.InputWaiting;
        }));
    }

    /// <summary>Lifts the pointer where it is.</summary>
    public PlaySession PointerUp() =>
        Add(new Step("release the pointer", s => { s.Input.Release(); return StepResult.CompleteThisFrame; }));

    /// <summary>A tap: down on one frame, up on the next, on the same point.</summary>
    public PlaySession Tap(ScreenTarget target)
    {
        PointerDown(target);
        return Add(new Step($"release on {target}", s => { s.Input.Release(); return StepResult.CompleteThisFrame; }));
    }

    /// <summary>A drag from one target to another over some frames, released at the end.</summary>
    public PlaySession Drag(ScreenTarget from, ScreenTarget to, int frames = 5) =>
        PointerDown(from).PointerMove(to, frames).PointerUp();

    // ------------------------------------------------------------------ joystick and keys

    /// <summary>Tilts the joystick (a gamepad's left stick; the on-screen stick reads it as a player's).</summary>
    public PlaySession Stick(float x, float y) =>
        Add(new Step($"stick to ({x:0.##}, {y:0.##})", s =>
        {
            s.Input.SetAxis(GamepadAxis.LeftX, x).SetAxis(GamepadAxis.LeftY, y);
            return StepResult.CompleteThisFrame;
        }));

    /// <summary>Lets the stick go back to the centre.</summary>
    public PlaySession ReleaseStick() => Stick(0f, 0f);

    public PlaySession HoldKey(Key key) =>
        Add(new Step($"hold {key}", s => { s.Input.HoldKey(key); return StepResult.CompleteThisFrame; }));

    public PlaySession ReleaseKey(Key key) =>
        Add(new Step($"release {key}", s => { s.Input.ReleaseKey(key); return StepResult.CompleteThisFrame; }));

    /// <summary>A key pressed and released between two frames.</summary>
    public PlaySession TapKey(Key key) =>
        Add(new Step($"tap {key}", s => { s.Input.TapKey(key); return StepResult.CompleteThisFrame; }));

    // ------------------------------------------------------------------ running

    /// <summary>Makes the session advance at the start of each poll of its device (a bot's way).</summary>
    public void Attach() => Input.BeforePoll = Advance;

    /// <summary>Stops advancing with the device's polls (only if this session is the one attached).</summary>
    public void Detach()
    {
        if (Input.BeforePoll == (Action)Advance) Input.BeforePoll = null;
    }

    /// <summary>
    /// Runs frames on a headless host until the session ends; throws when a step fails or when
    /// <paramref name="maxSeconds"/> pass first.
    /// </summary>
    public void RunOn(HeadlessHost host, float maxSeconds = 120f)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Input != Input) throw new ArgumentException("The session plays on another device than the host's.", nameof(host));
        var previous = Input.BeforePoll;
        Input.BeforePoll = Advance;
        try
        {
            bool ended = host.RunUntil(() => Status != PlaySessionStatus.Running, maxSeconds);
            if (!ended) throw new PlaySessionFailedException($"{Name}: still at {Describe(_index)} after {maxSeconds:0.##} s");
            if (Status == PlaySessionStatus.Failed) throw new PlaySessionFailedException(Failure!);
        }
        finally
        {
            Input.BeforePoll = previous;
        }
    }

    /// <summary>One frame's turn: runs steps until one waits for a later frame. Never throws.</summary>
    public void Advance()
    {
        while (Status == PlaySessionStatus.Running)
        {
            if (_index >= _steps.Count)
            {
                Status = PlaySessionStatus.Passed;
                return;
            }
            var step = _steps[_index];
            if (!_begun)
            {
                _begun = true;
                _stepStart = World.Time.UnscaledTime;
                _stepFrames = 0;
            }
            StepResult r;
            try { r = step.Tick(this); }
            // A step that gives up on purpose says why in its own words.
            catch (PlaySessionFailedException e) { r = StepResult.Fail(e.Message); }
            catch (Exception e) { r = StepResult.Fail($"{e.GetType().Name}: {e.Message}"); }

            if (r.Failed)
            {
                Fail(r.Reason!);
                return;
            }
            if (r.Done)
            {
                _index++;
                _begun = false;
                if (_index >= _steps.Count) Status = PlaySessionStatus.Passed;
                if (r.EndsTurn) return;
                continue;
            }
            _stepFrames++;
            if (step.Timeout is float t && StepSeconds >= t)
            {
                string state = step.State?.Invoke() ?? "";
                Fail($"not reached within {t:0.##} s" + (state.Length > 0 ? $" ({state})" : ""));
            }
            return;
        }
    }

    /// <summary>
    /// True when a press on the target now would reach it (shown, and for a UI element uncovered);
    /// <paramref name="point"/> is where to press. For bots that choose their taps frame by frame.
    /// </summary>
    public bool CanPress(ScreenTarget target, out Vector2 point) => Reaches(target, explain: false, out point, out _);

    private float StepSeconds => (float)(World.Time.UnscaledTime - _stepStart);

    private void Fail(string reason)
    {
        Status = PlaySessionStatus.Failed;
        Failure = $"{Name}: {Describe(_index)} failed: {reason}";
    }

    private string Describe(int index) =>
        index < _steps.Count ? $"step {index + 1} of {_steps.Count} \"{_steps[index].Description}\"" : "the end";

    private PlaySession Add(Step step)
    {
        _steps.Add(step);
        return this;
    }

    /// <summary>
    /// True when a press on the target's point now would reach it (uncovered, for UI targets). The
    /// reason is only put into words when <paramref name="explain"/> asks, so waiting allocates nothing.
    /// </summary>
    private bool Reaches(ScreenTarget target, bool explain, out Vector2 point, out string? problem)
    {
        problem = null;
        if (explain ? !target.TryResolve(World, out point, out problem) : !target.TryResolve(World, out point)) return false;
        if (!target.IsOnUiElement) return true;
        var element = target.FindElement(World)!;
        var hit = World.UI.EventSystem.RaycastTop(point);
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.SceneObject == element) return true;
        if (explain)
        {
            problem = hit == null
                ? $"{target} at ({point.X:0}, {point.Y:0}) takes no pointer"
                : $"{target} at ({point.X:0}, {point.Y:0}) is covered by \"{hit.SceneObject.Name}\"";
        }
        return false;
    }

    private static Step PointerStep(string description, ScreenTarget target, Action<ScriptedInputDevice, Vector2> act) =>
        new(description, s =>
        {
            if (!s.Reaches(target, explain: true, out var p, out var problem)) return StepResult.Fail(problem!);
            act(s.Input, p);
            return StepResult.CompleteThisFrame;
        });

    private sealed class Step(string description, Func<PlaySession, StepResult> tick)
    {
        public string Description { get; } = description;
        public Func<PlaySession, StepResult> Tick { get; } = tick;
        public float? Timeout { get; init; }
        public Func<string>? State { get; init; }
    }

    private readonly record struct StepResult(bool Done, bool EndsTurn, string? Reason)
    {
        public bool Failed => Reason != null;
        public static StepResult Complete => new(true, false, null);
        public static StepResult CompleteThisFrame => new(true, true, null);
        public static StepResult Waiting => new(false, false, null);
        public static StepResult InputWaiting => new(false, true, null);
        public static StepResult Fail(string reason) => new(false, false, reason);
    }
}

/// <summary>A play session stopped at a step; the message names the step and the reason.</summary>
public sealed class PlaySessionFailedException(string message) : Exception(message);
