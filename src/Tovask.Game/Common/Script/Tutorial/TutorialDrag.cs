using System.Numerics;
using tovask.Engine.Motion;
using tovask.Engine.UI.Events;

namespace tovask.Tutorial;

/// <summary>
/// The drag frame: lies over the drag's source and hands the player's touches on to the source's drag element, while a
/// finger (an image of the generated art) strokes from the source to the destination every 1.5 seconds of real time (hidden while the player drags);
/// its <see cref="tutorialDrop"/> frames the destination. Main thread.
/// </summary>
public class TutorialDrag : TutorialFocus, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler, IPointerUpHandler
{
    public const float StrokeSeconds = 1.5f;

#pragma warning disable IDE1006 // Field names as the layout sets them.
    public Engine.UI.RectTransform? finger;
    public TutorialDrop? tutorialDrop;
    public Func<float, float> moveCurve = t => Easing.Evaluate(Ease.InOutQuad, t);
    private TutorialFocusTarget? _destTarget;
    private float _timer;
#pragma warning restore IDE1006

    public void Show(TutorialFocusTarget? target, TutorialFocusTarget? destTarget)
    {
        Show(target);
        tutorialDrop?.Show(destTarget);
        _destTarget = destTarget;
        _timer = 0;
        finger?.GameObject.SetActive(destTarget != null);
    }

    public override void ApplyGuideData(GuideData? guideData)
    {
        base.ApplyGuideData(guideData);
        tutorialDrop?.ApplyGuideData(guideData);
    }

    public override void Hide()
    {
        tutorialDrop?.Hide();
        _destTarget = null;
        base.Hide();
    }

    protected override void Follow()
    {
        base.Follow();
        if (mTarget == null || _destTarget == null || finger == null)
        {
            return;
        }

        _timer += Engine.GameTime.UnscaledDeltaTime;
        var phase = _timer % StrokeSeconds / StrokeSeconds;
        var t = Math.Clamp(moveCurve(phase), 0f, 1f);
        var from = mTarget.GetFocusWorldPosition();
        var to = _destTarget.GetFocusWorldPosition();
        finger.Position = from + ((to - from) * t);
    }

    public void OnPointerDown(PointerEventData eventData) => mTarget?.dragComponent?.OnPointerDown(eventData);

    public void OnPointerUp(PointerEventData eventData) => mTarget?.dragComponent?.OnPointerUp(eventData);

    public void OnBeginDrag(PointerEventData eventData)
    {
        finger?.GameObject.SetActive(false);
        mTarget?.dragComponent?.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData) => mTarget?.dragComponent?.OnDrag(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_destTarget != null)
        {
            finger?.GameObject.SetActive(true);
        }

        mTarget?.dragComponent?.OnEndDrag(eventData);
    }
}
