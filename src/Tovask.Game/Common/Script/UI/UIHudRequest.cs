namespace tovask;

/// <summary>One HUD bar a window asks for, with the bar's own settings for that window. Main thread.</summary>
public sealed class UIHudRequest
{
    public UIHudRequest()
    {
    }

    public UIHudRequest(UIHudTypes hudType, params UIHudParameter[] parameters)
    {
        this.hudType = hudType;
        this.parameters = parameters.ToList();
    }

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public UIHudTypes hudType;
    public List<UIHudParameter> parameters = new();
#pragma warning restore IDE1006
}
