/*
 * Settles a locally saved run through a chain of callbacks that ends in one BattleResumeResult.
 * Resolve reads the run from the session, checks the season for ranking runs, and picks a path by
 * content type, stage state and battle key. A run still in play goes to CheckOpenBattle and an
 * ended one to ResolvePendingEnd; both ask the server for its open battle key, and the latter may
 * go on to SendEnd. Each asynchronous step has its own answered flag, so late or repeated
 * callbacks are ignored. The session and the key request are passed in, so the decisions depend on
 * neither StageInfo nor the network directly.
 */
using tovask.Engine;

namespace tovask;

/// <summary>Asks the server for the key of the player's open battle and reports (success, error code, key) once.</summary>
public delegate void GetBattleKeyRequest(Action<bool, string, string> completeAction);

/// <summary>
/// Decides at sign-in what to do with a locally saved run: none; a stale run the server no longer knows (dropped);
/// a live run the player must, or may choose to, resume; or a run saved after its end whose end was never reported,
/// which is reported first so its result is not lost. Answers once. Main thread only; one per sign-in.
/// </summary>
public sealed class BattleSessionResolver
{
    /// <summary>
    /// Matched against the error code that comes back from the key and end requests, so its text
    /// must equal what they report. The other three codes are produced by this class itself.
    /// </summary>
    public const string BattleNotFound = "BattleNotFound";
    public const string InvalidCurrentSeason = "InvalidCurrentSeason";
    public const string InvalidBattleContentType = "InvalidBattleContentType";
    public const string BattleKeyMismatch = "BattleKeyMismatch";

    public BattleSessionResolver(StageInfo stageInfo)
        : this(new StageInfoBattleResumeSession(stageInfo), RequestBattleKey)
    {
    }

    public BattleSessionResolver(IBattleResumeSession battleSession, GetBattleKeyRequest getBattleKeyRequest)
    {
        this.battleSession = battleSession ?? throw new ArgumentNullException(nameof(battleSession));
        this.getBattleKeyRequest = getBattleKeyRequest ?? throw new ArgumentNullException(nameof(getBattleKeyRequest));
    }

    public IBattleResumeSession battleSession { get; }

    public GetBattleKeyRequest getBattleKeyRequest { get; }

    /// <summary>
    /// Decides and answers exactly once. <paramref name="currentSeason"/> is the ranking season just refreshed
    /// (id, start and end time); none when unknown.
    /// </summary>
    public void Resolve((int SeasonId, long StartTime, long EndTime)? currentSeason, bool isFirstChapterClear, Action<BattleResumeResult> completeAction)
    {
        var answered = false;
        void Complete(BattleResumeResult result)
        {
            if (answered)
            {
                return;
            }

            // Set before the callback runs, so a call that comes back in from inside
            // completeAction is ignored too.
            answered = true;
            completeAction(result);
        }

        if (!battleSession.TryGetCurrentBattle(out var state) || state == null)
        {
            Complete(BattleResumeResult.NoBattle());
            return;
        }

        switch (state.ContentType)
        {
            case BattleContentType.RankingEndless:
                // Only ranking runs need the season. Without a usable one the run cannot be
                // judged, so it is kept and the check answers with an error instead of dropping
                // it.
                if (currentSeason is not { } season || season.SeasonId <= 0 || season.StartTime <= 0 || season.StartTime >= season.EndTime)
                {
                    Complete(BattleResumeResult.Error(InvalidCurrentSeason));
                    return;
                }

                // Tested before the stage state, so a run from another season is dropped locally
                // without a server request, even if it has ended.
                if (state.SeasonId != season.SeasonId)
                {
                    DropAndAnswer(Complete);
                    return;
                }

                // The End test comes before the key test here, so an ended ranking run is taken to
                // the server even with an empty key. Chapter runs test the key first and drop a
                // run without one, ended or not.
                if (state.StageState == SlotBattleInfo.StageStateTypes.End)
                {
                    ResolvePendingEnd(state, Complete);
                }
                else if (state.BattleKey.Length > 0)
                {
                    CheckOpenBattle(state, isFirstChapterClear, Complete);
                }
                else
                {
                    DropAndAnswer(Complete);
                }

                return;
            case BattleContentType.Chapter:
                if (state.BattleKey.Length == 0)
                {
                    DropAndAnswer(Complete);
                }
                else if (state.StageState == SlotBattleInfo.StageStateTypes.End)
                {
                    ResolvePendingEnd(state, Complete);
                }
                else
                {
                    CheckOpenBattle(state, isFirstChapterClear, Complete);
                }

                return;
            default:
                Complete(BattleResumeResult.Error(InvalidBattleContentType));
                return;
        }
    }

