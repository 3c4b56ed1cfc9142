/*
 * Keeps one table row as a mode plus two arrays of three item ids. Init fills all three from the
 * row, replacing the zeroed arrays. The indexed getters go through SlotArray.At, each with its own
 * range message, and the list properties expose the same arrays.
 */
namespace tovask.Tutorial;

/// <summary>A forced stage-shop offer: item ids per action and support slot. Read-only after load.</summary>
public class TutorialShopPatternData : TableData
{
    public TutorialShopPatternMode mode;
    /// <summary>
    /// Field initialisers run before the base constructor, so values set by an Init call from there
    /// would survive construction.
    /// </summary>
    private int[] _actionSlotItemIds = new int[3];
    private int[] _supportSlotItemIds = new int[3];

    public TutorialShopPatternData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        mode = (TutorialShopPatternMode)data.GetInt("mode");
        _actionSlotItemIds = SlotArray.Read(data, "actionSlot{0}", 3, 0);
        _supportSlotItemIds = SlotArray.Read(data, "supportSlot{0}", 3, 0);
    }

    public IReadOnlyList<int> ActionSlotItemIds => _actionSlotItemIds;

    public IReadOnlyList<int> SupportSlotItemIds => _supportSlotItemIds;

    public int ActionSlotCount => _actionSlotItemIds.Length;

    public int SupportSlotCount => _supportSlotItemIds.Length;

    public int GetActionSlotItemId(int slotIndex) =>
        SlotArray.At(_actionSlotItemIds, slotIndex, nameof(slotIndex), "Tutorial action shop slot index must be between 0 and {0}.");

    public int GetSupportSlotItemId(int slotIndex) =>
        SlotArray.At(_supportSlotItemIds, slotIndex, nameof(slotIndex), "Tutorial support shop slot index must be between 0 and {0}.");
}
