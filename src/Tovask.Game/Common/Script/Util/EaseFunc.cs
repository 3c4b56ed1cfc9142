/// <summary>
/// Easing curves: functions from a progress t (normally 0 to 1) to an eased value. Only <see cref="cosIn"/> and
/// <see cref="cosOut"/> clamp t. Stateless; usable from any thread.
/// </summary>
#pragma warning disable IDE1006 // Names kept as the rest of the system calls them.
public class EaseFunc
{
    public const float PI = 3.1415927f;
    /// <summary>
    /// Half of PI, so the sine curves sweep a quarter turn as t goes from 0 to 1.
    /// </summary>
    public const float PI2 = 1.5707964f;
    public const float EL = 13.962635f;
    /// <summary>
    /// B1 to B6 are multiples of 1/22 for bounceOut: B1, B2 and B4 (4/11, 8/11, 10/11) end its
    /// arcs, while B3, B5 and B6 (6/11, 9/11, 21/22) are the low points of the later arcs.
    /// </summary>
    public const float B1 = 0.36363637f;
    public const float B2 = 0.72727275f;
    public const float B3 = 0.54545456f;
    public const float B4 = 0.90909094f;
    public const float B5 = 0.8181818f;
    public const float B6 = 0.95454544f;

    public static float linear(float t) => t;

    public static float quadIn(float t) => t * t;

    /// <summary>
    /// Equals 1 - (1 - t)², so progress past 1 turns back down: t = 2 gives 0 again.
    /// </summary>
    public static float quadOut(float t) => -t * (t - 2);

    /// <summary>
    /// Both halves give 0.5 at t = 0.5, so the curve has no jump there; 0.25 gives 0.125 and 0.75
    /// gives 0.875.
    /// </summary>
    public static float quadInOut(float t) => t <= 0.5f ? 2 * t * t : 1 - (2 * (t - 1) * (t - 1));

    public static float cubeIn(float t) => t * t * t;

    public static float cubeOut(float t) => ((t - 1) * (t - 1) * (t - 1)) + 1;

    public static float cubeInOut(float t) => t <= 0.5f ? 4 * t * t * t : (4 * (t - 1) * (t - 1) * (t - 1)) + 1;

    public static float quartIn(float t) => t * t * t * t;

    public static float quartOut(float t) => 1 - ((t - 1) * (t - 1) * (t - 1) * (t - 1));

    public static float quartInOut(float t)
    {
        if (t <= 0.5f)
        {
            return 8 * t * t * t * t;
        }

        // Maps the second half of t onto -1 to 0, so the fourth power falls from 1 to 0 and the
        // result climbs from 0.5 to 1.
        var u = (2 * t) - 2;
        return (0.5f * (1 - (u * u * u * u))) + 0.5f;
    }

    public static float quintIn(float t) => t * t * t * t * t;

    public static float quintOut(float t) => ((t - 1) * (t - 1) * (t - 1) * (t - 1) * (t - 1)) + 1;

    public static float quintInOut(float t)
    {
        var u = 2 * t;
        if (u < 1)
        {
            return 0.5f * u * u * u * u * u;
        }

        var v = u - 2;
        return 0.5f * ((v * v * v * v * v) + 2);
    }

    public static float sineIn(float t) => 1 - MathF.Cos(t * PI2);

    public static float sineOut(float t) => MathF.Sin(t * PI2);

    public static float sineInOut(float t) => 0.5f - (0.5f * MathF.Cos(t * PI));

    /// <summary>Falls from 1 to 0 over t clamped to [0, 1].</summary>
    public static float cosIn(float t) => MathF.Cos(Math.Clamp(t, 0f, 1f) * PI * 0.5f);

    /// <summary>Rises from 0 to 1 over t clamped to [0, 1].</summary>
    public static float cosOut(float t) => MathF.Cos((1 - Math.Clamp(t, 0f, 1f)) * PI * 0.5f);

    /// <summary>
    /// Progress beyond 1 makes the root's argument negative and the result NaN, so callers must
    /// keep t in range.
    /// </summary>
    public static float circIn(float t) => 1 - MathF.Sqrt(1 - (t * t));

    public static float circOut(float t) => MathF.Sqrt(1 - ((t - 1) * (t - 1)));

    public static float circInOut(float t)
    {
        if (t <= 0.5f)
        {
            return -0.5f * (MathF.Sqrt(1 - (4 * t * t)) - 1);
        }

        var u = (2 * t) - 2;
        return 0.5f * (MathF.Sqrt(1 - (u * u)) + 1);
    }

