/*
 * Checks that a stop request not answered by Stopped within 50 ms calls the callback with
 * StopSignal.EndedCode, and that an answer in time keeps it from being called, leaving code at -1.
 */
namespace Cartona.Desktop.Tests;

public class StopSignalTests
{
    [Theory]
    [InlineData(false, StopSignal.EndedCode)]
    [InlineData(true, -1)]
    public void A_signalled_run_that_does_not_reach_its_check_in_time_is_ended_and_one_that_stops_is_not(bool stops, int ended)
    {
        int code = -1;
        using var done = new ManualResetEventSlim();
        using var signal = StopSignal.Manual(TimeSpan.FromMilliseconds(50), c => { code = c; done.Set(); });
        signal.Request();
        if (stops) signal.Stopped();
        // The stopping case has to wait out 300 ms, six times the limit, to show that nothing
        // comes; the other goes on once done is set.
        done.Wait(TimeSpan.FromMilliseconds(stops ? 300 : 5000));
        Assert.True(signal.Requested);
        Assert.Equal(ended, code);
    }
}
