using Cartona.Engine.Diagnostics;
using Cartona.Engine.Input;

namespace Cartona.Engine;

/// <summary>
/// Runs a world without a window at a fixed frame step; tests, benchmarks and the --headless mode
/// drive the game through it. Captures the log so tests can read it back.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Frame step used unless told otherwise: 60 frames per second.</summary>
    public const float DefaultFrameStep = 1f / 60f;

    public HeadlessHost(WorldOptions? options = null, float frameStep = DefaultFrameStep)
    {
        options ??= new WorldOptions();
        var log = options.Log ?? new Log();
        Captured = new CapturingLogSink();
        log.AddSink(Captured);
        World = new World(options with { Log = log });
        Input = new ScriptedInputDevice(() => new System.Numerics.Vector2(World.Rendering.ScreenWidth, World.Rendering.ScreenHeight));
        World.Input.Device = Input;
        FrameStep = frameStep;
        World.Current = World;
    }

    public World World { get; }

    /// <summary>The scripted device feeding the world's input (attached at construction).</summary>
    public ScriptedInputDevice Input { get; }
    public float FrameStep { get; set; }
    public CapturingLogSink Captured { get; }

    /// <summary>Raised after each frame the host steps.</summary>
    public event Action? FrameStepped;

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
        World.Step(FrameStep);
        FrameStepped?.Invoke();
    }

    public void Dispose()
    {
        World.Dispose();
        if (World.Current == World) World.Current = null;
    }
}
