/// <summary>
/// Rounding to whole numbers; the checked forms raise an overflow error when the result does not fit.
/// </summary>
public static partial class Util
{
    public static long Floor(double value) => checked((long)Math.Floor(value));

    public static long Floor(float value) => checked((long)MathF.Floor(value));

    public static int FloorToInt(double value) => checked((int)Math.Floor(value));

    /// <summary>Ceiling; the caller keeps the value within the 32-bit range.</summary>
    public static int CeilToInt(float value) => (int)MathF.Ceiling(value);

    public static int CeilToInt(double value) => checked((int)Math.Ceiling(value));

    public static long Round(double value, MidpointRounding midpointRounding = MidpointRounding.AwayFromZero) =>
        checked((long)Math.Round(value, midpointRounding));

    public static long Ceiling(double value) => checked((long)Math.Ceiling(value));

    public static ulong UFloor(double value) => checked((ulong)Math.Floor(value));
}
