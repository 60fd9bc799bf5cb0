/*
 * Checks that Spread.Of does not depend on input order and gives null for an empty list.
 */
using Cartona.Balance;

namespace Cartona.Desktop.Tests;

public class BalanceSpreadTests
{
    /// <summary>
    /// Sorted, 4, 1, 2, 1 has the middle pair 1 and 2, hence 1.5.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 3 }, 3, 3, 3, 3)]
    [InlineData(new double[] { 2, 1, 3 }, 2, 2, 1, 3)]
    [InlineData(new double[] { 4, 1, 2, 1 }, 2, 1.5, 1, 4)]
    [InlineData(new double[] { 1, 2, 2 }, 1.67, 2, 1, 2)]
    public void A_spread_is_the_mean_median_least_and_most_rounded_to_hundredths(double[] values, double mean, double median, double min, double max) =>
        Assert.Equal(new Spread(mean, median, min, max), Spread.Of(values));

    [Fact]
    public void No_values_have_no_spread() => Assert.Null(Spread.Of([]));
}
