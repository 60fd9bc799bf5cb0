using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Cartona.Desktop.Rendering;

/// <summary>
/// Times the scene's submission on the main thread: wall time, and the thread's own processor time, which
/// a busy machine disturbs far less. The first frames (shaders, first meshes, first batches) are left out.
/// </summary>
internal sealed unsafe class SubmitTimer
{
    private const int WarmupFrames = 60;
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    private long _frames, _counted;
    private long _wallStart;
    private double _cpuStart, _wallMs, _cpuMs;
    private long _drawCalls;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, TimeSpec* time);

    private static readonly bool HasThreadClock = OperatingSystem.IsLinux();

    private static double ThreadCpuMs()
    {
        if (!HasThreadClock) return 0;
        TimeSpec t;
        return ClockGetTime(ThreadCpuClock, &t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;
    }

    public void Begin()
    {
        _wallStart = Stopwatch.GetTimestamp();
        _cpuStart = ThreadCpuMs();
    }

    public void End(int drawCalls)
    {
        if (++_frames <= WarmupFrames) return;
        _drawCalls += drawCalls;
        _wallMs += Stopwatch.GetElapsedTime(_wallStart).TotalMilliseconds;
        _cpuMs += ThreadCpuMs() - _cpuStart;
        _counted++;
    }

    /// <summary>One line for the log, or null before any frame was counted.</summary>
    public string? Summary() => _counted == 0 ? null
        : $"Scene submission: {_wallMs / _counted:0.000} ms a frame on the main thread"
          + (HasThreadClock ? $" ({_cpuMs / _counted:0.000} ms of its processor time)" : "")
          + $", {(double)_drawCalls / _counted:0.#} draw calls, over {_counted} frames.";
}
