using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.UI.Events;

namespace tovask;

/// <summary>
/// A touch area that reports a tap but not a drag: a touch that moves more than <see cref="dragThreshold"/> canvas
/// units from where it went down raises nothing, any other raises <see cref="onClick"/> when it is lifted. The lobby's
/// popups lay one under their panel, so a tap beside the panel closes them while a swipe that strays off a list does
/// not. Needs a graphic that takes touches on its object; keeps only the current touch. Main thread.
/// </summary>
public class CloseArea : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public float dragThreshold = 4f;
    public Vector2 pointerDownPos;
    public bool isDragCancelled;
#pragma warning restore IDE1006

    /// <summary>Raised when a touch that was not a drag is lifted.</summary>
    public event Action? onClick;

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        pointerDownPos = eventData.Position;
        isDragCancelled = false;
    }

    // Drags are reported from the first move, so a move shorter than the input's own drag threshold still counts.
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.UseDragThreshold = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!isDragCancelled && Vector2.Distance(eventData.Position, pointerDownPos) > dragThreshold)
        {
            isDragCancelled = true;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!isDragCancelled)
        {
            onClick?.Invoke();
        }
    }
}
