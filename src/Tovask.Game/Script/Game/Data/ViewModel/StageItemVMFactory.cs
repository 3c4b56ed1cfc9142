namespace tovask;

/// <summary>
/// The factory through which the client obtains stage item views: owned views over the repository's stage item
/// container, referenced and runtime copies, and the views a character's exclusive gears fight with. Static and
/// stateless; main thread.
/// </summary>
public static class StageItemVMFactory
{
    private static StageItemContainer? Container => GameContext.Repository?.stageItemContainer;

    /// <summary>The symbol-item row of the id, else the support-item row, else null.</summary>
    public static StageItemData? GetTableData(int id) => CharacterVM.GetStageItemData(id);

    /// <summary>An owned view when the repository has a stage item container, else a referenced view at level 1.</summary>
    public static StageItemVM? GetVM(int id)
    {
        var row = GetTableData(id);
        if (row == null)
        {
            return null;
        }

        var container = Container;
        return container != null ? StageItemVM.CreateOwned(row, container) : StageItemVM.CreateReferenced(row, 1);
    }

    /// <summary>A battle copy of the row at a level (at least 1); null without a row.</summary>
    public static StageItemVM? GetRuntimeVM(int id, int level)
    {
        var row = GetTableData(id);
        return row == null ? null : StageItemVM.CreateRuntime(row, level);
    }

    /// <summary>The views of every record of the container whose row has the item type; empty for None.</summary>
    public static List<StageItemVM> GetList(StageItemType stageItemType)
    {
        var result = new List<StageItemVM>();
        var container = Container;
        if (container == null || stageItemType == StageItemType.None)
        {
            return result;
        }

        foreach (var record in container.hasItems.Values)
        {
            if (record?.Data is { } row && row.itemType == stageItemType && GetVM(record.id) is { } vm)
            {
                result.Add(vm);
            }
        }

        return result;
    }
}
