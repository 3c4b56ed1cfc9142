namespace tovask;

/// <summary>The outcome of one level-up tap: success or an error code, and the level the target now shows.</summary>
public readonly struct GrowthSnapshotReserveResult
{
    private GrowthSnapshotReserveResult(bool success, string errorCode, int currentLevel)
    {
        this.success = success;
        this.errorCode = errorCode;
        this.currentLevel = currentLevel;
    }

    public bool success { get; }

    public string errorCode { get; }

    public int currentLevel { get; }

    public static GrowthSnapshotReserveResult Success(int currentLevel) => new(true, string.Empty, currentLevel);

    public static GrowthSnapshotReserveResult Fail(string? errorCode, int currentLevel) => new(false, errorCode ?? string.Empty, currentLevel);
}
