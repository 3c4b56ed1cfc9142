using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>The start and end of runs through the server: one battle request at a time. Main thread only.</summary>
public partial class StageInfo
{
    public const string BattleKeyEmpty = "BattleKey is empty";
    public const string ChapterDataNull = "ChapterData is null";
    public const string BattleInfoNull = "BattleInfo is null";
    public const string RankingResultNotFinalized = "RANKING_RESULT_NOT_FINALIZED";

    /// <summary>The battle key of a start answer: the envelope's, else the result's, else the result's "stageInfo" object's.</summary>
    public static string ResolveBattleKey(FirebaseAPI? request)
    {
        if (request == null)
        {
            return string.Empty;
        }

        return JsonValues.ReadString(request.Response, "battleKey")
               ?? JsonValues.ReadString(request.Result, "battleKey")
               ?? JsonValues.ReadString(RunJson.Object(request.Result, "stageInfo"), "battleKey")
               ?? string.Empty;
    }

    /// <summary>Builds a ranking run; with one it replaces the current run and the record is stored, else nothing changes.</summary>
    public SlotBattleInfo? CreateRankingEndlessBattleInfo(string? battleKey, BattleContentContext? contentContext,
        BattleFormationSnapshot? formationSnapshot, BattleRuleSnapshot? ruleSnapshot)
    {
        var run = SlotBattleInfo.CreateRankingEndless(battleKey, contentContext, formationSnapshot, ruleSnapshot);
        if (run != null)
        {
            SetBattleInfo(run);
        }

        return run;
    }

    public bool TryCreateRankingBattleInfo(string? battleKey, BattleContentContext? contentContext, BattleFormationSnapshot? formationSnapshot,
        BattleRuleSnapshot? ruleSnapshot) =>
        CreateRankingEndlessBattleInfo(battleKey, contentContext, formationSnapshot, ruleSnapshot) != null;

    /// <summary>
    /// Starts an endless ranking run with the ranking formation: the current season is refreshed first when none is
    /// known or the known one has ended, the rank before the run is captured, and the new run is stored at once. A
    /// "SeasonChanged" refusal refreshes the season for the next try.
    /// </summary>
    public void BattleStartRankingEndless(BattleFormationSnapshot? formation, Action<bool, string, JObject?>? completeAction)
    {
        if (IsRequestBattleAPI)
        {
            completeAction?.Invoke(false, string.Empty, null);
            return;
        }

        if (!RankingEndlessContentConfig.TryGetValidContent(out var content))
        {
            completeAction?.Invoke(false, RankingEndlessContentConfig.InvalidContentErrorCode, null);
            return;
        }

        IsRequestBattleAPI = true;
        CurrentSeasonService.RefreshIfNeeded((ok, error, season) =>
        {
            if (!ok || season == null)
            {
                IsRequestBattleAPI = false;
                completeAction?.Invoke(false, string.IsNullOrEmpty(error) ? CurrentSeasonService.InvalidResponse : error, null);
                return;
            }

            RankingEndlessRankingRuntime.CaptureCurrentRank();
            var request = BattleRunService.NewRankingEndlessStart(season.seasonId, formation);
            request.AddCallback((_, _, _) =>
            {
                if (!request.TransportSuccess && request.ErrorCode == RankingEndlessStartHandler.SeasonChanged)
                {
                    CurrentSeasonService.Refresh(null);
                }

                IsRequestBattleAPI = false;
                var key = request.TransportSuccess ? ResolveBattleKey(request) : string.Empty;
                if (!request.TransportSuccess || key.Length == 0)
                {
                    completeAction?.Invoke(false, request.TransportSuccess ? BattleKeyEmpty : request.ErrorCode, request.Result);
                    return;
                }

                var run = CreateRankingEndlessBattleInfo(key, BattleContentContext.Create(content!.id, season.seasonId, 0), formation,
                    BattleRuleSnapshot.CreateRankingEndless());
                completeAction?.Invoke(run != null, run != null ? string.Empty : BattleInfoNull, request.Result);
            });
            IsRequestBattleAPI = false;
            Post(request, ex => completeAction?.Invoke(false, ex.Message, null));
        });
    }

    /// <summary>Starts a normal run of the chapter (the selected main chapter without one); the new run is stored at once.
    /// A held chapter run that has ended is reported first (see <see cref="ReportHeldEndFirst"/>).</summary>
    public FirebaseAPI? BattleStart(ChapterData? chapterData, Action<bool, string, JObject?>? completeAction)
    {
        if (!TryBeginChapterStart(chapterData, completeAction, out var chapter))
        {
            return null;
        }

        if (HoldsEndedChapterRun)
        {
            return ReportHeldEndFirst(() => BattleStart(chapter, completeAction), completeAction);
        }

        var request = ChapterAPIExt.CreateStartAPI(chapter, api => CompleteStart(api, key => new SlotBattleInfo(key, chapter), completeAction));
        return Post(request);
    }

    /// <summary>Starts a risk run of the chapter at a risk level; the new run is stored at once.</summary>
    public FirebaseAPI? BattleStartRisk(int riskLevel, ChapterData? chapterData, Action<bool, string, JObject?>? completeAction)
    {
        if (!TryBeginChapterStart(chapterData, completeAction, out var chapter))
        {
            return null;
        }

        if (HoldsEndedChapterRun)
        {
            return ReportHeldEndFirst(() => BattleStartRisk(riskLevel, chapter, completeAction), completeAction);
        }

        var request = ChapterRiskAPIExt.CreateRiskStartAPI(chapter, riskLevel,
            api => CompleteStart(api, key => new SlotBattleInfo(key, chapter, riskLevel), completeAction));
        return Post(request);
    }

