using System.Numerics;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.UI.Events;

namespace tovask.Engine.UI.Widgets;

/// <summary>
/// Base of the pressable widgets: the interactable switch (also off while a canvas group above says so), the
/// normal, hover, pressed and disabled tints of the target graphic, and a short press scale. Main thread.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _hovered;
    private bool _pressed;
    private Tween? _scaleTween;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyState();
        }
    }

    /// <summary>The graphic tinted by the state (the widget's background).</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.94f, 0.95f, 1f);
    public Color PressedColor { get; set; } = new(0.8f, 0.82f, 0.88f);
    public Color DisabledColor { get; set; } = new(0.55f, 0.57f, 0.62f, 0.7f);

    /// <summary>Scale while pressed; 1 turns the press motion off.</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>The base colour the state tints multiply (the theme's colour of the target graphic).</summary>
    public Color BaseColor { get; set; } = Color.White;

    public RectTransform RectTransform => GameObject.GetOrAddComponent<RectTransform>();

    public bool IsPressed => _pressed;

    /// <summary>Interactable itself and not switched off by a canvas group.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.IsInteractable(GameObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        _pressed = true;
        ApplyState();
        AnimateScale(PressedScale);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!_pressed)
        {
            return;
        }

        _pressed = false;
        ApplyState();
        AnimateScale(1f);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        ApplyState();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ApplyState();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _pressed = false;
        _hovered = false;
        _scaleTween?.Kill();
        if (!IsDestroyed)
        {
            RectTransform.LocalScale = Vector2.One;
        }
    }

    /// <summary>Re-tints the target graphic for the current state.</summary>
    protected void ApplyState()
    {
        if (TargetGraphic == null)
        {
            return;
        }

        var tint = !IsInteractable() ? DisabledColor : _pressed ? PressedColor : _hovered ? HighlightedColor : NormalColor;
        TargetGraphic.Color = BaseColor * tint;
    }

    private void AnimateScale(float target)
    {
        if (PressedScale == 1f)
        {
            return;
        }

        _scaleTween?.Kill();
        var rt = RectTransform;
        _scaleTween = Tweens.To(() => rt.LocalScale, v => rt.LocalScale = v, new Vector2(target, target), 0.08f)
            .SetEase(target < 1 ? Ease.OutQuad : Ease.OutBack).SetUnscaled().SetTarget(rt);
    }
}
