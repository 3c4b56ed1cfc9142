namespace tovask;

/// <summary>A stage item as the player holds it, read from the stage item container. Main thread.</summary>
public sealed class OwnedStageItemProvider : IStageItemProvider
{
    private readonly StageItemData _data;
    private readonly StageItemContainer? _container;

    public OwnedStageItemProvider(StageItemData data, StageItemContainer? container)
    {
        _data = data;
        _container = container;
    }

    /// <summary>Whether this provider shows the row from the container.</summary>
    public bool IsOver(StageItemData data, StageItemContainer? container) => ReferenceEquals(_data, data) && ReferenceEquals(_container, container);

    public StageItemData? TableData => _data;

    public StageItem? ServerData => _container?.Get(_data.id);

    public bool IsOwned => ServerData?.active == true;

    public int Level => ServerData?.level ?? 1;
}
