namespace tovask;

/// <summary>An access failure that applies to a request: whether one was found, its error code and message.</summary>
public readonly record struct FirebaseRequestFailure(bool Found, string ErrorCode, string Message)
{
    public static readonly FirebaseRequestFailure None = new(false, string.Empty, string.Empty);
}
