using tovask.Engine.UI.Events;

namespace tovask.Tutorial;

/// <summary>
/// The destination frame of a drag step, itself a drop area over the destination: what passes over it and a drop are
/// handed to the destination's own drop area; an accepted drop moves the tutorial on, a refused one (a grid that will
/// not take the item there) leaves the step as it is. Main thread.
/// </summary>
public class TutorialDrop : TutorialFocus, IDropArea
{
    public override void ApplyGuideData(GuideData? guideData)
    {
        base.ApplyGuideData(guideData);
        if (TutorialScenarioService.ActivePlacementRule is { highlightTarget: false })
        {
            foreach (var overlay in targetObjs.Values)
            {
                overlay.SetActive(false);
            }
        }
    }

    public void OnEnterArea(BaseDragTarget target) => mTarget?.dropComponent?.OnEnterArea(target);

    public void OnUpdateArea(BaseDragTarget target, PointerEventData eventData) => mTarget?.dropComponent?.OnUpdateArea(target, eventData);

    public void OnExitArea(BaseDragTarget target) => mTarget?.dropComponent?.OnExitArea(target);

    public void OnDrop(BaseDragUI dragUI, PointerEventData eventData)
    {
        var area = mTarget?.dropComponent;
        if (area == null)
        {
            return;
        }

        if (area is GridAreaUI grid)
        {
            if (!grid.OnDropAction(dragUI, eventData))
            {
                return;
            }
        }
        else
        {
            area.OnDrop(dragUI, eventData);
        }

        if (TutorialScreen.HasInstance)
        {
            TutorialScreen.Instance?.NextTutorial();
        }
    }
}
