/*
 * Stores a forced outcome for each of five reels, which TutorialScenarioService consults during an
 * overridden spin when the rolled type equals procType.
 */
namespace tovask.Tutorial;

/// <summary>Forced double-action rolls per reel. Read-only after load.</summary>
public class TutorialProcPatternData : TableData
{
    public TutorialProcType procType;
    private TutorialProcOverrideResult[] _reelResults = new TutorialProcOverrideResult[5];

    public TutorialProcPatternData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        procType = (TutorialProcType)data.GetInt("procType");
        // The fallback -1 is UseDefault, so a reel without a value keeps its normal roll.
        _reelResults = SlotArray.Read(data, "reel{0}", 5, -1).Select(v => (TutorialProcOverrideResult)v).ToArray();
    }

    public IReadOnlyList<TutorialProcOverrideResult> ReelResults => _reelResults;

    public int ReelCount => _reelResults.Length;

    /// <summary>
    /// TryGetProcOverride checks the index against ReelCount before calling this.
    /// </summary>
    public TutorialProcOverrideResult GetResult(int reelIndex) =>
        SlotArray.At(_reelResults, reelIndex, nameof(reelIndex), "Tutorial proc reel index must be between 0 and {0}.");
}
