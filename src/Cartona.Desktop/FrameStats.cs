using System.Diagnostics;

namespace Cartona.Desktop;

/// <summary>
/// Per-frame wall time and managed allocation, collected by the host loops (headless and windowed) for the
/// run report. The host calls <see cref="BeginFrame"/> before a frame and <see cref="EndFrame"/> after it;
/// neither allocates. The first <see cref="WarmupFrames"/> frames (JIT, first scene build) are left out of
/// the means and the percentile unless the run is no longer than that. Frame times live in a preallocated
/// ring, so an endless run keeps the percentile of its most recent <see cref="Capacity"/> frames.
/// </summary>
/// <remarks>Host-side measurement: this reads the real clock, which the simulation never does.</remarks>
public sealed class FrameStats
{
    /// <summary>Ring size when the run has no frame limit: about 18 minutes at 60 frames per second.</summary>
    public const int DefaultCapacity = 1 << 16;

    /// <summary>Frames left out of the figures at the start of a run.</summary>
    public const int DefaultWarmupFrames = 60;

    private readonly double[] _frameMs;
    private long _frameStart;
    private long _allocStart;
    private bool _inFrame;
    private long _firstStart;
    private long _lastEnd;
    private double _msAll, _msAfterWarmup;
    private long _bytesAll, _bytesAfterWarmup;

    public FrameStats(int capacity = DefaultCapacity, int warmupFrames = DefaultWarmupFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(warmupFrames);
        _frameMs = new double[capacity];
        WarmupFrames = warmupFrames;
    }

    /// <summary>A ring big enough for a run of <paramref name="frames"/> frames (or the default for an endless run).</summary>
    public static FrameStats ForRun(int? frames) =>
        new(frames is { } n ? Math.Clamp(n, 1, 1 << 20) : DefaultCapacity);

    public int Capacity => _frameMs.Length;
    public int WarmupFrames { get; }

    /// <summary>Frames recorded.</summary>
    public long Frames { get; private set; }

    /// <summary>Simulated seconds: the sum of the frame steps handed to the world.</summary>
    public double SimSeconds { get; private set; }

    /// <summary>Real seconds from the start of the first frame to the end of the last.</summary>
    public double WallSeconds => Frames == 0 ? 0 : Stopwatch.GetElapsedTime(_firstStart, _lastEnd).TotalSeconds;

    /// <summary>Mean wall milliseconds per frame.</summary>
    public double FrameMsMean => CountedFrames == 0 ? 0 : (PastWarmup ? _msAfterWarmup : _msAll) / CountedFrames;

    /// <summary>99th percentile of wall milliseconds per frame, over the frames still in the ring.</summary>
    public double FrameMsP99
    {
        get
        {
            long counted = Math.Min(CountedFrames, _frameMs.Length);
            if (counted == 0) return 0;
            // The newest `counted` entries of the ring, oldest first.
            var window = new double[counted];
            for (long k = 0; k < counted; k++) window[k] = _frameMs[(Frames - counted + k) % _frameMs.Length];
            Array.Sort(window);
            long rank = (long)Math.Ceiling(0.99 * counted) - 1;
            return window[Math.Clamp(rank, 0, counted - 1)];
        }
    }

    /// <summary>Mean managed bytes allocated on the host thread per frame.</summary>
    public double AllocatedBytesPerFrame => CountedFrames == 0 ? 0 : (double)(PastWarmup ? _bytesAfterWarmup : _bytesAll) / CountedFrames;

    private bool PastWarmup => Frames > WarmupFrames;
    private long CountedFrames => PastWarmup ? Frames - WarmupFrames : Frames;

    /// <summary>Marks the start of a frame.</summary>
    public void BeginFrame()
    {
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
        if (Frames == 0) _firstStart = _frameStart;
        _inFrame = true;
    }

    /// <summary>Marks the end of the frame begun last; <paramref name="simDeltaSeconds"/> is the step the world ran.</summary>
    public void EndFrame(float simDeltaSeconds)
    {
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        if (!_inFrame) return;
        _inFrame = false;
        _lastEnd = now;
        Record(Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds, allocated, simDeltaSeconds);
    }

    /// <summary>Adds one measured frame; the seam tests feed.</summary>
    internal void Record(double ms, long allocatedBytes, float simDeltaSeconds)
    {
        _frameMs[Frames % _frameMs.Length] = ms;
        Frames++;
        SimSeconds += simDeltaSeconds;
        _msAll += ms;
        _bytesAll += allocatedBytes;
        if (Frames > WarmupFrames)
        {
            _msAfterWarmup += ms;
            _bytesAfterWarmup += allocatedBytes;
        }
    }
}
