using System.Globalization;
using tovask.Engine;

/// <summary>
/// Game-wide small helpers: the no-date value, random draws on the engine's generator, identifiers and enumeration
/// parsing. Main thread only: the engine's random generator is not guarded.
/// </summary>
public static partial class Util
{
    /// <summary>The culture of universal-time texts; the game runs with invariant globalization, so it is the invariant one.</summary>
    public static readonly CultureInfo UTC_CULTURE_INFO = CultureInfo.InvariantCulture;

    /// <summary>The value that stands for no date.</summary>
    public static readonly DateTime DefaultTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public const int INVALID_INT = -1;

    /// <summary>k ÷ 10,000,000 for a uniform k in [0, 9,999,999]: 0 ≤ r &lt; 1 in steps of 10^-7.</summary>
    public static float Rand() => GlobalRandom.Range(0, 10000000) / 10000000f;

    /// <summary>A uniform integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int Rand(int min, int max)
    {
        if (min == max)
        {
            return min;
        }

        // The upper bound is exclusive in the engine; the widest range cannot name max + 1.
        return max == int.MaxValue ? GlobalRandom.Range(min, max) : GlobalRandom.Range(min, max + 1);
    }

    /// <summary><paramref name="a"/> + floor(u × (b − a)) in single precision; b only when u is exactly 1.</summary>
    public static long RandLong(long a, long b)
    {
        if (a == b)
        {
            return a;
        }

        return a + Floor(GlobalRandom.Value * (float)(b - a));
    }

    public static float RandFloat(float a, float b)
    {
        // Exact comparison on purpose: equal bounds draw nothing.
        if (a == b)
        {
            return a;
        }

        return ((b - a) * GlobalRandom.Value) + a;
    }

    /// <summary>One Fisher–Yates pass, then n × 3 random swaps; shuffles in place and returns the same array.</summary>
    public static T[] Shuffle<T>(T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        var n = array.Length;
        if (n > 1)
        {
            for (var j = n - 1; j >= 1; j--)
            {
                var i = Rand(0, j);
                (array[i], array[j]) = (array[j], array[i]);
            }
        }

        for (var round = 0; round < n * 3; round++)
        {
            var a = Rand(0, n - 1);
            var b = Rand(0, n - 1);
            (array[a], array[b]) = (array[b], array[a]);
        }

        return array;
    }

    public static byte[] MakeDummy(int size)
    {
        var bytes = new byte[size];
        for (var i = 0; i < size; i++)
        {
            bytes[i] = (byte)GlobalRandom.Range(0, 256);
        }

        return bytes;
    }

    /// <summary>A new random GUID: 32 lower-case hexadecimal digits in groups of 8, 4, 4, 4 and 12. The keys of a run's
    /// own objects (buffs, units, items) and the battle keys of the local server; never drawn from the game's seeded
    /// random numbers, so making one does not move a seeded game.</summary>
    public static string GetUniqueID() => Guid.NewGuid().ToString("D");

    public static int GetUniqueHashCode() => Guid.NewGuid().ToString("D").GetHashCode(StringComparison.Ordinal);

    /// <summary>The current local time in ticks as decimal digits.</summary>
    public static string GetDeviceKey() => DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture);

    public static T Parse<T>(string? input)
        where T : struct
    {
        CheckEnumInput<T>(input);
        return Enum.Parse<T>(input!, ignoreCase: true);
    }

    /// <summary>Reads an enum member by name or number, ignoring case; empty or missing text (an empty piece of a
    /// list such as "1;;3") is no member and answers false, like any other text that names none.</summary>
    public static bool TryParse<T>(string? input, out T output)
        where T : struct
    {
        CheckEnumType<T>();
        if (string.IsNullOrEmpty(input))
        {
            output = default;
            return false;
        }

        return Enum.TryParse(input, ignoreCase: true, out output);
    }

    private static void CheckEnumType<T>()
        where T : struct
    {
        if (!typeof(T).IsEnum)
        {
            throw new ArgumentException("Generic Type 'T' must be an Enum");
        }
    }

    private static void CheckEnumInput<T>(string? input)
        where T : struct
    {
        CheckEnumType<T>();
        if (string.IsNullOrEmpty(input))
        {
            throw new ArgumentException("Input is undefined");
        }
    }
}
