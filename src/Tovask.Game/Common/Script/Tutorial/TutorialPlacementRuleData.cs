/*
 * Describes one forced drag: which element is the source, and which cell it must reach.
 * TutorialPlacementRuntime resolves these fields against the live shop and deck, then uses the two
 * restriction flags to answer drag and drop checks.
 */
namespace tovask.Tutorial;

/// <summary>A drag-and-drop placement rule of a tutorial step. Read-only after load.</summary>
public class TutorialPlacementRuleData : TableData
{
    public TutorialPlacementSourceType sourceType;
    public TutorialPlacementSourceCategory sourceCategory;
    public int sourceSlotIndex = -1;
    public int sourceItemId;
    public int sourceItemOrder;
    public TutorialPlacementTargetArea targetArea;
    public TutorialPlacementTargetPositionType targetPositionType;
    public int targetItemId;
    public int targetItemOrder;
    /// <summary>
    /// Added to the anchor item's grid position: an anchor at (2, 3) with offsets 1 and 0 gives
    /// cell (3, 3).
    /// </summary>
    public int offsetX;
    public int offsetY;
    /// <summary>
    /// Limits only the resolved source to the resolved cell; other elements are governed by
    /// blockOtherDrag.
    /// </summary>
    public bool restrictOtherPosition;
    /// <summary>
    /// While the rule does not resolve, this blocks every drag, since no source is known to exempt.
    /// </summary>
    public bool blockOtherDrag;
    public bool highlightTarget;

    public TutorialPlacementRuleData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        sourceType = (TutorialPlacementSourceType)data.GetInt("sourceType");
        sourceCategory = (TutorialPlacementSourceCategory)data.GetInt("sourceCategory");
        sourceSlotIndex = data.GetInt("sourceSlotIndex", -1);
        sourceItemId = data.GetInt("sourceItemId");
        sourceItemOrder = data.GetInt("sourceItemOrder");
        targetArea = (TutorialPlacementTargetArea)data.GetInt("targetArea");
        targetPositionType = (TutorialPlacementTargetPositionType)data.GetInt("targetPositionType");
        targetItemId = data.GetInt("targetItemId");
        targetItemOrder = data.GetInt("targetItemOrder");
        offsetX = data.GetInt("offsetX");
        offsetY = data.GetInt("offsetY");
        restrictOtherPosition = data.GetBoolean("restrictOtherPosition");
        blockOtherDrag = data.GetBoolean("blockOtherDrag");
        highlightTarget = data.GetBoolean("highlightTarget");
    }
}
