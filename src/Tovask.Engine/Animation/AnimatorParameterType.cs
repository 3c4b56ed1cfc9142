namespace tovask.Engine.Animation;

/// <summary>Kinds of animator parameters. Plain values.</summary>
public enum AnimatorParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}
