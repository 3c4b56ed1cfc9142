/*
 * Links a tutorial step to its forced patterns by id. Init stores only the ids; the properties
 * look the rows up in their tables at each read, so those tables must be loaded by then.
 * TutorialScenarioService reads them when a step is entered.
 */
namespace tovask.Tutorial;

/// <summary>The forced spin, proc, shop and placement patterns of a tutorial step. Read-only after load.</summary>
public class TutorialScenarioData : TableData
{
    public int spinPatternId;
    /// <summary>
    /// Takes effect only beside a spin pattern, because PrepareSpinPattern queues nothing when the
    /// spin is null.
    /// </summary>
    public int procPatternId;
    public int shopPatternId;
    public int placementRuleId;

    public TutorialScenarioData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        spinPatternId = data.GetInt("spinPatternId");
        procPatternId = data.GetInt("procPatternId");
        shopPatternId = data.GetInt("shopPatternId");
        placementRuleId = data.GetInt("placementRuleId");
    }

    /// <summary>
    /// An id below 1 means no pattern, so 0 gives null without a table lookup.
    /// </summary>
    public TutorialSpinPatternData? SpinPattern => spinPatternId < 1 ? null : TableBootstrap.TutorialSpinPattern.Get(spinPatternId);

    public TutorialProcPatternData? ProcPattern => procPatternId < 1 ? null : TableBootstrap.TutorialProcPattern.Get(procPatternId);

    public TutorialShopPatternData? ShopPattern => shopPatternId < 1 ? null : TableBootstrap.TutorialShopPattern.Get(shopPatternId);

    public TutorialPlacementRuleData? PlacementRule => placementRuleId < 1 ? null : TableBootstrap.TutorialPlacementRule.Get(placementRuleId);
}
