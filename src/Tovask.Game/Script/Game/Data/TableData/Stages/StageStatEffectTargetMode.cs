namespace tovask;

/// <summary>What a stage stat effect targets: its fixed target id or the symbol that caused it.</summary>
public enum StageStatEffectTargetMode
{
    Global = 0,
    SourceSymbol = 1,
}
