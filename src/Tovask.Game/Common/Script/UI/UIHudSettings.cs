namespace tovask;

/// <summary>Which HUD bars a screen or popup wants while it is on top. Every screen and popup owns one. Main thread.</summary>
public sealed class UIHudSettings
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public UIHudDisplayMode displayMode = UIHudDisplayMode.KeepPrevious;
    public List<UIHudRequest> requiredHuds = new();
#pragma warning restore IDE1006
}
