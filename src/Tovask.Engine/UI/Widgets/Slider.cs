/*
 * Keeps one number within a range and mirrors it in the horizontal anchors of the fill and handle.
 * Pointer presses and drags become a fraction of the width, which passes through NormalizedValue
 * and Value to SetValueWithoutNotify, where limiting, rounding and redrawing happen. Set the range
 * before the value, since a value is limited by the range in force at that moment. Assigning
 * FillRect or HandleRect moves nothing until the value or range is next set.
 */
using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.UI.Events;

namespace tovask.Engine.UI.Widgets;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, whole numbers or not, set by pressing or
/// dragging along its rectangle; the fill and the handle follow the value. <see cref="SetValueWithoutNotify"/> moves
/// it without raising <see cref="ValueChanged"/>. Main thread.
/// </summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _min;
    private float _max = 1f;
    private bool _whole;

    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Changing the range or WholeNumbers refits the current value silently: ValueChanged is not
    /// raised even if the value moves.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; SetValueWithoutNotify(_value); } }
    public float MaxValue { get => _max; set { _max = value; SetValueWithoutNotify(_value); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; SetValueWithoutNotify(_value); } }

    /// <summary>Stretched from the left to the value (its right anchor follows).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Anchored at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public RectTransform RectTransform => GameObject.GetOrAddComponent<RectTransform>();

    public float Value
    {
        get => _value;
        set
        {
            float before = _value;
            SetValueWithoutNotify(value);
            // Compared after limiting and rounding, so with whole numbers a move from 3 to 3.2
            // stays at 3 and raises nothing.
            if (_value != before)
            {
                ValueChanged?.Invoke(_value);
            }
        }
    }

    public float NormalizedValue
    {
        // Equal ends would divide by zero, so they read as 0.
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public event Action<float>? ValueChanged;

    public void SetValueWithoutNotify(float value)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the ends are sorted; a
        // reversed range then runs from high to low.
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        if (_whole)
        {
            value = MathF.Round(value);
        }

        _value = value;
        UpdateVisuals();
    }

    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    private void SetFromPointer(PointerEventData e)
    {
        if (!Interactable || !CanvasGroup.IsInteractable(GameObject))
        {
            return;
        }

        var r = RectTransform.WorldRect;
        // Without a width there is no fraction to compute, so the value stays.
        if (r.Width <= 0)
        {
            return;
        }

        // A pointer at X 150 over a rectangle from 100 to 300 gives 0.25; beyond either end it
        // gives 0 or 1.
        NormalizedValue = Math.Clamp((e.Position.X - r.X) / r.Width, 0f, 1f);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(n, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(n, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(n, HandleRect.AnchorMax.Y);
        }
    }
}
