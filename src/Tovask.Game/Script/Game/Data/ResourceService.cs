namespace tovask;

/// <summary>
/// What the player owns and whether a cost can be paid, by resource id or by reward/cost entry, read from the
/// repository of the running game context, with the growth reservations counted as spent (the raw reads leave
/// them out); a missing context, row or entry answers as for an empty account.
/// Static; main thread only.
/// </summary>
public static class ResourceService
{
    public const int WealthIdMin = 1;
    public const int WealthIdMax = 5;

    private static UserDataRepository? Repository => GameContext.Repository;

    /// <summary>The wealth row with the id, else the play-resource row, else the item row, else null.</summary>
    public static TableData? GetTableData(int id) =>
        (TableData?)TableBootstrap.Wealth.Get(id) ?? (TableData?)TableBootstrap.PlayerResource.Get(id) ?? TableBootstrap.Item.Get(id);

    public static bool IsActive(int id) => GetTableData(id) switch
    {
        WealthData wealth => wealth.active,
        PlayResourceData resource => resource.active,
        _ => true,
    };

    public static string GetIcon(int id) => GetTableData(id) switch
    {
        WealthData wealth => wealth.icon,
        PlayResourceData resource => resource.icon,
        ItemData item => item.icon,
        _ => string.Empty,
    };

    public static long GetRaw(int id)
    {
        var repository = Repository;
        if (repository == null)
        {
            return 0;
        }

        if (id >= WealthIdMin && id <= WealthIdMax)
        {
            return repository.wealth.GetQuantity((ResourceType)id);
        }

        if (id == (int)ResourceType.exp)
        {
            return repository.accountInfo.exp;
        }

        return GetTableData(id) switch
        {
            PlayResourceData => repository.playResource.Get(id)?.GetTotalCount() ?? 0,
            ItemData => GetRaw(ConsumeType.Item, id),
            _ => 0,
        };
    }

    public static long GetRaw(ConsumeType consumeType, int consumeId) => GetRaw(Repository, consumeType, consumeId);

    /// <summary>The amount of an entry's kind and id that <paramref name="repository"/> holds (0 without one).</summary>
    public static long GetRaw(UserDataRepository? repository, ConsumeType consumeType, int consumeId)
    {
        if (repository == null)
        {
            return 0;
        }

        return consumeType switch
        {
            ConsumeType.Wealth => repository.wealth.GetQuantity((ResourceType)consumeId),
            ConsumeType.Character => repository.characterContainer.Get(consumeId)?.active == true ? 1 : 0,
            ConsumeType.PlayerResource => repository.playResource.Get(consumeId)?.GetTotalCount() ?? 0,
            ConsumeType.Item => repository.itemContainer.GetQuantity(consumeId),
            ConsumeType.SymbolItem or ConsumeType.SupportItem => repository.stageItemContainer.Get(consumeId)?.active == true ? 1 : 0,
            ConsumeType.Exp => repository.accountInfo.exp,
            _ => 0,
        };
    }

    /// <summary>The owned amount of a resource id, less what uncommitted level-ups reserved of it.</summary>
    public static long Get(int id) => GrowthSnapshotService.ApplyResourceOverlay(OverlayTypeOf(id), id, GetRaw(id));

    public static long Get(ConsumeData? consumeData) => consumeData == null ? 0 : Get(consumeData.consumeType, consumeData.consumeId);

    /// <summary>The owned amount of an entry's kind and id, less what uncommitted level-ups reserved of it.</summary>
    public static long Get(ConsumeType consumeType, int consumeId) =>
        GrowthSnapshotService.ApplyResourceOverlay(consumeType, consumeId, GetRaw(consumeType, consumeId));

    // The consume type a resource id's row implies, for the reservation overlay.
    private static ConsumeType OverlayTypeOf(int id) => GetTableData(id) switch
    {
        WealthData => ConsumeType.Wealth,
        PlayResourceData => ConsumeType.PlayerResource,
        ItemData => ConsumeType.Item,
        null when id == (int)ResourceType.exp => ConsumeType.Exp,
        _ => ConsumeType.None,
    };

    public static bool Check(int id, long spend) => spend >= 0 && Get(id) >= spend;

    public static bool Check(ConsumeData? consumeData)
    {
        if (consumeData == null)
        {
            return false;
        }

        if (consumeData.consumeType is ConsumeType.Ad or ConsumeType.Inapp)
        {
            return true;
        }

        return Get(consumeData) >= consumeData.consumeVal;
    }

    public static bool CheckSpend(ConsumeData? consumeData) => Check(consumeData);

    public static bool Check(List<ConsumeData>? list) =>
        list != null && ConsumeDataExt.MergeList(list).All(Check);

    public static bool CheckRaw(List<ConsumeData>? list) => CheckRaw(Repository, list);

    /// <summary>Whether <paramref name="repository"/> holds the entry's amount; advertisement and purchase entries need nothing.</summary>
    public static bool CheckRaw(UserDataRepository? repository, ConsumeData? consumeData) =>
        consumeData != null
        && (consumeData.consumeType is ConsumeType.Ad or ConsumeType.Inapp
            || GetRaw(repository, consumeData.consumeType, consumeData.consumeId) >= consumeData.consumeVal);

    /// <summary>
    /// Whether <paramref name="repository"/> holds every entry's amount, equal entries summed; advertisement and purchase
    /// entries need nothing. No reservation counts: the server's check.
    /// </summary>
    public static bool CheckRaw(UserDataRepository? repository, List<ConsumeData>? list)
    {
        if (list == null)
        {
            return false;
        }

        var entries = list.Where(e => e != null && e.consumeType is not (ConsumeType.Ad or ConsumeType.Inapp)).ToList();
        return ConsumeDataExt.MergeList(entries).All(e => GetRaw(repository, e.consumeType, e.consumeId) >= e.consumeVal);
    }
}
