namespace tovask;

/// <summary>A stage item at a given level that the player need not hold (display). Main thread.</summary>
public sealed class ReferencedStageItemProvider : IStageItemProvider
{
    private readonly StageItemData _data;
    private readonly int _level;

    public ReferencedStageItemProvider(StageItemData data, int level)
    {
        _data = data;
        _level = level;
    }

    public StageItemData? TableData => _data;

    public StageItem? ServerData => null;

    public bool IsOwned => false;

    public int Level => _level;
}
