using System.Globalization;
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// The store-review prompt: after the first clear of chapter 4 (slot 0) and of chapter 5 (slot 1) the lobby, once idle,
/// asks the player for a rating, each slot at most once per account and back-end environment on the device. There is
/// no in-app review flow on the desktop: the prompt opens the game's store page (a setting) with the system's opener.
/// The prompt is an action of the lobby presentation queue that waits until no popup, fade or input block is active.
/// Static; main thread.
/// </summary>
public static class MarketReviewService
{
    public const int FIRST_REVIEW_SLOT = 0;
    public const int SECOND_REVIEW_SLOT = 1;
    public const int REVIEW_READY_DELAY_MS = 750;

    /// <summary>The chapter number whose first clear triggers each slot, by slot index.</summary>
    public static readonly IReadOnlyList<int> REVIEW_SLOT_TRIGGER_CHAPTERS = new[] { 4, 5 };

    public enum NativeReviewResult
    {
        Completed = 0,
        Failed = 1,
    }

    /// <summary>Answers the environment and user the flags are kept for; tests set it, the game asks the back-end manager.</summary>
    internal static Func<(bool Ok, string EnvironmentKey, string UserId)>? StorageContextOverride { get; set; }

    /// <summary>The environment key and the signed-in user's id; false without the back-end manager or a user.</summary>
    public static bool TryGetStorageContext(out string environmentKey, out string userId)
    {
        environmentKey = string.Empty;
        userId = string.Empty;
        if (StorageContextOverride is { } resolve)
        {
            var (ok, env, user) = resolve();
            if (!ok)
            {
                return false;
            }

            environmentKey = env;
            userId = user;
            return userId.Length > 0;
        }

        if (!FirebaseManager.HasInstance || FirebaseManager.Instance is not { CurrentUser: { } current } manager)
        {
            return false;
        }

        environmentKey = manager.ActiveEnvironmentKey;
        userId = current.UserId ?? string.Empty;
        return userId.Length > 0;
    }

    /// <summary>A chapter was cleared for the first time: queues its slot's prompt when it has one not yet shown.</summary>
    public static bool ScheduleAfterChapterFirstClear(int chapterId)
    {
        var slot = IndexOfTrigger(chapterId % 1000);
        if (slot < 0 || !TryGetStorageContext(out var environmentKey, out var userId) || MarketReviewStateStorage.HasReviewExposed(environmentKey, userId, slot))
        {
            return false;
        }

        EnqueuePendingRequest();
        LogAnalytics("review_request_scheduled", slot);
        return true;
    }

    /// <summary>Queues the prompt of every slot whose condition holds, that was not shown and is not queued yet.</summary>
    public static void EnqueuePendingRequest()
    {
        if (!TryGetStorageContext(out var environmentKey, out var userId))
        {
            return;
        }

        for (var slot = 0; slot < REVIEW_SLOT_TRIGGER_CHAPTERS.Count; slot++)
        {
            var debugName = GetReviewDebugName(slot);
            if (!HasReviewConditionSatisfied(slot) || MarketReviewStateStorage.HasReviewExposed(environmentKey, userId, slot)
                || LobbyPresentationQueue.ContainsDebugName(debugName))
            {
                continue;
            }

            var captured = slot;
            LobbyPresentationQueue.EnqueueAction(ct => PlayPendingReviewAsync(captured, ct), LobbyPresentationPriority.MarketReview, debugName);
            LogAnalytics("review_request_enqueued", slot);
        }
    }

    public static string GetReviewDebugName(int slot) => string.Format(CultureInfo.InvariantCulture, "MarketReview:Slot{0}", slot);

