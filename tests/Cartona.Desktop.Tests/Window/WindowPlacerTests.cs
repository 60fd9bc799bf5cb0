using Cartona.Desktop.Window;

namespace Cartona.Desktop.Tests.Window;

public class WindowPlacerTests
{
    [Theory]
    [InlineData(1920, 1080, 516, 918)]   // the usual monitor: the default 720x1280 would not fit
    [InlineData(2560, 1440, 688, 1224)]
    [InlineData(1080, 1920, 918, 1632)]  // a portrait monitor
    [InlineData(400, 1600, 400, 711)]    // narrower than 9:16 at the height share: the width sets the size
    public void A_first_start_sizes_a_portrait_window_from_the_monitor_and_never_larger(int mw, int mh, int w, int h)
    {
        var (width, height) = WindowPlacer.FirstStartSize(mw, mh);
        Assert.Equal((w, h), (width, height));
        Assert.True(width <= mw && height <= mh);
    }
}
