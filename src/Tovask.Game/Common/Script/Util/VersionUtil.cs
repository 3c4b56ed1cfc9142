using System.Globalization;

/// <summary>Comparison of dotted version texts ("1.2.10"). Stateless; usable from any thread.</summary>
public static class VersionUtil
{
    /// <summary>
    /// −1, 0 or 1 by comparing the parts as integers; a missing part counts as 0 (1.2 equals 1.2.0, 1.10 is above
    /// 1.9). None, instead of an answer, when a part of either text (an empty part included) is not a whole number.
    /// </summary>
    public static int? CompareVersion(string? v1, string? v2)
    {
        if (v1 == null || v2 == null)
        {
            return null;
        }

        var a = v1.Split('.');
        var b = v2.Split('.');
        var count = Math.Max(a.Length, b.Length);
        for (var i = 0; i < count; i++)
        {
            var x = 0;
            var y = 0;
            if ((i < a.Length && !TryPart(a[i], out x)) || (i < b.Length && !TryPart(b[i], out y)))
            {
                return null;
            }

            if (x != y)
            {
                return x < y ? -1 : 1;
            }
        }

        return 0;
    }

    /// <summary>Whether <paramref name="current"/> is below <paramref name="target"/>; false when either is not a version.</summary>
    public static bool IsLowerThan(string? current, string? target) => CompareVersion(current, target) < 0;

    /// <summary>Whether the two versions are equal; false when either is not a version.</summary>
    public static bool IsEqualTo(string? current, string? target) => CompareVersion(current, target) == 0;

    /// <summary>Whether <paramref name="current"/> is above <paramref name="target"/>; false when either is not a version.</summary>
    public static bool IsHigherThan(string? current, string? target) => CompareVersion(current, target) > 0;

    private static bool TryPart(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
