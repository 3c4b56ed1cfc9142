/*
 * Carries a commit's outcome, where the factories give a success an empty code and a failure a
 * non-null one; a default value reads as a failure.
 */
namespace tovask;

/// <summary>The outcome of a commit of reserved level-ups.</summary>
public readonly struct GrowthSnapshotCommitResult
{
    private GrowthSnapshotCommitResult(bool success, string errorCode)
    {
        this.success = success;
        this.errorCode = errorCode;
    }

    public bool success { get; }

    public string errorCode { get; }

    public static GrowthSnapshotCommitResult Success() => new(true, string.Empty);

    public static GrowthSnapshotCommitResult Fail(string? errorCode) => new(false, errorCode ?? string.Empty);
}