    /// <summary>True when a normal chapter numbered at least the slot's trigger chapter is cleared.</summary>
    public static bool HasReviewConditionSatisfied(int slot)
    {
        if (slot < 0 || slot >= REVIEW_SLOT_TRIGGER_CHAPTERS.Count || REVIEW_SLOT_TRIGGER_CHAPTERS[slot] < 1)
        {
            return false;
        }

        if (GameContext.Repository?.chapterContainer is not { } chapters || !TableBootstrap.IsCreated)
        {
            return false;
        }

        var trigger = REVIEW_SLOT_TRIGGER_CHAPTERS[slot];
        foreach (var chapter in ChapterProgressionService.GetOrderedNormalChapters())
        {
            if (chapter.id % 1000 >= trigger && chapters.Get(chapter.id) is { clear: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The lobby is idle: the window has focus, no fade, no input block and no popup.</summary>
    public static bool IsReviewReady() =>
        Application.IsFocused && UIManager.HasInstance && UIManager.Instance is { } ui && !ui.IsFading && !ui.blockerCounter.IsEnable()
        && ui.popupManager != null && ui.popupManager.ActivePopups.Count == 0;

    public static void LogAnalytics(string eventName, int slot)
    {
        if (slot < 0 || slot >= REVIEW_SLOT_TRIGGER_CHAPTERS.Count || REVIEW_SLOT_TRIGGER_CHAPTERS[slot] < 1
            || !FirebaseManager.HasInstance || FirebaseManager.Instance?.AnalyticsManager is not { } analytics)
        {
            return;
        }

        analytics.LogEvent(eventName, new Dictionary<string, object>
        {
            ["reviewSlot"] = slot,
            ["chapter"] = REVIEW_SLOT_TRIGGER_CHAPTERS[slot],
            ["platform"] = ClientPlatform.DevicePlatform,
            ["store"] = GetStoreName(),
        });
    }

    public static string GetStoreName() => "google_play";

    private static async Task PlayPendingReviewAsync(int slot, CancellationToken cancellation)
    {
        if (!TryGetStorageContext(out var environmentKey, out var userId)
            || MarketReviewStateStorage.HasReviewExposed(environmentKey, userId, slot) || !HasReviewConditionSatisfied(slot))
        {
            return;
        }

        try
        {
            await WaitUntilReviewReadyAsync(cancellation);
            var result = RequestNativeReview(
                () =>
                {
                    MarketReviewStateStorage.MarkReviewExposed(environmentKey, userId, slot);
                    LogAnalytics("review_ui_exposed", slot);
                },
                () => MarketReviewStateStorage.ClearReviewExposed(environmentKey, userId, slot));
            LogAnalytics(result == NativeReviewResult.Completed ? "review_flow_completed" : "review_flow_failed", slot);
        }
        catch (OperationCanceledException)
        {
            throw;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[MarketReview] The review flow failed.");
            LogAnalytics("review_flow_failed", slot);
        }
    }

    private static async Task WaitUntilReviewReadyAsync(CancellationToken cancellation)
    {
        while (true)
        {
            cancellation.ThrowIfCancellationRequested();
            if (!IsReviewReady())
            {
                await GameTask.NextFrame(cancellation);
                continue;
            }

            await GameTask.Delay(REVIEW_READY_DELAY_MS / 1000.0, unscaled: true, cancellation);
            if (IsReviewReady())
            {
                return;
            }
        }
    }

    /// <summary>The review flow of this platform: the store page opens in the system's browser. The slot counts as shown
    /// from the moment it is handed over; an address that cannot be opened clears the flag again.</summary>
    private static NativeReviewResult RequestNativeReview(Action markReviewExposed, Action clearReviewExposed)
    {
        markReviewExposed();
        if (SystemUrlOpener.OpenWebPage(LinkSettings.Current.StorePageUrl))
        {
            return NativeReviewResult.Completed;
        }

        clearReviewExposed();
        Log.Warn(string.Format(CultureInfo.InvariantCulture, "[MarketReview] LaunchReviewFlow failed. Error:{0}", "OpenFailed"));
        return NativeReviewResult.Failed;
    }

    private static int IndexOfTrigger(int chapterNumber)
    {
        for (var i = 0; i < REVIEW_SLOT_TRIGGER_CHAPTERS.Count; i++)
        {
            if (REVIEW_SLOT_TRIGGER_CHAPTERS[i] == chapterNumber)
            {
                return i;
            }
        }

        return -1;
    }
}
