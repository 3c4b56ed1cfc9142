namespace tovask.Tools.TablePacker;

/// <summary>How many table files a pack wrote, left as they were, and removed.</summary>
public readonly record struct PackResult(int Written, int Unchanged, int Removed);
