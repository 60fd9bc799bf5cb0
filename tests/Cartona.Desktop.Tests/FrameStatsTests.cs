namespace Cartona.Desktop.Tests;

public class FrameStatsTests
{
    [Fact]
    public void Warm_up_frames_are_left_out_and_the_percentile_reads_the_slow_tail()
    {
        var stats = new FrameStats(capacity: 1000, warmupFrames: 10);
        for (int i = 0; i < 10; i++) stats.Record(500, 1_000_000, 1f / 60f); // JIT and first build
        for (int i = 0; i < 99; i++) stats.Record(1, 0, 1f / 60f);
        stats.Record(9, 100, 1f / 60f);

        Assert.Equal(110, stats.Frames);
        Assert.Equal(110 / 60.0, stats.SimSeconds, 4);
        Assert.Equal((99 + 9) / 100.0, stats.FrameMsMean, 6);
        Assert.Equal(1.0, stats.AllocatedBytesPerFrame, 6);
        Assert.Equal(1, stats.FrameMsP99); // 99 of 100 frames take 1 ms
        stats.Record(9, 0, 0);
        Assert.Equal(9, stats.FrameMsP99); // now 2 of 101 are slow
    }

    [Fact]
    public void A_run_shorter_than_the_warm_up_still_reports_and_an_endless_run_keeps_the_latest_frames()
    {
        var shortRun = new FrameStats(capacity: 100, warmupFrames: 60);
        shortRun.Record(4, 8, 0.5f);
        shortRun.Record(6, 8, 0.5f);
        Assert.Equal((5.0, 6.0, 8.0, 1.0), (shortRun.FrameMsMean, shortRun.FrameMsP99, shortRun.AllocatedBytesPerFrame, shortRun.SimSeconds));

        var ring = new FrameStats(capacity: 4, warmupFrames: 0);
        foreach (var ms in new[] { 50.0, 50, 1, 2, 3, 4 }) ring.Record(ms, 0, 0);
        Assert.Equal(4, ring.FrameMsP99); // the two slow frames fell out of the ring
        Assert.Equal(110 / 6.0, ring.FrameMsMean, 6); // the mean still counts every frame
    }

    [Fact]
    public void Begin_and_end_measure_real_frames_and_an_end_without_a_begin_is_ignored()
    {
        var stats = new FrameStats(capacity: 8, warmupFrames: 0);
        stats.EndFrame(1f);
        Assert.Equal(0, stats.Frames);
        stats.BeginFrame();
        var junk = new byte[10_000];
        GC.KeepAlive(junk);
        stats.EndFrame(0.25f);
        Assert.Equal(1, stats.Frames);
        Assert.True(stats.AllocatedBytesPerFrame >= 10_000, stats.AllocatedBytesPerFrame.ToString());
        Assert.True(stats.WallSeconds > 0 && stats.FrameMsMean > 0);
    }
}
