namespace tovask;

/// <summary>What a screen or popup wants of the HUD bars when it opens.</summary>
public enum UIHudDisplayMode
{
    /// <summary>Leave the bars as they are.</summary>
    KeepPrevious = 0,

    /// <summary>Hide every bar.</summary>
    ForceHide = 1,

    /// <summary>Show exactly the listed bars.</summary>
    RequireSpecific = 2,
}
