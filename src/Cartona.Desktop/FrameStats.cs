using System.Diagnostics;

namespace Cartona.Desktop;

/// <summary>
/// Per-frame wall time and managed allocation, collected by the host loops (headless and windowed) for the
/// run report. The host calls <see cref="BeginFrame"/> before a frame and <see cref="EndFrame"/> after it;
/// neither allocates. The first <see cref="WarmupFrames"/> frames (JIT, first scene build) are left out of
/// the means and the percentile unless the run is no longer than that. Frame times go into a fixed
/// histogram of bins one percent wide, so a run of any length keeps the same small record, and the
/// percentile is read from it to within a percent (the slowest time seen in its bin).
/// </summary>
/// <remarks>Host-side measurement: this reads the real clock, which the simulation never does.</remarks>
public sealed class FrameStats
{
    /// <summary>Frames left out of the figures at the start of a run.</summary>
    public const int DefaultWarmupFrames = 60;

    // Bin k holds times from Floor·Growth^k up to the next bin; the first also holds everything faster,
    // the last everything slower (about 1 µs to 10 minutes).
    private const double FloorMs = 0.001;
    private const double Growth = 1.01;
    private const int Bins = 2400;
    private static readonly double LogGrowth = Math.Log(Growth);

    // Two histograms: every frame, and the frames past the warm-up; a run no longer than the warm-up reads the first.
    private readonly long[] _countAll = new long[Bins], _countAfter = new long[Bins];
    private readonly double[] _slowestAll = new double[Bins], _slowestAfter = new double[Bins];
    private long _frameStart;
    private long _allocStart;
    private bool _inFrame;
    private long _firstStart;
    private long _lastEnd;
    private double _msAll, _msAfterWarmup;
    private long _bytesAll, _bytesAfterWarmup;

    public FrameStats(int warmupFrames = DefaultWarmupFrames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(warmupFrames);
        WarmupFrames = warmupFrames;
    }

    public int WarmupFrames { get; }

    /// <summary>Frames recorded.</summary>
    public long Frames { get; private set; }

    /// <summary>Simulated seconds: the sum of the frame steps handed to the world.</summary>
    public double SimSeconds { get; private set; }

    /// <summary>Real seconds from the start of the first frame to the end of the last.</summary>
    public double WallSeconds => Frames == 0 ? 0 : Stopwatch.GetElapsedTime(_firstStart, _lastEnd).TotalSeconds;

    /// <summary>Real seconds from the start of the process to the end of the first frame (0 before it).</summary>
    public double StartToFirstFrameSeconds { get; private set; }

    /// <summary>Mean wall milliseconds per frame.</summary>
    public double FrameMsMean => CountedFrames == 0 ? 0 : (PastWarmup ? _msAfterWarmup : _msAll) / CountedFrames;

    /// <summary>99th percentile of wall milliseconds per frame, to within a percent.</summary>
    public double FrameMsP99
    {
        get
        {
            long counted = CountedFrames;
            if (counted == 0) return 0;
            var counts = PastWarmup ? _countAfter : _countAll;
            var slowest = PastWarmup ? _slowestAfter : _slowestAll;
            long rank = Math.Clamp((long)Math.Ceiling(0.99 * counted), 1, counted);
            long seen = 0;
            for (int k = 0; k < Bins; k++)
            {
                seen += counts[k];
                if (seen >= rank) return slowest[k];
            }
            return slowest[Bins - 1];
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
        if (Frames == 1) StartToFirstFrameSeconds = SinceProcessStart();
    }

    private static double SinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return Math.Max(0, (DateTime.Now - self.StartTime).TotalSeconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }

    /// <summary>Adds one measured frame; the seam tests feed.</summary>
    internal void Record(double ms, long allocatedBytes, float simDeltaSeconds)
    {
        int bin = Bin(ms);
        Frames++;
        SimSeconds += simDeltaSeconds;
        _msAll += ms;
        _bytesAll += allocatedBytes;
        _countAll[bin]++;
        _slowestAll[bin] = Math.Max(_slowestAll[bin], ms);
        if (Frames > WarmupFrames)
        {
            _msAfterWarmup += ms;
            _bytesAfterWarmup += allocatedBytes;
            _countAfter[bin]++;
            _slowestAfter[bin] = Math.Max(_slowestAfter[bin], ms);
        }
    }

    private static int Bin(double ms)
    {
        if (!(ms > FloorMs)) return 0; // also NaN
        double k = Math.Log(ms / FloorMs) / LogGrowth;
        return k >= Bins - 1 ? Bins - 1 : (int)k;
    }
}
