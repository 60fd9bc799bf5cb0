/*
 * Checks the frame statistics with hand-fed frames whose mean, percentile and totals can be worked
 * out on paper, and then with one really measured frame.
 */
namespace Cartona.Desktop.Tests;

public class FrameStatsTests
{
    [Fact]
    public void Warm_up_frames_are_left_out_and_the_percentile_reads_the_slow_tail()
    {
        var stats = new FrameStats(warmupFrames: 10);
        for (int i = 0; i < 10; i++) stats.Record(500, 1_000_000, 1f / 60f); // JIT and first build
        for (int i = 0; i < 99; i++) stats.Record(1, 0, 1f / 60f);
        stats.Record(9, 100, 1f / 60f);

        Assert.Equal(110, stats.Frames);
        // Warm-up frames still count as frames and simulated time: 110 / 60 is about 1.83 s.
        Assert.Equal(110 / 60.0, stats.SimSeconds, 4);
        // The mean leaves the 500 ms warm-up out: 99 frames of 1 ms and one of 9 ms give 1.08.
        Assert.Equal((99 + 9) / 100.0, stats.FrameMsMean, 6);
        Assert.Equal(1.0, stats.AllocatedBytesPerFrame, 6);
        Assert.Equal(1, stats.FrameMsP99); // 99 of 100 frames take 1 ms
        stats.Record(9, 0, 0);
        Assert.Equal(9, stats.FrameMsP99); // now 2 of 101 are slow
    }

    [Fact]
    public void A_run_shorter_than_the_warm_up_still_reports_and_a_long_run_reads_its_percentile_within_a_percent()
    {
        var shortRun = new FrameStats(warmupFrames: 60);
        shortRun.Record(4, 8, 0.5f);
        shortRun.Record(6, 8, 0.5f);
        // With only two frames the warm-up is not left out: the mean of 4 and 6 is 5, and the
        // slower one is the percentile.
        Assert.Equal((5.0, 6.0, 8.0, 1.0), (shortRun.FrameMsMean, shortRun.FrameMsP99, shortRun.AllocatedBytesPerFrame, shortRun.SimSeconds));

        // A million frames from 0.01 to 100 ms: the exact 99th percentile is the 990,000th smallest.
        var longRun = new FrameStats(warmupFrames: 0);
        const int n = 1_000_000;
        // 7919 shares no factor with a million, so the indices 0 to 999,999 each come up once in
        // scrambled order. The product reaches about 7.9 billion, hence the long.
        for (int i = 0; i < n; i++) longRun.Record(0.01 * Math.Pow(1e4, (double)((i * 7919L) % n) / n), 0, 0);
        double exact = 0.01 * Math.Pow(1e4, (990_000 - 1) / (double)n);
        // About 91.2 ms; the reading may lie up to 1.01 percent above the exact value but not
        // below it.
        Assert.InRange(longRun.FrameMsP99, exact, exact * 1.0101);
        Assert.Equal(n, longRun.Frames);
    }

    [Fact]
    public void Begin_and_end_measure_real_frames_and_an_end_without_a_begin_is_ignored()
    {
        var stats = new FrameStats(warmupFrames: 0);
        stats.EndFrame(1f);
        Assert.Equal(0, stats.Frames);
        stats.BeginFrame();
        var junk = new byte[10_000];
        GC.KeepAlive(junk);
        stats.EndFrame(0.25f);
        Assert.Equal(1, stats.Frames);
        // A lower bound only, as the array's header adds to its 10,000 bytes.
        Assert.True(stats.AllocatedBytesPerFrame >= 10_000, stats.AllocatedBytesPerFrame.ToString());
        Assert.True(stats.WallSeconds > 0 && stats.FrameMsMean > 0);
    }
}
