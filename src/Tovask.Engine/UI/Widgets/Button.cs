using tovask.Engine.UI.Events;

namespace tovask.Engine.UI.Widgets;

/// <summary>A pressable button: <see cref="Clicked"/> runs on a click while it is interactable. Main thread.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public event Action? Clicked;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        Clicked?.Invoke();
    }

    /// <summary>Runs the click as if pressed (keyboard shortcuts, scripts).</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            Clicked?.Invoke();
        }
    }
}
