namespace Cartona.Engine.Time;

/// <summary>
/// The world's clock. Nothing in the engine or the game reads wall time; every duration is scaled
/// seconds taken from here. Inside a fixed step <see cref="DeltaTime"/> is the fixed step length.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one fixed physics step in scaled seconds (50 Hz).</summary>
    public const float FixedStep = 0.02f;

    /// <summary>At most this many fixed steps run in one frame; the rest of the backlog is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    private float _timeScale = 1f;

    /// <summary>Multiplies frame and fixed time. Zero pauses the simulation.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be zero or positive.");
            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds of the current frame, or of the fixed step while one runs.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the world began, at the start of the current frame.</summary>
    public double Time { get; internal set; }

    /// <summary>Unscaled seconds since the world began.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Scaled seconds of the current frame (never the fixed step).</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Frames stepped so far; the first frame is 1 while it runs.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; internal set; }

    /// <summary>True while the fixed-step callbacks and the physics step run.</summary>
    public bool InFixedStep { get; internal set; }

    internal float Accumulator;
}
