namespace tovask;

/// <summary>One interruption of server access: its kind, the error code and the server's message. Immutable.</summary>
public readonly struct FirebaseServerInterruption
{
    public FirebaseServerInterruption(FirebaseServerInterruptionType type, string? errorCode, string? message)
    {
        Type = type;
        ErrorCode = errorCode ?? string.Empty;
        Message = message ?? string.Empty;
    }

    public FirebaseServerInterruptionType Type { get; }

    public string ErrorCode { get; }

    public string Message { get; }
}
