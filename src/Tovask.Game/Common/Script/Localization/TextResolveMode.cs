namespace tovask;

/// <summary>Which source a <see cref="LocalizeTextEvent"/> takes its text from.</summary>
public enum TextResolveMode
{
    StringReference = 0,
    ManualKey = 1,
    StringReferenceThenManualKey = 2,
}
