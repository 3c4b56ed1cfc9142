/*
 * Compares each EaseFunc curve, computed in float, with its formula written again in double.
 * Curves pairs the two and names them; one test walks all pairs over the same six inputs, inside
 * and outside the range 0 to 1. The other tests pin single values where a curve changes branch, is
 * clamped or stops just short of its end. A new curve needs only a row in the table.
 */
namespace tovask.Tests.Game.Foundation;

public class EaseFuncTests
{
    /// <summary>
    /// Half of pi, the quarter turn that the sine and cosine curves cover as t goes from 0 to 1.
    /// </summary>
    private const double Pi2 = Math.PI / 2;

    /// <summary>
    /// Four parabolas of the same steepness, with their low points at 0, 0.75, 0.9375 and 0.984375.
    /// As 7.5625 is 2.75 squared, neighbours meet at exactly 1. For t = 0.5 the second branch
    /// applies: 7.5625 * (0.5 - 0.54545)² + 0.75 = 0.765625. The bounceIn and bounceInOut rows are
    /// built from this function too.
    /// </summary>
    private static double Bounce(double t) =>
        t < 1 / 2.75 ? 7.5625 * t * t
        : t < 2 / 2.75 ? (7.5625 * Math.Pow(t - (1.5 / 2.75), 2)) + 0.75
        : t < 2.5 / 2.75 ? (7.5625 * Math.Pow(t - (2.25 / 2.75), 2)) + 0.9375
        : (7.5625 * Math.Pow(t - (2.625 / 2.75), 2)) + 0.984375;

    /// <summary>Each curve beside its formula, written again here in double precision.</summary>
    public static TheoryData<string, Func<float, float>, Func<double, double>> Curves => new()
    {
        { "linear", EaseFunc.linear, t => t },
        { "quadIn", EaseFunc.quadIn, t => t * t },
        { "quadOut", EaseFunc.quadOut, t => -t * (t - 2) },
        { "quadInOut", EaseFunc.quadInOut, t => t <= 0.5 ? 2 * t * t : 1 - (2 * Math.Pow(t - 1, 2)) },
        { "cubeIn", EaseFunc.cubeIn, t => Math.Pow(t, 3) },
        { "cubeOut", EaseFunc.cubeOut, t => Math.Pow(t - 1, 3) + 1 },
        { "cubeInOut", EaseFunc.cubeInOut, t => t <= 0.5 ? 4 * Math.Pow(t, 3) : (4 * Math.Pow(t - 1, 3)) + 1 },
        { "quartIn", EaseFunc.quartIn, t => Math.Pow(t, 4) },
        { "quartOut", EaseFunc.quartOut, t => 1 - Math.Pow(t - 1, 4) },
        { "quartInOut", EaseFunc.quartInOut, t => t <= 0.5 ? 8 * Math.Pow(t, 4) : (0.5 * (1 - Math.Pow((2 * t) - 2, 4))) + 0.5 },
        { "quintIn", EaseFunc.quintIn, t => Math.Pow(t, 5) },
        { "quintOut", EaseFunc.quintOut, t => Math.Pow(t - 1, 5) + 1 },
        { "quintInOut", EaseFunc.quintInOut, t => 2 * t < 1 ? 0.5 * Math.Pow(2 * t, 5) : 0.5 * (Math.Pow((2 * t) - 2, 5) + 2) },
        { "sineIn", EaseFunc.sineIn, t => 1 - Math.Cos(t * Pi2) },
        { "sineOut", EaseFunc.sineOut, t => Math.Sin(t * Pi2) },
        { "sineInOut", EaseFunc.sineInOut, t => 0.5 - (0.5 * Math.Cos(t * Math.PI)) },
        { "cosIn", EaseFunc.cosIn, t => Math.Cos(Math.Clamp(t, 0, 1) * Pi2) },
        { "cosOut", EaseFunc.cosOut, t => Math.Cos((1 - Math.Clamp(t, 0, 1)) * Pi2) },
        { "circIn", EaseFunc.circIn, t => 1 - Math.Sqrt(1 - (t * t)) },
        { "circOut", EaseFunc.circOut, t => Math.Sqrt(1 - Math.Pow(t - 1, 2)) },
        { "circInOut", EaseFunc.circInOut, t => t <= 0.5 ? -0.5 * (Math.Sqrt(1 - (4 * t * t)) - 1) : 0.5 * (Math.Sqrt(1 - Math.Pow((2 * t) - 2, 2)) + 1) },
        { "expoIn", EaseFunc.expoIn, t => Math.Pow(2, 10 * (t - 1)) },
        { "expoOut", EaseFunc.expoOut, t => 1 - Math.Pow(2, -10 * t) },
        { "expoInOut", EaseFunc.expoInOut, t => t < 0.5 ? 0.5 * Math.Pow(2, 10 * ((2 * t) - 1)) : 0.5 * (2 - Math.Pow(2, -10 * ((2 * t) - 1))) },
        { "backIn", EaseFunc.backIn, t => t * t * ((2.70158 * t) - 1.70158) },
        { "backOut", EaseFunc.backOut, t => 1 - (Math.Pow(t - 1, 2) * ((-2.70158 * (t - 1)) - 1.70158)) },
        {
            "backInOut", EaseFunc.backInOut, t => 2 * t < 1
                ? 0.5 * Math.Pow(2 * t, 2) * ((2.70158 * 2 * t) - 1.70158)
                : (0.5 * (1 - (Math.Pow((2 * t) - 2, 2) * ((-2.70158 * ((2 * t) - 2)) - 1.70158)))) + 0.5
        },
        { "bounceOut", EaseFunc.bounceOut, Bounce },
        { "bounceIn", EaseFunc.bounceIn, t => 1 - Bounce(1 - t) },
        { "bounceInOut", EaseFunc.bounceInOut, t => t < 0.5 ? 0.5 * (1 - Bounce(1 - (2 * t))) : (0.5 * Bounce((2 * t) - 1)) + 0.5 },
        { "elasticIn", EaseFunc.elasticIn, t => (33 * Math.Pow(t, 5)) - (59 * Math.Pow(t, 4)) + (32 * Math.Pow(t, 3)) - (5 * t * t) },
        { "elasticOut", EaseFunc.elasticOut, t => (33 * Math.Pow(t, 5)) - (106 * Math.Pow(t, 4)) + (126 * Math.Pow(t, 3)) - (67 * t * t) + (15 * t) },
        { "elasticInOut", EaseFunc.elasticInOut, t => (71.25 * Math.Pow(t, 5)) - (176.5 * Math.Pow(t, 4)) + (145.5 * Math.Pow(t, 3)) - (43 * t * t) + (3.75 * t) },
        { "smoothstep", EaseFunc.smoothstep, t => t * t * (3 - (2 * t)) },
        { "shpocher", EaseFunc.shpocher, t => (4 * Math.Pow(t, 3)) - (6 * t * t) + (3 * t) },
        { "shake(3)", t => EaseFunc.shake(t, 3), t => (1 - t) * Math.Cos(3 * t) },
        { "overshootEaseOut(1.5)", t => EaseFunc.overshootEaseOut(t, 1.5f), t => (2.5 * Math.Pow(t, 3)) - (1.5 * t * t) },
    };

