namespace Cartona.Desktop;

/// <summary>Per-frame cost and allocation figures collected for the run report.</summary>
public sealed class FrameStats
{
    public long Frames { get; set; }
}
