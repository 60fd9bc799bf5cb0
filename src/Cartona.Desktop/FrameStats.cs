using System.Diagnostics;

namespace Cartona.Desktop;

/// <summary>Per-frame cost and allocation figures collected for the run report.</summary>
public sealed class FrameStats
{
    private readonly Stopwatch _frame = new();
    private readonly Stopwatch _run = new();
    private readonly List<float> _frameMs = new(4096);

    public long Frames { get; set; }

    /// <summary>Wall time of each frame from begin to end, in milliseconds.</summary>
    public IReadOnlyList<float> FrameMilliseconds => _frameMs;

    /// <summary>Frames per second over the whole run (first frame included).</summary>
    public double AverageFps => _run.Elapsed.TotalSeconds > 0 ? Frames / _run.Elapsed.TotalSeconds : 0;

    public void BeginFrame()
    {
        if (!_run.IsRunning) _run.Start();
        _frame.Restart();
    }

    public void EndFrame()
    {
        Frames++;
        if (_frameMs.Count < _frameMs.Capacity) _frameMs.Add((float)_frame.Elapsed.TotalMilliseconds);
    }
}
