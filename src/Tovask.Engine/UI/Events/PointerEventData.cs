using System.Numerics;
using tovask.Engine.Scene;

namespace tovask.Engine.UI.Events;

/// <summary>
/// One pointer's state as the event system hands it to handlers: id, position and movement (canvas units, y up, as
/// the game's screen coordinates), where the press started, which objects took the press and the drag, and what is
/// under the pointer. Main thread.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId)
    {
        PointerId = pointerId;
    }

    public int PointerId { get; internal set; }
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; internal set; }
    public float ClickTime { get; internal set; }
    public int ClickCount { get; internal set; }
    public bool EligibleForClick { get; set; }
    public bool Dragging { get; set; }
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The object that received the press (the down or click handler).</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object hit when the press started, handler or not.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that receives the drag events.</summary>
    public GameObject? PointerDrag { get; set; }

    /// <summary>The object the pointer is over.</summary>
    public GameObject? PointerEnter { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>Wheel movement of this frame.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    /// <summary>A copy for handlers that keep the event (hold timers).</summary>
    public PointerEventData Clone() => (PointerEventData)MemberwiseClone();
}
