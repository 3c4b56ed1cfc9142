namespace tovask;

/// <summary>
/// How one content starts a battle run: whether a saved run blocks or resumes, the content's own start check, and the
/// start request. Failures come back as user texts; nothing is thrown. Main thread only.
/// </summary>
public interface IBattleReadyStartHandler
{
    /// <summary>True when a saved run decides the start: resumable (empty message) or blocking (with its message).</summary>
    bool TryHandleExistingBattle(int riskLevel, out bool canResume, out string message);

    bool Validate(out string message);

    /// <summary>Sends the start request; <paramref name="completeAction"/> receives (success, user message).</summary>
    void Start(int riskLevel, Action<bool, string>? completeAction);
}
