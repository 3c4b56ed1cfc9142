namespace tovask;

/// <summary>A member that skips items it cannot read and counts them, so the repository knows a load was not clean.</summary>
public interface IImportErrorSource
{
    int LastImportErrorCount { get; }
}
