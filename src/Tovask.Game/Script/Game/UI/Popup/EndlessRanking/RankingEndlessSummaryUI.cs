namespace tovask;

/// <summary>
/// A player's endless standing from one ranking snapshot: the rank badge, the floor and progress, and the season's
/// countdown. A snapshot that is loading or failed shows "..." or "!" in each. Main thread.
/// </summary>
public class RankingEndlessSummaryUI : UIBase
{
#pragma warning disable IDE1006, CA1051 // set by the widget's look
    public EndlessRankBadgeUI? rankBadge;
    public EndlessProgressUI? progressUI;
    public SeasonLimitTimeUI? seasonLimitTime;
#pragma warning restore IDE1006, CA1051

    private RankingEndlessUISnapshot? _snapshot;

    public RankingEndlessUILoadState State => _snapshot?.State ?? RankingEndlessUILoadState.Loading;

    public string ErrorCode => _snapshot?.ErrorCode ?? string.Empty;

    public void ShowUI(RankingEndlessUISnapshot snapshot)
    {
        _snapshot = snapshot;
        ShowUI();
    }

    protected override void _DrawContents()
    {
        var snapshot = _snapshot ?? RankingEndlessUISnapshot.Loading();
        if (snapshot.State == RankingEndlessUILoadState.Ready)
        {
            rankBadge?.ShowUI(snapshot.IsParticipating, snapshot.RankData?.rank ?? 0);
            progressUI?.ShowUI(snapshot.IsParticipating, snapshot.RankData?.lastClearStageId ?? 0, snapshot.RankData?.stageProgress ?? 0);
        }
        else
        {
            rankBadge?.ShowUI(snapshot.State);
            progressUI?.ShowUI(snapshot.State);
        }

        if (CurrentSeasonService.CurrentSeason is { IsValid: true } season)
        {
            seasonLimitTime?.ShowUI(season.endTime);
        }
        else
        {
            seasonLimitTime?.ShowUI(snapshot.State == RankingEndlessUILoadState.Loading ? RankingEndlessUILoadState.Loading : RankingEndlessUILoadState.Failed);
        }
    }
}
