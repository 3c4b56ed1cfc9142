using tovask.Engine.UI.Events;

namespace tovask.Engine.UI.Widgets;

/// <summary>
/// An on/off widget: a click flips <see cref="IsOn"/> and raises <see cref="ValueChanged"/>; the checkmark graphic
/// shows while on. <see cref="SetIsOnWithoutNotify"/> changes it silently (restoring saved options). Main thread.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    /// <summary>Shown while on (alpha 1), hidden while off.</summary>
    public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            SetIsOnWithoutNotify(value);
            ValueChanged?.Invoke(value);
        }
    }

    public event Action<bool>? ValueChanged;

    /// <summary>Called after every change, notified or not, for looks that follow the state (a sliding knob).</summary>
    public event Action<bool>? VisualChanged;

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (Checkmark != null)
        {
            Checkmark.Alpha = value ? 1f : 0f;
        }

        VisualChanged?.Invoke(value);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        IsOn = !IsOn;
    }
}
