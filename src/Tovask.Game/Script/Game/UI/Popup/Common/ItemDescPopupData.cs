namespace tovask;

/// <summary>The entry the item-description popup describes. Shared by reference; never changed after creation.</summary>
public sealed class ItemDescPopupData : IPopupData
{
    private ItemDescPopupData(ConsumeData? consumeData) => this.consumeData = consumeData;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public ConsumeData? consumeData { get; }
#pragma warning restore IDE1006

    public static ItemDescPopupData Create(ConsumeData? consumeData) => new(consumeData);
}
