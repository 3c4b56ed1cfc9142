namespace tovask;

/// <summary>The resume check's access to the run a <see cref="StageInfo"/> holds. Main thread only.</summary>
public sealed class StageInfoBattleResumeSession : IBattleResumeSession
{
    private readonly StageInfo _stageInfo;

    public StageInfoBattleResumeSession(StageInfo stageInfo)
    {
        _stageInfo = stageInfo ?? throw new ArgumentNullException(nameof(stageInfo));
    }

    public bool TryGetCurrentBattle(out BattleResumeBattleState? state)
    {
        var run = _stageInfo.BattleInfo;
        state = run == null ? null : new BattleResumeBattleState(run.contentType, run.stageState, run.battleKey ?? string.Empty, run.contentContext.seasonId);
        return state != null;
    }

    public void ClearCurrentBattle() => _stageInfo.ClearBattleInfo();

    /// <summary>
    /// Sends the end request and reports once: from its callback, or as a failure with its error code when a server
    /// interruption or a cancellation suppressed the callbacks.
    /// </summary>
    public void EndCurrentBattle(Action<bool, string> completeAction)
    {
        var reported = false;
        void Report(bool success, string error)
        {
            if (reported)
            {
                return;
            }

            reported = true;
            completeAction(success, error);
        }

        var request = _stageInfo.BattleEnd((success, error, _) => Report(success, error));
        if (request == null)
        {
            return;
        }

        void OnInterrupted(FirebaseAPI api)
        {
            if (api.IsServerInterruptionFailure || api.IsRequestCancelled)
            {
                Report(false, api.ErrorCode);
            }
        }

        if (request.Completed)
        {
            OnInterrupted(request);
        }
        else
        {
            request.CompletedInternal.Add(OnInterrupted);
        }
    }
}
