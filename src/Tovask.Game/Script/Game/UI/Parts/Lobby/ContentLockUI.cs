using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// Shows, hides, locks or disables a piece of interface by its content's open state: a locked content is hidden
/// (<see cref="hideWhenLocked"/>) or shown with its lock mark, its button disabled unless told otherwise. It does not
/// follow the open state by itself; its owner refreshes it. Layout component; main thread.
/// </summary>
public class ContentLockUI : ContentOpenStateUI
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameObject? target;
    public GameObject? activeObj;
    public GameObject? lockObj;
    public Button? targetButton;
    public bool hideWhenLocked;
    public bool showLockObjectWhenLocked = true;
    public bool disableButtonWhenLocked = true;
#pragma warning restore IDE1006

    public bool IsLocked => !IsOpen;

    public override void Refresh()
    {
        var open = IsOpen;
        var visible = open || !hideWhenLocked;
        target?.SetActive(visible);
        activeObj?.SetActive(visible && open);
        lockObj?.SetActive(visible && !open && showLockObjectWhenLocked);
        if (targetButton != null)
        {
            targetButton.Interactable = visible && !open ? !disableButtonWhenLocked : visible;
        }
    }

    protected override void OnEnable()
    {
        if (refreshOnEnable)
        {
            Refresh();
        }
    }
}
