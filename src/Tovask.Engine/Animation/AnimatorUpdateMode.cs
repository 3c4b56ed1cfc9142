namespace tovask.Engine.Animation;

/// <summary>Clock an animator runs on. Plain values.</summary>
public enum AnimatorUpdateMode
{
    Normal = 0,
    UnscaledTime = 2,
}
