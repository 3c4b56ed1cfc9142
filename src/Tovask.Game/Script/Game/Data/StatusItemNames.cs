namespace tovask;

/// <summary>
/// The member names of <see cref="StatusItem"/>, computed once: names in ascending id order for the sheet readers and
/// an exact-case name lookup. Immutable after construction; usable from any thread.
/// </summary>
internal static class StatusItemNames
{
    /// <summary>Every member (None included) with its name, in ascending id order.</summary>
    public static readonly IReadOnlyList<(int id, string name)> InAscendingOrder =
        Enum.GetValues<StatusItem>().OrderBy(v => (int)v).Select(v => ((int)v, v.ToString())).ToArray();

    private static readonly Dictionary<string, int> ByName =
        InAscendingOrder.ToDictionary(p => p.name, p => p.id, StringComparer.Ordinal);

    private static readonly Dictionary<string, int> IndexByName =
        Enumerable.Range(0, InAscendingOrder.Count).ToDictionary(i => InAscendingOrder[i].name, i => i, StringComparer.Ordinal);

    /// <summary>The place in <see cref="InAscendingOrder"/> of the member named exactly <paramref name="name"/>.</summary>
    public static bool TryGetIndex(string name, out int index) => IndexByName.TryGetValue(name, out index);

    /// <summary>The id of a member named exactly <paramref name="name"/>.</summary>
    public static bool TryGetId(string name, out int id) => ByName.TryGetValue(name, out id);
}
