using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The base of full-screen screens. The screen manager loads, pools, shows and hides them by
/// <see cref="ScreenType"/>; <see cref="ShowUI(IScreenData)"/> shows one with its data and applies its HUD rules.
/// Main thread; a screen is released or destroyed only by the screen manager.
/// </summary>
public class UIScreen : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public bool enableHistoryLog = true;

    /// <summary>Parent of effects played over this screen; none uses the UI manager's effect root.</summary>
    public GameObject? effectRoot;

    public UIHudSettings hudSettings = new();

    /// <summary>The screen's type; set by the screen manager when it loads the screen.</summary>
    public UIScreenTypes ScreenType;

    /// <summary>The data the screen was last shown with.</summary>
    public IScreenData? screenData;
#pragma warning restore IDE1006

    /// <summary>Whether the screen is recorded in the screen history.</summary>
    public bool EnableHistoryLog => enableHistoryLog;

    public GameObject? EffectRoot => effectRoot;

    /// <summary>Stores the data, shows the screen and applies its HUD rules.</summary>
    public void ShowUI(IScreenData? data)
    {
        screenData = data;
        ShowUI();
        GameObject.GetComponent<UIDynamicCanvasBinder>()?.BindToDynamicOnce();
        if (UIManager.HasInstance)
        {
            UIManager.Instance?.UpdateGlobalHudState(this);
        }
    }

    public override void HideUI()
    {
        base.HideUI();
        if (UIManager.HasInstance)
        {
            UIManager.Instance?.RefreshGlobalHudState();
        }
    }

    /// <summary>Gives the screen to its release handle, or destroys its object without one.</summary>
    public virtual void DestroyScreen()
    {
        if (m_ReleaseHandle != null)
        {
            m_ReleaseHandle.Release(this);
        }
        else if (!GameObject.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
        }
    }

    /// <summary>The screen's answer to the back key: true lets the back action go ahead.</summary>
    public virtual Task<bool> OnBackRequestAsync() => Task.FromResult(true);
}
