namespace tovask.Engine.UI.Scripting;

/// <summary>The steps an input script can take. Plain values.</summary>
public enum ScriptStepKind
{
    Click,
    Drag,
    Back,
    WaitFrames,
    WaitSeconds,
    Screenshot,
    Quit,
    WaitFor,
    ClickUntil,
    Minimise,
    Hook,
    Type,
}
