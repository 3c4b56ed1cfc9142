namespace tovask;

/// <summary>The outcome of a pre-transition: success, or failure with an error code. Main thread.</summary>
public sealed class UIPreTransitionResult
{
    /// <summary>The error code of a handler that did not answer in time.</summary>
    public const string TimeoutErrorCode = "PreTransitionTimeout";

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public bool success;
    public string errorCode = string.Empty;
#pragma warning restore IDE1006

    public static UIPreTransitionResult Success() => new() { success = true, errorCode = string.Empty };

    public static UIPreTransitionResult Fail(string? errorCode) => new() { success = false, errorCode = errorCode ?? string.Empty };
}
