namespace tovask;

/// <summary>
/// The panel over one battle unit: its sub-displays (HP, shield, buffs, intents) bound to the unit, and the two
/// screen anchors that follow the unit's top point and origin. <see cref="ShowUI(StageObject?)"/> binds and shows,
/// <see cref="HideUI"/> unbinds everything. Main thread.
/// </summary>
public class CharacterBattleUIPanel : UIBase
{
#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public UIFollowTarget? topFollowTarget;
    public UIFollowTarget? bottomFollowTarget;
    public List<CharacterSubUIBase?> subUIs = new();
    private StageObject? _so;
#pragma warning restore IDE1006

    /// <summary>The bound unit, or none while hidden.</summary>
    public StageObject? BoundUnit => _so;

    public void ShowUI(StageObject? so)
    {
        _so = so;
        GameObject.SetActive(true);
        topFollowTarget?.SetTarget(so?.topTransform);
        bottomFollowTarget?.SetTarget(so?.cachedTransform);
        foreach (var sub in subUIs)
        {
            sub?.ShowUI(so);
        }

        base.ShowUI();
    }

    public override void HideUI()
    {
        foreach (var sub in subUIs)
        {
            sub?.HideUI();
        }

        topFollowTarget?.SetTarget(null);
        bottomFollowTarget?.SetTarget(null);
        _so = null;
        base.HideUI();
    }
}
