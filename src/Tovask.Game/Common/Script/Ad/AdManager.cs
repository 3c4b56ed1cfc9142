namespace tovask;

/// <summary>
/// Rewarded advertisements. This smallest form has no mediation network behind it: every request is answered at once
/// as watched, on the caller's frame. Main thread only; process-wide.
/// </summary>
public static class AdManager
{
    /// <summary>How many rewarded advertisements were shown in this process (diagnostics and tests).</summary>
    public static int ShownCount { get; private set; }

    /// <summary>
    /// Shows a rewarded advertisement for a placement and reports (success, skipped, failure code) once it is over.
    /// </summary>
    public static void ShowRewardedAd(string placement, Action<bool, bool, string> onComplete)
    {
        ShownCount++;
        onComplete(true, false, string.Empty);
    }

    public static void Reset() => ShownCount = 0;
}
