using tovask.Engine.Scene;

namespace tovask;

/// <summary>The lobby's expandable menu of pass buttons: opens and folds its panel on a tap; folded whenever it is
/// enabled unless told otherwise. Main thread.</summary>
public sealed class LobbyPassMenuUI : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameObject? expandRoot;
    public List<LobbyPassButtonUI> passButtons = new();
    public bool collapseOnEnable = true;
#pragma warning restore IDE1006

    private bool _expanded;

    public bool IsExpanded => _expanded;

    public void OnClickToggle()
    {
        LobbyFeedback.Click();
        SetExpanded(!_expanded);
    }

    public void SetExpanded(bool expanded)
    {
        _expanded = expanded;
        expandRoot?.SetActive(expanded);
    }

    public void Collapse() => SetExpanded(false);

    protected override void OnEnable() => SetExpanded(!collapseOnEnable);
}
