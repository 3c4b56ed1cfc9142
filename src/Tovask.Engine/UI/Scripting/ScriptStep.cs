namespace tovask.Engine.UI.Scripting;

/// <summary>One parsed line of an input script: what to do, its object paths or names, its number and its source line. Immutable.</summary>
public sealed record ScriptStep(int Line, ScriptStepKind Kind, string Target = "", string Target2 = "", double Amount = 0);