    /// <summary>
    /// Starts at 2^-10, about 0.001, rather than exactly 0; expoOut likewise ends at about 0.999.
    /// </summary>
    public static float expoIn(float t) => MathF.Pow(2, 10 * (t - 1));

    public static float expoOut(float t) => 1 - MathF.Pow(2, -10 * t);

    public static float expoInOut(float t)
    {
        var u = (2 * t) - 1;
        return t < 0.5f ? 0.5f * MathF.Pow(2, 10 * u) : 0.5f * (2 - MathF.Pow(2, -10 * u));
    }

    /// <summary>
    /// Dips below 0 before rising to 1: t = 0.5 gives about -0.088. The two factors must differ by
    /// 1 for the curve to end at 1.
    /// </summary>
    public static float backIn(float t) => t * t * ((2.70158f * t) - 1.70158f);

    public static float backOut(float t)
    {
        var u = t - 1;
        return 1 - (u * u * ((-2.70158f * u) - 1.70158f));
    }

    public static float backInOut(float t)
    {
        var u = 2 * t;
        if (u < 1)
        {
            return 0.5f * u * u * ((2.70158f * u) - 1.70158f);
        }

        var v = u - 2;
        return (0.5f * (1 - (v * v * ((-2.70158f * v) - 1.70158f)))) + 0.5f;
    }

    /// <summary>
    /// Four parabolas of equal steepness that meet at height 1. As 7.5625 is (11/4)², the first
    /// reaches 1 at t = 4/11; the added 0.75, 0.9375 and 0.984375 are the low points of the others,
    /// so changing one constant alone opens a jump.
    /// </summary>
    public static float bounceOut(float t)
    {
        if (t < B1)
        {
            return 7.5625f * t * t;
        }

        if (t < B2)
        {
            return (7.5625f * (t - B3) * (t - B3)) + 0.75f;
        }

        if (t < B4)
        {
            return (7.5625f * (t - B5) * (t - B5)) + 0.9375f;
        }

        return (7.5625f * (t - B6) * (t - B6)) + 0.984375f;
    }

    public static float bounceIn(float t) => 1 - bounceOut(1 - t);

    public static float bounceInOut(float t) =>
        t < 0.5f ? 0.5f * (1 - bounceOut(1 - (2 * t))) : (0.5f * bounceOut((2 * t) - 1)) + 0.5f;

    /// <summary>
    /// The coefficients of each elastic polynomial sum to 1, which fixes the end value at t = 1; in
    /// between, results can leave 0 to 1, as elasticOut(0.25) is about 1.15.
    /// </summary>
    public static float elasticIn(float t) => (33 * Pow(t, 5)) - (59 * Pow(t, 4)) + (32 * Pow(t, 3)) - (5 * t * t);

    public static float elasticOut(float t) =>
        (33 * Pow(t, 5)) - (106 * Pow(t, 4)) + (126 * Pow(t, 3)) - (67 * t * t) + (15 * t);

    public static float elasticInOut(float t) =>
        (71.25f * Pow(t, 5)) - (176.5f * Pow(t, 4)) + (145.5f * Pow(t, 3)) - (43 * t * t) + (3.75f * t);

    public static float smoothstep(float t) => t * t * (3 - (2 * t));

    /// <summary>
    /// Flat in the middle and steep at both ends: the slope is 3(2t - 1)², zero at t = 0.5.
    /// </summary>
    public static float shpocher(float t) => (4 * t * t * t) - (6 * t * t) + (3 * t);

    /// <summary>
    /// A swing that starts at 1 and fades to 0 at t = 1; i is the angle in radians covered over the
    /// whole run.
    /// </summary>
    public static float shake(float t, int i) => (1 - t) * MathF.Cos(i * t);

    /// <summary>
    /// For positive s the value is negative until t = s / (s + 1), then rises to 1; s = 1.70158
    /// gives the backIn curve.
    /// </summary>
    public static float overshootEaseOut(float t, float s) => ((s + 1) * t * t * t) - (s * t * t);

    /// <summary>
    /// Multiplies n times, so an n of zero or less gives 1.
    /// </summary>
    private static float Pow(float t, int n)
    {
        var result = 1f;
        for (var i = 0; i < n; i++)
        {
            result *= t;
        }

        return result;
    }
}
#pragma warning restore IDE1006
