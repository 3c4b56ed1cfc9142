namespace tovask;

/// <summary>Whether a pre-transition request is for a screen or a popup.</summary>
public enum UIPreTransitionTargetType
{
    Screen = 0,
    Popup = 1,
}