    private bool HoldsEndedChapterRun =>
        BattleInfo is { stageState: SlotBattleInfo.StageStateTypes.End } run && run.contentType == BattleContentType.Chapter;

    /// <summary>
    /// A held chapter run that has ended was never taken by the server (its end failed): a new start would replace it
    /// and lose its result, so its end is sent again first. The start follows when the end is taken, or when the server
    /// no longer knows the run (it can never be reported, so it is dropped); otherwise the caller gets the end's error
    /// and the run stays. Answers the end request.
    /// </summary>
    private FirebaseAPI? ReportHeldEndFirst(Action start, Action<bool, string, JObject?>? completeAction) =>
        BattleEnd((success, error, _) =>
        {
            if (!success && error == BattleSessionResolver.BattleNotFound)
            {
                Log.Warn("[StageInfo] The server no longer knows the ended run; it is dropped before the new start.");
                ClearBattleInfo();
                success = true;
            }

            if (success)
            {
                start();
            }
            else
            {
                completeAction?.Invoke(false, error, null);
            }
        });

    /// <summary>The chapter a start is for (the selected main chapter without one); false, after answering the caller,
    /// while a battle request is in flight or when there is no chapter.</summary>
    private bool TryBeginChapterStart(ChapterData? chapterData, Action<bool, string, JObject?>? completeAction,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ChapterData? chapter)
    {
        chapter = null;
        if (IsRequestBattleAPI)
        {
            completeAction?.Invoke(false, string.Empty, null);
            return false;
        }

        chapter = chapterData ?? GetSelectedMainChapter();
        if (chapter == null)
        {
            completeAction?.Invoke(false, ChapterDataNull, null);
            return false;
        }

        return true;
    }

    /// <summary>
    /// Reports the end of the run to the server. The ended run is stored first, so an end that fails (or a game that
    /// ends before the answer) leaves it on the device and the next start reports it again. On success the run is
    /// dropped, the record stored and the rewards (merged by kind and id) handed back; a failed end keeps the run.
    /// </summary>
    public FirebaseAPI? BattleEnd(Action<bool, string, List<ConsumeData>>? completeAction)
    {
        if (IsRequestBattleAPI)
        {
            completeAction?.Invoke(false, string.Empty, new List<ConsumeData>());
            return null;
        }

        var run = BattleInfo;
        if (run == null)
        {
            completeAction?.Invoke(false, BattleInfoNull, new List<ConsumeData>());
            return null;
        }

        if (run.contentType == BattleContentType.RankingEndless)
        {
            if (!run.rankingResultFinalized)
            {
                if (!run.TryFinalizeLegacyRankingEndResult())
                {
                    completeAction?.Invoke(false, RankingResultNotFinalized, new List<ConsumeData>());
                    return null;
                }

                Save();
            }

            FirebaseAPI? rankingEnd = null;
            rankingEnd = BattleRunService.NewRankingEndlessEnd(run, (_, _, _) => CompleteEnd(rankingEnd!, run, completeAction));
            Save();
            rankingEnd.CompletedInternal.Add(_ => IsRequestBattleAPI = false);
            return Post(rankingEnd, ex => completeAction?.Invoke(false, ex.Message, new List<ConsumeData>()));
        }

        FirebaseAPI? request = null;
        request = ChapterAPIExt.CreateEndAPI(run, (_, _, _) => CompleteEnd(request!, run, completeAction));
        if (request == null)
        {
            completeAction?.Invoke(false, BattleInfoNull, new List<ConsumeData>());
            return null;
        }

        Save();

        request.CompletedInternal.Add(_ => IsRequestBattleAPI = false);
        return Post(request, ex => completeAction?.Invoke(false, ex.Message, new List<ConsumeData>()));
    }

    private FirebaseAPI? Post(FirebaseAPI request, Action<Exception>? onFailure = null)
    {
        IsRequestBattleAPI = true;
        try
        {
            BattleRunService.Send(request);
            return request;
        }
#pragma warning disable CA1031 // A failure while queueing is reported to the caller as a failed request.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            IsRequestBattleAPI = false;
            Log.Exception(ex, "[StageInfo] PostQueue " + request.API);
            onFailure?.Invoke(ex);
            return null;
        }
    }

    private void CompleteStart(FirebaseAPI request, Func<string, SlotBattleInfo> createRun, Action<bool, string, JObject?>? completeAction)
    {
        IsRequestBattleAPI = false;
        var error = request.ErrorCode;
        var success = false;
        if (request.TransportSuccess)
        {
            var key = ResolveBattleKey(request);
            if (key.Length == 0)
            {
                error = BattleKeyEmpty;
            }
            else
            {
                SetBattleInfo(createRun(key));
                success = true;
            }
        }

        completeAction?.Invoke(success, error, request.Result);
    }

    private void CompleteEnd(FirebaseAPI request, SlotBattleInfo run, Action<bool, string, List<ConsumeData>>? completeAction)
    {
        IsRequestBattleAPI = false;
        Log.Warn("BattleEnd");
        var rewards = new List<ConsumeData>();
        var success = request.TransportSuccess;
        if (success)
        {
            if (ReferenceEquals(BattleInfo, run))
            {
                ReplaceRun(null);
            }
            else
            {
                run.Dispose();
            }

            if (request.Result?["rewards"] is JArray array)
            {
                foreach (var element in array.OfType<JObject>())
                {
                    rewards.Add(new ConsumeData(element));
                }
            }

            Save();
            rewards = ConsumeDataExt.MergeList(rewards);
        }

        completeAction?.Invoke(success, request.ErrorCode, rewards);
    }
}
