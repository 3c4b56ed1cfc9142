using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace tovask;

/// <summary>
/// The members of the enumerations that sheet cells name, listed once for the process. The runtime keeps the name and
/// value tables behind Enum.TryParse and Enum.IsDefined only until the next garbage collection and builds them again,
/// with reflection, at the next call, so a table load after a collection paid for that once per enumeration it reads.
/// A cell holding a member's name, or a value that is a member's, is answered from these lists; any other text
/// (numbers, lists of names, unknown names) goes to Enum.TryParse, so every cell reads exactly as Enum.TryParse reads
/// it. The lists hold the members' values as integers, one set of collections for every enumeration, so a new
/// enumeration costs the first load no code of its own to compile; enumerations not backed by an int are not
/// listed. Immutable once built; any thread.
/// </summary>
internal static class SheetEnumNames
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, object>> AnyCaseByType = new();

    /// <summary>As <c>Enum.TryParse(text, ignoreCase, out value)</c>.</summary>
    public static bool TryParse<T>(string text, bool ignoreCase, out T value)
        where T : struct, Enum
    {
        if (Listed<T>.Members is { } members && (ignoreCase ? members.AnyCase : members.ExactCase).TryGetValue(text, out int number))
        {
            value = Unsafe.As<int, T>(ref number);
            return true;
        }

        return Enum.TryParse(text, ignoreCase, out value);
    }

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
        where T : struct, Enum =>
        Listed<T>.Members is { } members ? members.Values.Contains(Unsafe.As<T, int>(ref value)) : Enum.IsDefined(value);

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

    private sealed class Members
    {
        private Members(Type enumType)
        {
            // Enum.GetNames and Enum.GetValuesAsUnderlyingType list the members in the same order.
            string[] names = Enum.GetNames(enumType);
            Array values = Enum.GetValuesAsUnderlyingType(enumType);
            ExactCase = new Dictionary<string, int>(names.Length, StringComparer.Ordinal);
            AnyCase = new Dictionary<string, int>(names.Length, StringComparer.OrdinalIgnoreCase);
            Values = new HashSet<int>(names.Length);
            for (int i = 0; i < names.Length; i++)
            {
                int value = (int)values.GetValue(i)!;
                ExactCase.Add(names[i], value);
                AnyCase.TryAdd(names[i], value);
                Values.Add(value);
            }
        }

        public Dictionary<string, int> ExactCase { get; }

        public Dictionary<string, int> AnyCase { get; }

        public HashSet<int> Values { get; }

        public static Members? Of(Type enumType) => Enum.GetUnderlyingType(enumType) == typeof(int) ? new Members(enumType) : null;
    }

    private static class Listed<T>
        where T : struct, Enum
    {
        public static readonly Members? Members = SheetEnumNames.Members.Of(typeof(T));
    }
}
