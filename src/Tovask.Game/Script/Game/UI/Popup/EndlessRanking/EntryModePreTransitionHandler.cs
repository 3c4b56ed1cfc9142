using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// Before the entry mode popup or the endless lobby opens: the current season must be loaded (and is refreshed when it
/// has ended), the ranking state is fetched, and for the endless lobby the product tab of the ranking ticket sold for
/// an advertisement is loaded (never failing the gate). Fails "INVALID_RANKING_ENDLESS_UI_STATE" without a valid
/// season or the ranking state's error code. Stateless; main thread.
/// </summary>
public sealed class EntryModePreTransitionHandler : IUIPreTransitionHandler
{
    public bool CanHandle(UIPreTransitionRequest request) =>
        request.targetType == UIPreTransitionTargetType.Popup && request.popupType is UIPopupTypes.EntryModePopup or UIPopupTypes.EndlessLobbyPopup;

    public async Task<UIPreTransitionResult?> RequestAsync(UIPreTransitionRequest request)
    {
        if (CurrentSeasonService.CurrentSeason is not { IsValid: true })
        {
            return UIPreTransitionResult.Fail(RankingEndlessUIStateService.InvalidState);
        }

        if (CurrentSeasonService.NeedsRefresh)
        {
            UIPreTransitionResult? outcome = null;
            var refresh = CurrentSeasonService.RefreshIfNeeded((success, errorCode, season) =>
                outcome = success && season != null && season.IsActiveAt(Timef.timestamp)
                    ? UIPreTransitionResult.Success()
                    : UIPreTransitionResult.Fail(success ? RankingEndlessUIStateService.InvalidState : errorCode));
            if (refresh != null)
            {
                await refresh.WaitAsync();
            }

            outcome ??= UIPreTransitionResult.Fail(refresh != null && !string.IsNullOrEmpty(refresh.ErrorCode) ? refresh.ErrorCode : RankingEndlessUIStateService.InvalidState);
            if (!outcome.success)
            {
                return outcome;
            }
        }

        RankingEndlessUISnapshot? snapshot = null;
        RankingEndlessUIStateService.RequestCurrent(true, s => snapshot = s);
        await GameTask.WaitUntil(() => snapshot != null);
        var result = snapshot!.Value.State == RankingEndlessUILoadState.Ready
            ? UIPreTransitionResult.Success()
            : UIPreTransitionResult.Fail(snapshot.Value.ErrorCode);
        if (!result.success || request.popupType == UIPopupTypes.EntryModePopup)
        {
            return result;
        }

        await PrepareRankingTicketProductAsync();
        return result;
    }

    public static async Task PrepareRankingTicketProductAsync()
    {
        if (!RankingTicketAdProductResolver.TryGetProductData(out var data) || GameContext.Repository?.productContainer is not { } container || data!.tabId <= 0)
        {
            return;
        }

        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var request = container.RequestProductList(data.tabId, (_, _, _) => done.TrySetResult(true), false);
        if (request == null)
        {
            done.TrySetResult(true);
        }

        await done.Task;
    }
}
