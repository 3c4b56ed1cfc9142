namespace tovask;

/// <summary>
/// Reused lists for the copies the buff code walks while the walk may change what it copied (a tick can end units and
/// remove stacks). A copy is taken with <see cref="Rent(IEnumerable{T})"/> and given back with <see cref="Return"/>; a walk inside a
/// walk takes another list. Main thread only, like the buffs.
/// </summary>
internal static class BuffScratch<T>
{
    private static readonly Stack<List<T>> Free = new();

    /// <summary>An empty list.</summary>
    public static List<T> Rent() => Free.Count > 0 ? Free.Pop() : new List<T>();

    /// <summary>An empty list holding <paramref name="items"/> in their order.</summary>
    public static List<T> Rent(IEnumerable<T> items)
    {
        var list = Free.Count > 0 ? Free.Pop() : new List<T>();
        list.AddRange(items);
        return list;
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        Free.Push(list);
    }
}
