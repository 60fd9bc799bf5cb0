/*
 * Maps a tween's time fraction to eased progress for a chosen curve. The public overload takes a
 * float, settles the end points itself and hands the open interval between them to a private
 * double overload, which picks one formula per curve. In-out curves join two half-size pieces at t
 * = 0.5, and the bounce family is built from one out-bounce helper by mirroring and halving.
 * Nothing here keeps state, so a result depends only on the arguments.
 */
namespace Cartona.Engine.Tweens;

/// <summary>Shapes of a tween's progress: linear and the classic in / out / in-out families.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>Pure ease curves. Time is clamped to [0, 1]; the eased value is not (back and elastic overshoot).</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves leave the range: InBack dips to about -0.1 near t = 0.42.
    /// </summary>
    private const double BackOvershoot = 1.70158;
    private const double BackOvershootInOut = BackOvershoot * 1.525;
    /// <summary>
    /// Multiplies ten times t inside the sine, so one full swing takes 0.3 of the tween.
    /// </summary>
    private const double ElasticPeriod = 2 * Math.PI / 3;
    private const double ElasticPeriodInOut = 2 * Math.PI / 4.5;

    /// <summary>Eased progress at time fraction <paramref name="t"/>; exactly 0 at t ≤ 0 and exactly 1 at t ≥ 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f; // also catches NaN
        // The exponential formulas miss their ends slightly (InExpo gives 2^-10 at 0, OutExpo 1 -
        // 2^-10 at 1), so both ends are returned before any formula runs.
        if (t >= 1f) return 1f;
        // The cast selects the private overload; without it this method would call itself forever.
        return (float)Evaluate(ease, (double)t);
    }

    private static double Evaluate(Ease ease, double t) => ease switch
    {
        Ease.Linear => t,
        Ease.InSine => 1 - Math.Cos(t * Math.PI / 2),
        Ease.OutSine => Math.Sin(t * Math.PI / 2),
        Ease.InOutSine => -(Math.Cos(Math.PI * t) - 1) / 2,
        Ease.InQuad => t * t,
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.InOutQuad => InOut(t, 2),
        Ease.InCubic => t * t * t,
        Ease.OutCubic => 1 - Cube(1 - t),
        Ease.InOutCubic => InOut(t, 3),
        Ease.InQuart => Square(t * t),
        Ease.OutQuart => 1 - Square(Square(1 - t)),
        Ease.InOutQuart => InOut(t, 4),
        Ease.InQuint => Square(t * t) * t,
        Ease.OutQuint => 1 - Square(Square(1 - t)) * (1 - t),
        Ease.InOutQuint => InOut(t, 5),
        Ease.InExpo => Math.Pow(2, 10 * t - 10),
        Ease.OutExpo => 1 - Math.Pow(2, -10 * t),
        Ease.InOutExpo => t < 0.5 ? Math.Pow(2, 20 * t - 10) / 2 : (2 - Math.Pow(2, -20 * t + 10)) / 2,
        Ease.InCirc => 1 - Math.Sqrt(1 - t * t),
        Ease.OutCirc => Math.Sqrt(1 - (t - 1) * (t - 1)),
        Ease.InOutCirc => t < 0.5
            ? (1 - Math.Sqrt(1 - 4 * t * t)) / 2
            : (Math.Sqrt(1 - Math.Pow(-2 * t + 2, 2)) + 1) / 2,
        Ease.InBack => (BackOvershoot + 1) * t * t * t - BackOvershoot * t * t,
        Ease.OutBack => 1 + (BackOvershoot + 1) * Cube(t - 1) + BackOvershoot * Square(t - 1),
        Ease.InOutBack => t < 0.5
            ? Math.Pow(2 * t, 2) * ((BackOvershootInOut + 1) * 2 * t - BackOvershootInOut) / 2
            : (Math.Pow(2 * t - 2, 2) * ((BackOvershootInOut + 1) * (t * 2 - 2) + BackOvershootInOut) + 2) / 2,
        Ease.InElastic => -Math.Pow(2, 10 * t - 10) * Math.Sin((t * 10 - 10.75) * ElasticPeriod),
        Ease.OutElastic => Math.Pow(2, -10 * t) * Math.Sin((t * 10 - 0.75) * ElasticPeriod) + 1,
        Ease.InOutElastic => t < 0.5
            ? -(Math.Pow(2, 20 * t - 10) * Math.Sin((20 * t - 11.125) * ElasticPeriodInOut)) / 2
            : Math.Pow(2, -20 * t + 10) * Math.Sin((20 * t - 11.125) * ElasticPeriodInOut) / 2 + 1,
        Ease.InBounce => 1 - OutBounce(1 - t),
        Ease.OutBounce => OutBounce(t),
        Ease.InOutBounce => t < 0.5 ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
        _ => t,
    };

    /// <summary>
    /// The shift yields 2^(power-1), which makes the halves meet at 0.5. For power 3, t = 0.25
    /// gives 4 * 0.015625 = 0.0625 and t = 0.75 gives 1 - 0.125 / 2 = 0.9375.
    /// </summary>
    private static double InOut(double t, int power) =>
        t < 0.5 ? (1 << (power - 1)) * IntPow(t, power) : 1 - IntPow(-2 * t + 2, power) / 2;

    private static double Square(double x) => x * x;
    private static double Cube(double x) => x * x * x;

    private static double IntPow(double x, int power)
    {
        // Starts at x, so the loop multiplies power - 1 times.
        double r = x;
        for (int i = 1; i < power; i++) r *= x;
        return r;
    }

    private static double OutBounce(double t)
    {
        const double n = 7.5625, d = 2.75;
        // Since n equals d squared, this first arc reaches 1 exactly at t = 1 / d.
        if (t < 1 / d) return n * t * t;
        // Later arcs measure t from their own lowest point, whose height is the added constant: t
        // = 0.5 becomes about -0.045 and gives 0.0156 + 0.75 = 0.7656.
        if (t < 2 / d) { t -= 1.5 / d; return n * t * t + 0.75; }
        if (t < 2.5 / d) { t -= 2.25 / d; return n * t * t + 0.9375; }
        t -= 2.625 / d;
        return n * t * t + 0.984375;
    }
}
