using System.Collections.Concurrent;

namespace tovask;

/// <summary>
/// The members of the enumerations that sheet cells name, listed once for the process. The runtime keeps the name and
/// value tables behind Enum.TryParse and Enum.IsDefined only until the next garbage collection and builds them again,
/// with reflection, at the next call, so a table load after a collection paid for that once per enumeration it reads.
/// A cell holding a member's name, or a value that is a member's, is answered from these lists; any other text
/// (numbers, lists of names, unknown names) goes to Enum.TryParse, so every cell reads exactly as Enum.TryParse reads
/// it. Immutable once built; any thread.
/// </summary>
internal static class SheetEnumNames
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, object>> AnyCaseByType = new();

    /// <summary>As <c>Enum.TryParse(text, ignoreCase, out value)</c>.</summary>
    public static bool TryParse<T>(string text, bool ignoreCase, out T value)
        where T : struct, Enum =>
        (ignoreCase ? Members<T>.AnyCase : Members<T>.ExactCase).TryGetValue(text, out value) || Enum.TryParse(text, ignoreCase, out value);

    /// <summary>As <c>Enum.TryParse(enumType, text, true, out value)</c>.</summary>
    public static bool TryParseAnyCase(Type enumType, string text, out object? value)
    {
        ArgumentNullException.ThrowIfNull(enumType);
        if (AnyCaseByType.GetOrAdd(enumType, AnyCaseOf).TryGetValue(text, out object? member))
        {
            value = member;
            return true;
        }

        return Enum.TryParse(enumType, text, true, out value);
    }

    /// <summary>As <c>Enum.IsDefined(value)</c>.</summary>
    public static bool IsDefined<T>(T value)
        where T : struct, Enum => Members<T>.Values.Contains(value);

    // With ignoreCase, Enum.TryParse takes the first name that matches in the order of Enum.GetNames (by value);
    // TryAdd keeps the first of the names that differ only in case.
    private static Dictionary<string, object> AnyCaseOf(Type enumType)
    {
        string[] names = Enum.GetNames(enumType);
        Array values = Enum.GetValues(enumType);
        var map = new Dictionary<string, object>(names.Length, StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < names.Length; i++)
        {
            map.TryAdd(names[i], values.GetValue(i)!);
        }

        return map;
    }

    private static class Members<T>
        where T : struct, Enum
    {
        public static readonly Dictionary<string, T> ExactCase;

        public static readonly Dictionary<string, T> AnyCase;

        public static readonly HashSet<T> Values;

        static Members()
        {
            // Enum.GetNames and Enum.GetValues list the members in the same order.
            string[] names = Enum.GetNames<T>();
            T[] values = Enum.GetValues<T>();
            ExactCase = new Dictionary<string, T>(names.Length, StringComparer.Ordinal);
            AnyCase = new Dictionary<string, T>(names.Length, StringComparer.OrdinalIgnoreCase);
            for (int i = 0; i < names.Length; i++)
            {
                ExactCase.Add(names[i], values[i]);
                AnyCase.TryAdd(names[i], values[i]);
            }

            Values = new HashSet<T>(values);
        }
    }
}
