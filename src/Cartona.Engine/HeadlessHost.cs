using Cartona.Engine.Diagnostics;
using Cartona.Engine.Input;

namespace Cartona.Engine;

/// <summary>
/// Runs a world without a window at a fixed frame step; tests, benchmarks and the --headless mode
/// drive the game through it, with a scripted input device as the world's input (play sessions and
/// bots play on it; see <see cref="Testing.PlaySession"/>).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Frame step used unless told otherwise: 60 frames per second.</summary>
    public const float DefaultFrameStep = 1f / 60f;

    private readonly bool _ownsWorld;

    /// <summary>Makes a world of its own (disposed with the host) and captures its log for tests to read.</summary>
    public HeadlessHost(WorldOptions? options = null, float frameStep = DefaultFrameStep)
    {
        options ??= new WorldOptions();
        var log = options.Log ?? new Log();
        Captured = new CapturingLogSink();
        log.AddSink(Captured);
        World = new World(options with { Log = log });
        _ownsWorld = true;
        Input = Attach(World);
        FrameStep = frameStep;
        World.Current = World;
    }

    /// <summary>
    /// Runs a world made elsewhere (the launcher builds it with its store and log). The caller keeps
    /// the world and disposes it; the log is captured only when asked, since a long run would hoard it.
    /// </summary>
    public HeadlessHost(World world, float frameStep = DefaultFrameStep, bool captureLog = false)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Captured = new CapturingLogSink();
        if (captureLog) world.Log.AddSink(Captured);
        Input = Attach(world);
        FrameStep = frameStep;
        World.Current = world;
    }

    private static ScriptedInputDevice Attach(World world)
    {
        var device = new ScriptedInputDevice(() => new System.Numerics.Vector2(world.Rendering.ScreenWidth, world.Rendering.ScreenHeight));
        world.Input.Device = device;
        return device;
    }

    public World World { get; }

    /// <summary>The scripted device feeding the world's input (attached at construction).</summary>
    public ScriptedInputDevice Input { get; }
    public float FrameStep { get; set; }
    public CapturingLogSink Captured { get; }

    /// <summary>Raised before each frame the host steps.</summary>
    public event Action? FrameStarting;

    /// <summary>Raised after each frame the host steps.</summary>
    public event Action? FrameStepped;

    /// <summary>
    /// Runs up to <paramref name="maxFrames"/> frames (all of them when null), stopping early after the
    /// first frame at whose end <paramref name="stop"/> holds. Returns the frames run.
    /// </summary>
    public long Run(long? maxFrames, Func<bool>? stop = null)
    {
        World.Current = World;
        long limit = maxFrames ?? long.MaxValue, f = 0;
        while (f < limit)
        {
            StepOne();
            f++;
            if (stop != null && stop()) break;
        }
        return f;
    }

    public void RunFrames(int frames)
    {
        World.Current = World;
        for (int i = 0; i < frames; i++) StepOne();
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of unscaled time passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameStep - 1e-4f);
        RunFrames(frames);
    }

    /// <summary>Runs until the condition holds (checked after each frame); false when time ran out first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        World.Current = World;
        if (condition()) return true;
        int frames = (int)MathF.Ceiling(maxSeconds / FrameStep);
        for (int i = 0; i < frames; i++)
        {
            StepOne();
            if (condition()) return true;
        }
        return false;
    }

    private void StepOne()
    {
        FrameStarting?.Invoke();
        World.Step(FrameStep);
        FrameStepped?.Invoke();
    }

    public void Dispose()
    {
        if (World.Input.Device == Input) World.Input.Device = null;
        if (!_ownsWorld)
        {
            // The owner still shuts the world down, and the game's statics reach it through Current then.
            World.Log.RemoveSink(Captured);
            return;
        }
        World.Dispose();
        if (World.Current == World) World.Current = null;
    }
}
