namespace tovask;

/// <summary>
/// The base of the HUD bars. The HUD manager calls <see cref="Init"/> once after loading a bar,
/// <see cref="ApplyInspectorParams"/> with the settings of the window that asks for it and
/// <see cref="ApplyRuntimeData"/> with that window's data, then shows or redraws it. Main thread.
/// </summary>
public abstract class UIHudBase : UIBase
{
    public virtual void Init()
    {
    }

    public virtual void ApplyInspectorParams(List<UIHudParameter> parameters)
    {
    }

    public virtual void ApplyRuntimeData(IScreenData? screenData, IPopupData? popupData)
    {
    }
}
