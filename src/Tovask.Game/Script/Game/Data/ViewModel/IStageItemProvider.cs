namespace tovask;

/// <summary>The source of a stage item view: its row, the owned record, ownership and the raw level. Main thread.</summary>
public interface IStageItemProvider
{
    StageItemData? TableData { get; }

    StageItem? ServerData { get; }

    bool IsOwned { get; }

    int Level { get; }
}
