using tovask.Engine.Scene;

namespace tovask;

/// <summary>A view of the auto reward popup: redraws on its controller's <see cref="AutoRewardPopupController.OnRefresh"/>
/// while enabled, and once when it is enabled. Main thread.</summary>
public abstract class AutoRewardView : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AutoRewardPopupController? controller;
#pragma warning restore IDE1006

    public abstract void Refresh();

    protected override void OnEnable()
    {
        if (controller != null)
        {
            controller.OnRefresh -= Refresh;
            controller.OnRefresh += Refresh;
        }

        Refresh();
    }

    protected override void OnDisable()
    {
        if (controller != null)
        {
            controller.OnRefresh -= Refresh;
        }
    }
}
