namespace tovask;

/// <summary>
/// Reused lists for the copies the buff code walks while the walk may change what it copied (a tick can end units and
/// remove stacks). A copy is taken with <see cref="RentValues{TKey}"/> (or an empty list with <see cref="Rent()"/>) and
/// given back with <see cref="Return"/>; a walk inside a walk takes another list. The copies are filled through the
/// maps' own enumerators, so a walk makes neither a values view nor an interface cast. Main thread only, like the buffs.
/// </summary>
internal static class BuffScratch<T>
{
    // Lists kept from the start: a walk, a walk inside it and the due-interval copy beside them, with a spare.
    private const int KeptLists = 4;

    // Per thread, as the buffs of a battle are walked on its main thread only (tests play battles on several at once).
    [ThreadStatic]
    private static Stack<List<T>>? t_free;

    private static Stack<List<T>> Free => t_free ??= new Stack<List<T>>(KeptLists * 2);

    /// <summary>
    /// Puts <see cref="KeptLists"/> lists with room for <paramref name="room"/> items in the free store (its static
    /// set-up and each list's array made now rather than at a battle's first death or tick).
    /// </summary>
    public static void KeepAhead(int room)
    {
        while (Free.Count < KeptLists)
        {
            Free.Push(new List<T>(room));
        }

        foreach (var list in Free)
        {
            if (list.Capacity < room)
            {
                list.Capacity = room;
            }
        }
    }

    /// <summary>An empty list.</summary>
    public static List<T> Rent()
    {
        BuffPool.CopyTaken();
        return Free.Count > 0 ? Free.Pop() : new List<T>();
    }

    /// <summary>A list holding the values of <paramref name="map"/> in its order.</summary>
    public static List<T> RentValues<TKey>(Dictionary<TKey, T> map)
        where TKey : notnull
    {
        var list = Rent();
        foreach (var pair in map)
        {
            list.Add(pair.Value);
        }

        return list;
    }

    /// <summary>A list holding <paramref name="items"/> in their order.</summary>
    public static List<T> Rent(List<T> items)
    {
        var list = Rent();
        for (var i = 0; i < items.Count; i++)
        {
            list.Add(items[i]);
        }

        return list;
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        Free.Push(list);
        BuffPool.CopyReturned();
    }
}
