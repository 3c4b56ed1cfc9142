using tovask.Engine.Animation;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// An on and off button whose look its animator plays: a click only reports the toggle to <see cref="onClick"/>
/// (the owner decides and calls <see cref="SetSelected"/>); selecting sets the on trigger, deselecting the off
/// trigger, and a skipped animation jumps to the end of the on or off state at once. Main thread.
/// </summary>
public class UIAnimatedToggleButton : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Button? button;
    public Animator? animator;
    public string onTrigger = "On";
    public string offTrigger = "Off";
    public string onStateName = "On";
    public string offStateName = "Off";
    private bool _isSelected;

    /// <summary>Raised with the toggle on every click of its button.</summary>
    public event Action<UIAnimatedToggleButton>? onClick;
#pragma warning restore IDE1006

    public bool IsSelected => _isSelected;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        animator ??= GetComponent<Animator>();
        if (button != null)
        {
            button.Clicked -= OnButtonClicked;
            button.Clicked += OnButtonClicked;
        }
    }

    protected override void OnDestroy()
    {
        if (button != null)
        {
            button.Clicked -= OnButtonClicked;
        }
    }

    public void SetSelected(bool selected, bool skipAnimation = false)
    {
        if (selected == _isSelected && !skipAnimation)
        {
            return;
        }

        _isSelected = selected;
        if (animator == null)
        {
            return;
        }

        if (skipAnimation)
        {
            animator.ResetTrigger(onTrigger);
            animator.ResetTrigger(offTrigger);
            animator.Play(selected ? onStateName : offStateName, 0, 1f);
            animator.Update(0f);
            return;
        }

        animator.ResetTrigger(selected ? offTrigger : onTrigger);
        animator.SetTrigger(selected ? onTrigger : offTrigger);
    }

    public void SetInteractable(bool interactable)
    {
        if (button != null)
        {
            button.Interactable = interactable;
        }
    }

    private void OnButtonClicked() => onClick?.Invoke(this);
}
