namespace tovask.Backend.Functions;

/// <summary>
/// The error a callable-function call raises when the function fails or cannot be reached: a status, a message and,
/// when the service sends them, structured details (a JSON object or its text). Thrown on the main loop by the local
/// server's call path; read by the client's error parser.
/// </summary>
public sealed class FunctionsException : Exception
{
    public FunctionsException(FunctionsErrorCode errorCode, string message, object? details = null)
        : base(message)
    {
        ErrorCode = errorCode;
        Details = details;
    }

    public FunctionsErrorCode ErrorCode { get; }

    /// <summary>The details the function attached to its error, or null.</summary>
    public object? Details { get; }
}
