/*
 * Keeps one due time for the next server sync and compares it with the unscaled clock in Update.
 * Each Refresh computes that time anew from the state and then raises OnRefresh, so a finished
 * sync, a claim or a state change all lead to a new schedule. Requests set a busy flag first,
 * raise OnRefresh so the views can lock, and clear the flag in their callback before refreshing
 * again.
 */
using tovask.Engine;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The auto reward popup's controller: follows the account's auto reward state, syncs with the server as each
/// production unit completes while the popup is open (not while full or without production), claims and claims with
/// an advertisement (one request or advertisement at a time), and tells its views to redraw through
/// <see cref="OnRefresh"/>. Main thread; subscribed while the popup is active.
/// </summary>
public sealed class AutoRewardPopupController : Behaviour
{
    public const float RetryWithoutStateSeconds = 5f;
    public const string AdPlacement = "auto_reward";

    private AutoRewardStateFollower? _stateFollower;
    private bool _requesting;
    private bool _adShowing;
    private bool _subscribed;
    /// <summary>
    /// Infinity means no sync is planned, since the clock in Update can never reach it.
    /// </summary>
    private float _nextProductionSyncTime = float.PositiveInfinity;

    public event Action? OnRefresh;

    /// <summary>
    /// Also true for a request started elsewhere, such as the lobby entry's initial sync, because
    /// the service's own flag counts too.
    /// </summary>
    public bool IsBusy => _requesting || _adShowing || AutoRewardService.IsRequesting;

    public float NextProductionSyncTime => _nextProductionSyncTime;

    public static AutoRewardState? State => AutoRewardService.State;

    public void SetSubscribe(bool subscribe)
    {
        // OnEnable, OnDisable, OnDestroy and the popup all call this, so the same value can arrive
        // twice; the repeat must not refresh or release again.
        if (subscribe == _subscribed)
        {
            return;
        }

        _subscribed = subscribe;
        if (subscribe)
        {
            SubscribeState();
            Refresh();
        }
        else
        {
            UnsubscribeState();
            _nextProductionSyncTime = float.PositiveInfinity;
        }
    }

    public void Refresh()
    {
        SubscribeState();
        ScheduleNextProductionSync();
        OnRefresh?.Invoke();
    }

    public void ScheduleNextProductionSync()
    {
        var now = GameTime.UnscaledTime;
        if (State is not { } state)
        {
            // Without a state there is no production time to wait for, so the sync is simply tried
            // again after the fixed delay.
            _nextProductionSyncTime = now + RetryWithoutStateSeconds;
        }
        else if (state.appliedChapterRandomBoxGroupId < 1 || state.IsFull)
        {
            _nextProductionSyncTime = float.PositiveInfinity;
        }
        else
        {
            // At time 100 with 40 seconds remaining the sync falls due at 140. With 0 remaining it
            // is due at 101; the floor of one second keeps Update from sending a request nearly
            // every frame.
            _nextProductionSyncTime = now + Math.Max(1, state.RemainToNextProductionSec);
        }
    }

    public void RequestSync()
    {
        if (IsBusy)
        {
            ScheduleNextProductionSync();
            return;
        }

        // Set before the call, so that a callback arriving at once still finds the flag to clear
        // and the views redraw as locked.
        _requesting = true;
        OnRefresh?.Invoke();
        AutoRewardService.Sync((_, _, _, _) =>
        {
            // The answer may arrive after the popup is gone; nothing may be touched then.
            if (IsDestroyed)
            {
                return;
            }

            _requesting = false;
            SubscribeState();
            Refresh();
        });
    }

    public void RequestClaim()
    {
        if (IsBusy || State is not { } state || state.appliedChapterRandomBoxGroupId <= 0 || !state.CanClaim)
        {
            return;
        }

        _requesting = true;
        OnRefresh?.Invoke();
        AutoRewardService.Claim((success, _, _, rewards) =>
        {
            if (IsDestroyed)
            {
                return;
            }

            _requesting = false;
            SubscribeState();
            // Redrawn before the reward popup opens, so the views beneath it already reflect the
            // state after the claim.
            Refresh();
            if (success)
            {
                ShowRewardPopup(rewards);
            }
        });
    }

    public void RequestClaimAd()
    {
        // Unlike RequestClaim this does not ask for CanClaim; a remaining daily count is enough,
        // the same test the advertisement button uses to look ready.
        if (IsBusy || State is not { } state || state.appliedChapterRandomBoxGroupId <= 0 || state.RemainAdCount <= 0)
        {
            return;
        }

        _adShowing = true;
        OnRefresh?.Invoke();
        ADController.ShowRewardAD(ConfigTable.rewardADUnitId, ad =>
        {
            if (IsDestroyed)
            {
                return;
            }

            // Without a successful advertisement no claim is sent. The busy flag drops before
            // Refresh so the buttons unlock, and the code picks the message: code 3 reads the key
            // "AD_Fail_3".
            if (!ad.success)
            {
                _adShowing = false;
                Refresh();
                if (UIManager.HasInstance)
                {
                    var message = LocalizationManager.GetLoc("msg", "AD_Fail_" + ad.code.ToString(System.Globalization.CultureInfo.InvariantCulture), true);
                    LobbyFeedback.Alert(message);
                }

                return;
            }

            // _adShowing stays set while the claim runs, and both flags fall together in its
            // callback, so there is no unlocked gap between advertisement and request.
            _requesting = true;
            AutoRewardService.ClaimAd((success, _, _, rewards) =>
            {
                if (IsDestroyed)
                {
                    return;
                }

                _requesting = false;
                _adShowing = false;
                SubscribeState();
                Refresh();
                if (success)
                {
                    // A skipped advertisement still claims and shows its rewards; it is only left
                    // out of the completion log.
                    if (!ad.isSkipped)
                    {
                        GameAnalytics.LogAdRewardCompleted(AdPlacement, 0);
                    }

                    ShowRewardPopup(rewards);
                }
            });
        });
    }

    public static void ShowRewardPopup(List<ConsumeData>? rewards)
    {
        // The pattern rejects null as well as an empty list, so a claim that yields nothing opens
        // no popup.
        if (rewards is { Count: > 0 } && UIManager.HasInstance)
        {
            UIManager.Instance!.SpawnUIPopup(UIPopupTypes.RewardPopup, RewardPopupData.Create(rewards, null));
        }
    }

    private AutoRewardStateFollower StateFollower => _stateFollower ??= new AutoRewardStateFollower(OnStateChanged);

    public void SubscribeState() => StateFollower.Follow();

    public void UnsubscribeState() => StateFollower.Release();

    protected override void OnEnable() => SetSubscribe(true);

    protected override void OnDisable() => SetSubscribe(false);

    protected override void OnDestroy() => SetSubscribe(false);

    protected override void Update()
    {
        // The due time is not reset when a sync starts; IsBusy holds back repeats until the
        // callback's Refresh sets the next one.
        if (_subscribed && !IsBusy && GameTime.UnscaledTime >= _nextProductionSyncTime)
        {
            RequestSync();
        }
    }

    private void OnStateChanged() => Refresh();
}