    /// <summary>
    /// Rows that need an extra argument, such as shake with 3, wrap the call in a lambda so that
    /// all curves have the same shape here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Curves))]
    public void Curve_matches_its_formula_at_0_half_and_1(string name, Func<float, float> curve, Func<double, double> formula)
    {
        // The value 0.3 catches curves that agree only at the ends and the middle. The inputs -1
        // and 2 show what happens outside the range: most formulas simply go on, the two cos
        // curves clamp, and circIn(2) takes the root of -3 and gives NaN.
        foreach (var t in new[] { 0f, 0.5f, 1f, 0.3f, -1f, 2f })
        {
            // Both sides get the same float. It widens to double without loss, so 0.3f carries the
            // same rounding into the formula.
            var (actual, expected) = (curve(t), formula(t));
            // The allowed error is 1e-4 for results up to 1 in size and grows with larger ones:
            // expoIn(2) is 1024, so 0.1024 is allowed. NaN passes only when both sides are NaN,
            // because any comparison with it is false.
            var same = (double.IsNaN(actual) && double.IsNaN(expected)) || Math.Abs(actual - expected) < 1e-4 * Math.Max(1, Math.Abs(expected));
            Assert.True(same, $"{name}({t}) = {actual}, formula {expected}");
        }
    }

    [Theory]
    [InlineData("quadInOut at the split", 0.5f, 0.5f)]
    [InlineData("expoInOut at the split", 0.5f, 0.5f)]
    public void Two_sided_curves_meet_at_the_middle(string name, float t, float expected)
    {
        // The start of the label selects the curve, so renaming a row can change what it tests. By
        // the formulas, quadInOut gives 2 * 0.25 and expoInOut gives 0.5 * (2 - 1), both 0.5.
        var value = name.StartsWith("quad", StringComparison.Ordinal) ? EaseFunc.quadInOut(t) : EaseFunc.expoInOut(t);
        Assert.Equal(expected, value, 6);
    }

    [Fact]
    public void Edge_values()
    {
        // The exponential curves don't reach their ends: expoIn starts at 2^-10, about 0.00098,
        // and expoOut stops at about 0.99902. Snapping them to 0 and 1 would break these two
        // checks.
        Assert.Equal(MathF.Pow(2, -10), EaseFunc.expoIn(0), 6);
        Assert.Equal(1 - MathF.Pow(2, -10), EaseFunc.expoOut(1), 6);
        Assert.Equal(1f, EaseFunc.cosIn(0));
        // Input below 0 counts as 0 for cosIn, and in the next check input above 1 counts as 1 for
        // cosOut.
        Assert.Equal(EaseFunc.cosIn(0), EaseFunc.cosIn(-1));
        Assert.Equal(EaseFunc.cosOut(1), EaseFunc.cosOut(2));
        // The quadratic curve is not clamped, so 2 gives 4.
        Assert.Equal(4f, EaseFunc.quadIn(2));
        // Taking the squared term around B3 away from the curve's value at B1 must leave 0.75, the
        // height that the second branch of Bounce adds.
        Assert.Equal(0.75f, EaseFunc.bounceOut(EaseFunc.B1) - (7.5625f * (EaseFunc.B1 - EaseFunc.B3) * (EaseFunc.B1 - EaseFunc.B3)), 5);
    }
}
