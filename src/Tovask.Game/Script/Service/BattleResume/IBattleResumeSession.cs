namespace tovask;

/// <summary>Access to the locally saved run for the resume check. Main thread only.</summary>
public interface IBattleResumeSession
{
    bool TryGetCurrentBattle(out BattleResumeBattleState? state);

    void ClearCurrentBattle();

    /// <summary>Sends the run's end request; reports (success, error code) exactly once.</summary>
    void EndCurrentBattle(Action<bool, string> completeAction);
}
