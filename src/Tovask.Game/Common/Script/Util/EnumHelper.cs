using System.Globalization;

/// <summary>
/// Cached member names of enumeration values, so a value's text is computed once.
/// Thread-safe: each enumeration's map is guarded by its own lock.
/// </summary>
public static class EnumHelper
{
    public static string FastToString<T>(T value)
        where T : struct
    {
        if (!typeof(T).IsEnum)
        {
            // No parameter name: it would be appended to the message, which must read exactly as below.
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Type {0} is not an enumeration.", typeof(T).Name));
        }

        lock (Cache<T>.Map)
        {
            if (!Cache<T>.Map.TryGetValue(value, out var text))
            {
                text = value.ToString() ?? string.Empty;
                Cache<T>.Map[value] = text;
            }

            return text;
        }
    }

    /// <summary>How many texts of <typeparamref name="T"/> are cached (tests).</summary>
    internal static int CachedCount<T>()
        where T : struct
    {
        lock (Cache<T>.Map)
        {
            return Cache<T>.Map.Count;
        }
    }

    private static class Cache<T>
        where T : struct
    {
        public static readonly Dictionary<T, string> Map = new();
    }
}
