namespace tovask;

/// <summary>The kind of cover a fader transition draws.</summary>
public enum UIFaderTransitionType
{
    /// <summary>Only the transition lock; nothing is drawn.</summary>
    None = 0,
    ColorFade = 1,
    ShaderProgress = 2,
}
