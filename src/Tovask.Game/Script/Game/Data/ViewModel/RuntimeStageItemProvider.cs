namespace tovask;

/// <summary>
/// A battle copy of a stage item at a level a rule decided (never the server record's); usable, level at least 1.
/// A row-less copy keeps only its kind. Main thread.
/// </summary>
public sealed class RuntimeStageItemProvider : IStageItemProvider
{
    private readonly StageItemData? _data;
    private readonly int _level;

    public RuntimeStageItemProvider(StageItemData? data, int level)
    {
        _data = data;
        _level = Math.Max(1, level);
    }

    /// <summary>Whether this provider is the one made for the row at the level.</summary>
    public bool IsOf(StageItemData data, int level) => ReferenceEquals(_data, data) && _level == Math.Max(1, level);

    public StageItemData? TableData => _data;

    public StageItem? ServerData => null;

    public bool IsOwned => true;

    public int Level => _level;
}
