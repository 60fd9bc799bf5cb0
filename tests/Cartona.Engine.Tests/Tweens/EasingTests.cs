/*
 * Checks Easing.Evaluate against values worked out by hand and against the limits shared by the
 * whole Ease enum. The first test pins single points on chosen curves, while the second walks the
 * enum, so a newly added member is covered without editing it.
 */
using Cartona.Engine.Tweens;

namespace Cartona.Engine.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// In-out curves are sampled in both halves: InOutQuad gives 2 · 0.25² = 0.125 and 1 − 2 ·
    /// 0.25² = 0.875. InBounce mirrors OutBounce, 1 − 0.765625 = 0.234375. Results are compared to
    /// five decimals.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25)]
    [InlineData(Ease.InQuad, 0.5f, 0.25)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875)]
    [InlineData(Ease.InCubic, 0.5f, 0.125)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466)]
    [InlineData(Ease.InOutSine, 0.75f, 0.8535534)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375)]
    [InlineData(Ease.InOutBounce, 0.75f, 0.8828125)]
    public void Known_values(Ease ease, float t, double expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Every_ease_starts_at_zero_ends_at_one_and_clamps_time_not_value()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // These comparisons have no tolerance, so the end points must come out exact, and NaN
            // must count as time 0.
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            Assert.Equal(0f, Easing.Evaluate(ease, -3f));
            Assert.Equal(1f, Easing.Evaluate(ease, 7f));
            Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        }
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f); // overshoot is kept
    }
}
