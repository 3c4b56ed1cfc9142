/*
 * Keeps one table row as five symbol ids, indexed by reel. Init replaces the zeroed array with the
 * row's values, which the list, count and indexed getter then all read.
 */
namespace tovask.Tutorial;

/// <summary>A forced reel result: one symbol id per reel. Read-only after load.</summary>
public class TutorialSpinPatternData : TableData
{
    private int[] _symbolIds = new int[5];

    public TutorialSpinPatternData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        // The 5 matches the initial array's length, so ReelCount starts at 5 even before loading.
        _symbolIds = SlotArray.Read(data, "reel{0}", 5, 0);
    }

    public IReadOnlyList<int> SymbolIds => _symbolIds;

    public int ReelCount => _symbolIds.Length;

    public int GetSymbolId(int reelIndex) => SlotArray.At(_symbolIds, reelIndex, nameof(reelIndex), "Tutorial spin reel index must be between 0 and {0}.");
}