    /// <summary>
    /// Posts the battle-key request through the queue without the default error handling and reports (success, error
    /// code, key) once; a failure thrown while posting is reported as (false, its message, empty).
    /// </summary>
    public static void RequestBattleKey(Action<bool, string, string> completeAction)
    {
        try
        {
            GetBattleKeyAPI? request = null;
            // The callback's own arguments are ignored and the outcome is read from the request
            // object, which is why the variable is declared before the lambda that captures it.
            request = new GetBattleKeyAPI((_, _, _) => completeAction(request!.TransportSuccess, request.ErrorCode, request.battleKey));
            request.UseDefaultErrorHandling = false;
            request.PostQueue();
        }
#pragma warning disable CA1031 // A failure thrown while posting is the request's answer.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Exception(ex, "[BattleSessionResolver] RequestBattleKey");
            completeAction(false, ex.Message, string.Empty);
        }
    }

    /// <summary>Drops the saved run, if any.</summary>
    public void DiscardCurrentBattle()
    {
        if (battleSession.TryGetCurrentBattle(out _))
        {
            battleSession.ClearCurrentBattle();
        }
    }

    private void DropAndAnswer(Action<BattleResumeResult> complete)
    {
        // Cleared before answering, so the saved run is already gone when the caller acts on
        // NoBattle.
        battleSession.ClearCurrentBattle();
        complete(BattleResumeResult.NoBattle());
    }

    /// <summary>
    /// Compares the saved key with the server's, case-sensitively. Equal keys mean the battle is
    /// still open, and isFirstChapterClear then makes resuming a choice rather than a must. A
    /// different key or BattleNotFound proves the saved run stale and drops it. Any other error,
    /// such as a failed request, proves nothing, so the run stays saved and the error is passed on.
    /// </summary>
    private void CheckOpenBattle(BattleResumeBattleState state, bool isFirstChapterClear, Action<BattleResumeResult> complete) =>
        RequestBattleKeyOnce((success, error, serverKey) =>
        {
            if (success)
            {
                if (string.Equals(serverKey, state.BattleKey, StringComparison.Ordinal))
                {
                    complete(isFirstChapterClear ? BattleResumeResult.ResumeAvailable() : BattleResumeResult.ResumeRequired());
                }
                else
                {
                    DropAndAnswer(complete);
                }
            }
            else if (error == BattleNotFound)
            {
                DropAndAnswer(complete);
            }
            else
            {
                complete(BattleResumeResult.Error(error));
            }
        });

    /// <summary>
    /// Differs from CheckOpenBattle because an ended run still holds an unreported result. A
    /// different server key answers BattleKeyMismatch and leaves the run saved. BattleNotFound does
    /// not drop it either: the end is still sent, with a flag recording that the server has already
    /// denied knowing the battle.
    /// </summary>
    private void ResolvePendingEnd(BattleResumeBattleState state, Action<BattleResumeResult> complete) =>
        RequestBattleKeyOnce((success, error, serverKey) =>
        {
            if (success)
            {
                if (string.Equals(serverKey, state.BattleKey, StringComparison.Ordinal))
                {
                    SendEnd(false, complete);
                }
                else
                {
                    complete(BattleResumeResult.Error(BattleKeyMismatch));
                }
            }
            else if (error == BattleNotFound)
            {
                SendEnd(true, complete);
            }
            else
            {
                complete(BattleResumeResult.Error(error));
            }
        });

    private void SendEnd(bool serverReportedNotFound, Action<BattleResumeResult> complete)
    {
        var answered = false;
        void OnEnd(bool success, string error)
        {
            if (answered)
            {
                return;
            }

            answered = true;
            if (success)
            {
                // Once the end is accepted there is nothing left to resume, so sign-in is told
                // NoBattle rather than offered the run.
                complete(BattleResumeResult.NoBattle());
            }
            else if (serverReportedNotFound && error == BattleNotFound)
            {
                DropAndAnswer(complete);
            }
            else
            {
                complete(BattleResumeResult.Error(error));
            }
        }

        try
        {
            battleSession.EndCurrentBattle(OnEnd);
        }
#pragma warning disable CA1031 // A failure while sending is an answer of the check, not a crash of the sign-in.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Exception(ex, "[BattleSessionResolver] EndCurrentBattle");
            // Goes through OnEnd rather than complete, so an exception thrown after the end was
            // already reported does not produce a second answer.
            OnEnd(false, ex.Message);
        }
    }

    /// <summary>
    /// Wraps the injected request so that onAnswer runs at most once and receives empty strings in
    /// place of null, which lets callers compare keys and codes directly. The flag is set before
    /// onAnswer, so if the handling itself throws back through the request, the catch below logs it
    /// but cannot start the handling again.
    /// </summary>
    private void RequestBattleKeyOnce(Action<bool, string, string> onAnswer)
    {
        var answered = false;
        void Answer(bool success, string error, string key)
        {
            if (answered)
            {
                return;
            }

            answered = true;
            onAnswer(success, error ?? string.Empty, key ?? string.Empty);
        }

        try
        {
            getBattleKeyRequest(Answer);
        }
#pragma warning disable CA1031 // A failure thrown by the request is reported as its answer.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Exception(ex, "[BattleSessionResolver] GetBattleKey");
            Answer(false, ex.Message, string.Empty);
        }
    }
}
