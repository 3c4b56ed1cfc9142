/*
 * Keeps at most two batches of level-ups: a pending one that taps still fill and an in-flight one
 * that the server is answering. ReserveLevelUpAsync adds to the pending batch and restarts a
 * timer; the timer, or a blocking flush, hands that batch to StartPendingCommitAsync, which moves
 * it to the in-flight slot and posts it. Each outcome ends in CompleteCommitRequestAsync, which
 * frees the slot and then completes the task that flushes wait on. Two flags, one for a blocking
 * flush and one for a failure being resolved, refuse new taps and stop timers meanwhile. The
 * fields have no lock, so calls must stay on one thread.
 */
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// Makes every level-up tap take effect at once on the client and sends the taps to the server in batches: a tap
/// reserves the next level and its cost in a local batch of its target; readers of levels and resources see the
/// reservations (<see cref="GetEffectiveLevel"/>, <see cref="ApplyResourceOverlay"/>); one second after the last tap,
/// or at once when the player leaves or turns to another target (<see cref="CommitCurrentAsync"/>), the batch goes out
/// as one level-up request with base level and count. A failed commit rolls every reservation back and, for a state
/// conflict, reloads the whole account. Static; lives for the application; every member runs on the main thread and
/// its awaits resume on the main loop.
/// Kept whole: reserving, the overlay reads, committing and rolling back all work on the same pending and in-flight
/// batch and their completion sources, and keeping that one state private is what keeps a tap and a commit from
/// crossing.
/// </summary>
public static class GrowthSnapshotService
{
    public const double BackgroundCommitDelaySeconds = 1.0;
    public const string BlockingCommitLoadingKey = "GrowthSnapshotBlockingCommit";

    public const string InvalidTargetErrorCode = "InvalidGrowthSnapshotTarget";
    public const string CommittingErrorCode = "GrowthSnapshotCommitting";
    public const string BaseLevelChangedErrorCode = "GrowthSnapshotBaseLevelChanged";
    public const string MaxLevelReachedErrorCode = "MaxLevelReached";
    public const string NotEnoughResourceErrorCode = "NotEnoughResource";
    public const string CommitApiNotFoundErrorCode = "GrowthSnapshotCommitAPINotFound";
    public const string BlockingCommitExceptionErrorCode = "GrowthSnapshotBlockingCommitException";

    /// <summary>
    /// Matched whole and case-sensitively by IsStateConflictError; a match makes a failed commit
    /// reload the account before it completes.
    /// </summary>
    private static readonly string[] StateConflictErrors =
    {
        "InvalidLevelUpCount", "PriceDataNotFound", "InvalidBaseLevel", "MaxLevelReached", "LevelConflict", "NotActivated",
        "InvalidItem", "CharacterNotOwned", "NotEnoughResource", "BaseLevelMismatch",
    };

    /// <summary>
    /// Taps not yet sent. It may exist beside an in-flight batch of the same target, and its base
    /// level then starts where that batch ends.
    /// </summary>
    private static GrowthSnapshot? _pendingSnapshot;
    private static GrowthSnapshot? _inFlightSnapshot;
    /// <summary>
    /// Set for the whole life of a commit. After a failure it outlives _inFlightSnapshot until the
    /// account reload ends, so no second commit can start in between.
    /// </summary>
    private static TaskCompletionSource<GrowthSnapshotCommitResult>? _inFlightCompletionSource;
    private static TaskCompletionSource<GrowthSnapshotCommitResult>? _blockingFlushCompletionSource;
    /// <summary>
    /// Also serves as the identity of the current timer: a timer whose source is no longer in this
    /// field must not commit.
    /// </summary>
    private static CancellationTokenSource? _backgroundCommitCancellation;
    private static bool _isBlockingFlush;
    private static bool _isResolvingFailure;
    /// <summary>
    /// Lets pending taps that waited behind a commit keep the delay counted from the last tap
    /// instead of starting a full one.
    /// </summary>
    private static double _lastReserveTime;

    public static bool HasPending => _pendingSnapshot is { levelUpCount: > 0 };

    /// <summary>
    /// The completion source is tested as well because a failed commit has already dropped its
    /// snapshot while the reload is still running.
    /// </summary>
    public static bool IsDirty => HasPending || _inFlightSnapshot != null || _inFlightCompletionSource != null;

    public static bool IsCommitting => _inFlightCompletionSource != null;

    public static GrowthSnapshotType CurrentType => GetCurrentSnapshot()?.type ?? GrowthSnapshotType.None;

    public static int CurrentTargetId => GetCurrentSnapshot()?.targetId ?? 0;

    /// <summary>
    /// Prefers the in-flight batch, unlike GetCurrentSnapshot, because it has the lower base: with
    /// 10 + 3 in flight and a pending batch based on 13, this gives 10.
    /// </summary>
    public static int CurrentBaseLevel => (_inFlightSnapshot ?? _pendingSnapshot)?.baseLevel ?? 0;

    public static int PendingLevelUpCount => GetUnappliedLevelUpCount();

    public static GrowthSnapshot? GetCurrentSnapshot() => _pendingSnapshot ?? _inFlightSnapshot;

    /// <summary>
    /// An in-flight batch stops counting once its answer has arrived: 3 in flight and 2 pending
    /// give 5 before that and 2 after.
    /// </summary>
    public static int GetUnappliedLevelUpCount() =>
        (_pendingSnapshot?.levelUpCount ?? 0) + (_inFlightSnapshot is { serverDataApplied: false } inFlight ? inFlight.levelUpCount : 0);

    public static bool IsTarget(GrowthSnapshot? snapshot, GrowthSnapshotType type, int targetId) =>
        snapshot != null && snapshot.type == type && snapshot.targetId == targetId;

    public static bool IsCurrentTarget(GrowthSnapshotType type, int targetId) =>
        IsTarget(_pendingSnapshot, type, targetId) || IsTarget(_inFlightSnapshot, type, targetId);

    /// <summary>
    /// The server level plus the level-ups reserved and not yet merged from the server's answer.
    /// </summary>
    public static int GetEffectiveLevel(GrowthSnapshotType type, int targetId, int serverLevel)
    {
        if (!IsCurrentTarget(type, targetId))
        {
            return serverLevel;
        }

        // The sum stays steady across the merge. With server level 10, 3 in flight and 2 pending
        // it is 15; once the server level is 13 the in-flight batch is skipped and 13 + 2 is still
        // 15.
        var level = serverLevel;
        if (IsTarget(_inFlightSnapshot, type, targetId) && !_inFlightSnapshot!.serverDataApplied)
        {
            level += _inFlightSnapshot.levelUpCount;
        }

        if (IsTarget(_pendingSnapshot, type, targetId))
        {
            level += _pendingSnapshot!.levelUpCount;
        }

        return level;
    }

    /// <summary>The raw amount minus what the unmerged batches reserved of that resource, not below 0.</summary>
    public static long ApplyResourceOverlay(ConsumeType consumeType, int consumeId, long rawAmount)
    {
        var key = new ConsumeKey(consumeType, consumeId);
        // Both batches may hold the same resource. From a raw 100 with 20 pending and 30 in
        // flight, 50 remain; after the answer lowers the raw amount to 70, only the pending 20 is
        // subtracted, which gives 50 again.
        var reserved = _pendingSnapshot?.GetReserved(key) ?? 0;
        if (_inFlightSnapshot is { serverDataApplied: false } inFlight)
        {
            reserved += inFlight.GetReserved(key);
        }

        return reserved <= 0 ? rawAmount : Math.Max(0, rawAmount - reserved);
    }

    /// <summary>Reserves the next level of a target and its cost, or tells why it cannot.</summary>
    public static async Task<GrowthSnapshotReserveResult> ReserveLevelUpAsync(
        GrowthSnapshotType type, int targetId, int serverLevel, int maxLevel, Func<int, List<ConsumeData>?>? priceResolver)
    {
        if (type == GrowthSnapshotType.None || targetId < 1)
        {
            return GrowthSnapshotReserveResult.Fail(InvalidTargetErrorCode, 0);
        }

        // A flush loops until nothing is pending, and a failure discards what was pending, so a
        // tap taken during either would prolong the one or build on levels about to be reloaded.
        if (_isBlockingFlush || _isResolvingFailure)
        {
            return GrowthSnapshotReserveResult.Fail(CommittingErrorCode, 0);
        }

        // A batch holds one target only, so taps of another target must be committed before this
        // one can open its own.
        if (IsDirty && !IsCurrentTarget(type, targetId))
        {
            var commit = await CommitCurrentAsync();
            if (!commit.success)
            {
                return GrowthSnapshotReserveResult.Fail(commit.errorCode, 0);
            }

            // The flags are read again because the await let other main-loop work run, which may
            // have begun a new flush or failure.
            if (_isBlockingFlush || _isResolvingFailure)
            {
                return GrowthSnapshotReserveResult.Fail(CommittingErrorCode, 0);
            }
        }

        // The level the caller passes must match the batches' starting point, or the reserved
        // count would be added to the wrong base.
        if (IsCurrentTarget(type, targetId) && !IsExpectedServerLevel(serverLevel))
        {
            return GrowthSnapshotReserveResult.Fail(BaseLevelChangedErrorCode, GetEffectiveLevel(type, targetId, serverLevel));
        }

        var current = GetEffectiveLevel(type, targetId, serverLevel);
        // Reserved levels count toward the limit: at server level 18 with 2 reserved and a maximum
        // of 20, the tap is refused.
        if (current >= maxLevel)
        {
            return GrowthSnapshotReserveResult.Fail(MaxLevelReachedErrorCode, current);
        }

        // The price is that of the level being reached, counted from the effective level. A
        // missing resolver or a null list counts as no cost.
        var price = ConsumeDataExt.MergeList(priceResolver?.Invoke(current + 1) ?? new List<ConsumeData>()) ?? new List<ConsumeData>();
        // Every entry is checked before anything is reserved, so a refusal leaves the batch as it
        // was.
        foreach (var entry in price)
        {
            if (entry != null && entry.consumeVal > 0 && ResourceService.Get(entry.consumeType, entry.consumeId) < entry.consumeVal)
            {
                return GrowthSnapshotReserveResult.Fail(NotEnoughResourceErrorCode, current);
            }
        }

        var pending = EnsurePendingSnapshot(type, targetId, serverLevel);
        foreach (var entry in price)
        {
            if (entry != null && entry.consumeVal > 0)
            {
                var key = new ConsumeKey(entry.consumeType, entry.consumeId);
                // Costs add up over the taps of a batch: 100 for one level and 120 for the next
                // leave 220 reserved under the same key.
                pending.reservedConsumes[key] = pending.GetReserved(key) + entry.consumeVal;
            }
        }

        // The count and costs must be in place before the notification, whose listeners read the
        // new values, and before the timer is scheduled, which does nothing while the count is 0.
        pending.levelUpCount++;
        _lastReserveTime = GameTime.RealtimeSinceStartup;
        NotifySnapshotChanged(type, targetId, price);
        ScheduleBackgroundCommitTimer(BackgroundCommitDelaySeconds);
        return GrowthSnapshotReserveResult.Success(current + 1);
    }

    /// <summary>Commits everything pending and waits for every in-flight commit, with the loading overlay shown.</summary>
    public static async Task<GrowthSnapshotCommitResult> CommitCurrentAsync()
    {
        if (!IsDirty)
        {
            return GrowthSnapshotCommitResult.Success();
        }

        // Callers that arrive during a flush share its result instead of starting a second one.
        if (_isBlockingFlush && _blockingFlushCompletionSource != null)
        {
            return await _blockingFlushCompletionSource.Task;
        }

        var source = NewCompletionSource();
        // Both fields are set before the flush starts, because it runs synchronously up to its
        // first await. The local source is awaited since the flush clears the field when it ends.
        _blockingFlushCompletionSource = source;
        _isBlockingFlush = true;
        RunBlockingFlushAsync(source).Forget();
        return await source.Task;
    }

    /// <summary>A blocking commit when something of another target is uncommitted; otherwise success at once.</summary>
    public static Task<GrowthSnapshotCommitResult> CommitIfTargetChangedAsync(GrowthSnapshotType type, int targetId) =>
        !IsDirty || IsCurrentTarget(type, targetId) ? Task.FromResult(GrowthSnapshotCommitResult.Success()) : CommitCurrentAsync();

    /// <summary>Drops the pending batch (nothing while a commit is in flight) and announces the restored values.</summary>
    public static void DiscardCurrentSnapshot()
    {
        // Taps pending behind a sent batch are kept too, since the sent one can no longer be
        // withdrawn.
        if (_inFlightCompletionSource != null)
        {
            return;
        }

        var pending = _pendingSnapshot;
        // Cleared before the notification so that listeners read levels and amounts without the
        // dropped reservations.
        _pendingSnapshot = null;
        CancelBackgroundCommitTimer();
        NotifySnapshotsCleared(pending, null);
    }

    /// <summary>
    /// Counts a full delay from now without changing the last tap's time; with nothing pending it
    /// only stops a running timer.
    /// </summary>
    public static void RestartBackgroundCommitTimer() => ScheduleBackgroundCommitTimer(BackgroundCommitDelaySeconds);

    /// <summary>True for the errors that mean the client's idea of the account is stale.</summary>
    public static bool IsStateConflictError(string? error)
    {
        if (string.IsNullOrEmpty(error))
        {
            return false;
        }

        // The table needs an exact match, while the two fragments match anywhere in any case, so
        // "InvalidBaseLevelValue" counts as a conflict although the table lacks it.
        return StateConflictErrors.Contains(error, StringComparer.Ordinal)
               || error.Contains("baselevel", StringComparison.OrdinalIgnoreCase)
               || error.Contains("levelconflict", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Forgets every batch and timer (tests and return to the title).</summary>
    public static void Reset()
    {
        // Nothing is announced here. An answer that still arrives for a forgotten batch finds
        // another snapshot, or none, in the in-flight slot and is ignored by
        // CompleteCommitRequestAsync.
        CancelBackgroundCommitTimer();
        _pendingSnapshot = null;
        _inFlightSnapshot = null;
        _inFlightCompletionSource = null;
        _blockingFlushCompletionSource = null;
        _isBlockingFlush = false;
        _isResolvingFailure = false;
        _lastReserveTime = 0;
    }

    /// <summary>
    /// Continuations are queued rather than run inside TrySetResult, so the method that completes a
    /// commit finishes its own state changes before any waiter goes on.
    /// </summary>
    private static TaskCompletionSource<GrowthSnapshotCommitResult> NewCompletionSource() =>
        new(TaskCreationOptions.RunContinuationsAsynchronously);

    private static bool IsExpectedServerLevel(int serverLevel)
    {
        if (_inFlightSnapshot != null)
        {
            // For a batch of 3 from base 10, the caller must report 10 until the answer arrives
            // and 13 afterwards.
            return serverLevel == (_inFlightSnapshot.serverDataApplied
                ? _inFlightSnapshot.baseLevel + _inFlightSnapshot.levelUpCount
                : _inFlightSnapshot.baseLevel);
        }

        return _pendingSnapshot == null || serverLevel == _pendingSnapshot.baseLevel;
    }

    private static GrowthSnapshot EnsurePendingSnapshot(GrowthSnapshotType type, int targetId, int serverLevel)
    {
        if (_pendingSnapshot == null)
        {
            // Starts at the level the in-flight batch will reach, so 10 + 3 gives 13 even while
            // the server level still reads 10. The batch can then be sent unchanged once the first
            // succeeds.
            var baseLevel = _inFlightSnapshot != null ? _inFlightSnapshot.baseLevel + _inFlightSnapshot.levelUpCount : serverLevel;
            _pendingSnapshot = new GrowthSnapshot(type, targetId, baseLevel);
        }

        return _pendingSnapshot;
    }

    private static void ScheduleBackgroundCommitTimer(double delaySeconds)
    {
        // The old timer is stopped even when no new one may start, so each tap pushes the commit
        // back.
        CancelBackgroundCommitTimer();
        if (!HasPending || _isBlockingFlush || _isResolvingFailure)
        {
            return;
        }

        var cancellation = new CancellationTokenSource();
        // Must be stored before the timer runs: with a delay of 0 it reaches its identity check
        // without yielding.
        _backgroundCommitCancellation = cancellation;
        RunBackgroundCommitTimerAsync(delaySeconds, cancellation).Forget();
    }

    private static void ScheduleBackgroundCommitFromLastInput()
    {
        if (HasPending && !_isBlockingFlush && !_isResolvingFailure)
        {
            // Waits only for the rest of the delay: a last tap 0.4 seconds ago leaves 0.6, and one
            // 3 seconds ago gives 0, which commits at once.
            ScheduleBackgroundCommitTimer(Math.Max(0, BackgroundCommitDelaySeconds - (GameTime.RealtimeSinceStartup - _lastReserveTime)));
        }
    }

    private static void CancelBackgroundCommitTimer()
    {
        var cancellation = _backgroundCommitCancellation;
        // Emptied before Cancel, which may resume the waiting timer synchronously; that timer must
        // already see itself as replaced.
        _backgroundCommitCancellation = null;
        if (cancellation == null)
        {
            return;
        }

        cancellation.Cancel();
        cancellation.Dispose();
    }

    private static async Task RunBackgroundCommitTimerAsync(double delaySeconds, CancellationTokenSource cancellation)
    {
        if (delaySeconds > 0)
        {
            try
            {
                // Rounds up to whole milliseconds, at least 1, so a remainder of 0.0004 seconds
                // waits 0.001.
                var milliseconds = Math.Max(1, Math.Ceiling(delaySeconds * 1000));
                await GameTask.Delay(milliseconds / 1000.0, unscaled: true, cancellation.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
        }

        if (!ReferenceEquals(_backgroundCommitCancellation, cancellation))
        {
            return;
        }

        // Released before the commit starts, because StartPendingCommitAsync cancels whatever
        // source is in the field, and cancelling a disposed one would throw.
        _backgroundCommitCancellation = null;
        cancellation.Dispose();
        // When a commit is still in flight, this timer ends without effect; the success path of
        // that commit schedules the pending taps again.
        if (!_isBlockingFlush && !_isResolvingFailure && _inFlightCompletionSource == null && HasPending)
        {
            StartPendingCommitAsync().Forget();
        }
    }

    private static Task<GrowthSnapshotCommitResult> StartPendingCommitAsync()
    {
        // Only one commit runs at a time. The caller gets the running one's task, which does not
        // cover the taps pending now.
        if (_inFlightCompletionSource != null)
        {
            return _inFlightCompletionSource.Task;
        }

        if (!HasPending)
        {
            return Task.FromResult(GrowthSnapshotCommitResult.Success());
        }

        CancelBackgroundCommitTimer();
        var snapshot = _pendingSnapshot!;
        // The batch moves from one slot to the other with no await between, so effective levels
        // and amounts do not change. The next tap opens a new pending batch.
        _pendingSnapshot = null;
        _inFlightSnapshot = snapshot;
        snapshot.serverDataApplied = false;
        var completion = NewCompletionSource();
        _inFlightCompletionSource = completion;

        var request = CreateCommitRequest(snapshot);
        if (request == null)
        {
            // This completes the source before returning, which empties the field, so the local
            // completion is what the caller gets.
            CompleteCommitRequestAsync(snapshot, null, false, CommitApiNotFoundErrorCode, true).Forget();
            return completion.Task;
        }

        request.EnableLoadingIndicator = false;
        // CompleteCommitRequestAsync calls the failure handlers itself, after the rollback and any
        // reload.
        request.UseDefaultErrorHandling = false;
        request.OnTransportSuccess.Add(r => HandleCommitTransportSuccess(snapshot, r));
        request.AddCallback((success, error, _) => CompleteCommitRequestAsync(snapshot, request, success, error, true).Forget());

        // An interruption or a cancellation runs no callback; the completion hook ends the batch instead, so the
        // in-flight completion always finishes and a later blocking commit never waits for it.
        request.CompletedInternal.Add(r =>
        {
            if (r.IsServerInterruptionFailure || r.IsRequestCancelled)
            {
                // If the callback has already ended this batch, the in-flight slot no longer holds
                // it and this second completion does nothing.
                CompleteCommitRequestAsync(snapshot, r, false, r.ErrorCode, false).Forget();
            }
        });
        request.PostQueue();
        return completion.Task;
    }

    private static FirebaseAPI? CreateCommitRequest(GrowthSnapshot snapshot) => GrowthService.NewCommitRequest(snapshot);

    private static void HandleCommitTransportSuccess(GrowthSnapshot snapshot, FirebaseAPI request)
    {
        if (ReferenceEquals(_inFlightSnapshot, snapshot))
        {
            // Set before the handlers run, so that code they trigger does not add the batch on top
            // of server data that already contains it.
            snapshot.serverDataApplied = true;
        }

        // Iterates over a copy so that a handler may change the list. The handlers run even when
        // the batch has been forgotten.
        foreach (var handler in FirebaseAPI.DefaultTransportSuccessHandler.ToArray())
        {
            handler(request);
        }
    }

    private static async Task CompleteCommitRequestAsync(GrowthSnapshot snapshot, FirebaseAPI? request, bool success, string? error, bool showError)
    {
        // The first completion of a batch wins; repeated ones and those of a forgotten batch stop
        // here.
        if (!ReferenceEquals(_inFlightSnapshot, snapshot))
        {
            return;
        }

        if (success)
        {
            var blocking = _isBlockingFlush;
            // The slot is emptied before the waiters are released. During a blocking flush its own
            // loop sends the remaining taps, so no timer is needed.
            _inFlightSnapshot = null;
            CompleteInFlight(GrowthSnapshotCommitResult.Success());
            if (!blocking && HasPending)
            {
                ScheduleBackgroundCommitFromLastInput();
            }

            return;
        }

        // The pending batch falls with the failed one because its base assumes those levels: a
        // base of 13 means nothing if the step from 10 to 13 was refused.
        var pending = _pendingSnapshot;
        _inFlightSnapshot = null;
        // Raised before the notification and held through the reload, so a tap made by a listener
        // or by the player meanwhile gets the committing error.
        _isResolvingFailure = true;
        _pendingSnapshot = null;
        CancelBackgroundCommitTimer();
        NotifySnapshotsCleared(snapshot, pending);
        try
        {
            if (IsStateConflictError(error))
            {
                var reload = new GetUserSnapshot(null) { EnableLoadingIndicator = false, UseDefaultErrorHandling = false };
                reload.PostQueue();
                // Awaited before the commit is reported as failed, so waiters go on after the
                // reload attempt. An exception here is only logged, and the commit's own error is
                // still the one returned.
                await reload.WaitAsync();
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Exception(ex, "[GrowthSnapshot] Account reload failed");
        }
        finally
        {
            _isResolvingFailure = false;
        }

        // Completing only now keeps IsCommitting true through the reload. The handlers below come
        // afterwards and are skipped for interruptions and cancellations.
        CompleteInFlight(GrowthSnapshotCommitResult.Fail(error));
        if (request != null && showError)
        {
            foreach (var handler in FirebaseAPI.OnDefaultTransportFailHandler.ToArray())
            {
                handler(request);
            }
        }
    }

    private static void CompleteInFlight(GrowthSnapshotCommitResult result)
    {
        // The field is emptied first, so that a waiter looping on it does not find the finished
        // commit again.
        var source = _inFlightCompletionSource;
        _inFlightCompletionSource = null;
        source?.TrySetResult(result);
    }

    private static async Task RunBlockingFlushAsync(TaskCompletionSource<GrowthSnapshotCommitResult> source)
    {
        CancelBackgroundCommitTimer();
        var counter = FirebasePostManager.Instance.ReferenceCounter;
        counter.Enable(BlockingCommitLoadingKey);
        GrowthSnapshotCommitResult result;
        try
        {
            result = await FlushAllSnapshotsAsync();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Exception(ex, "[GrowthSnapshot] Blocking commit failed");
            result = GrowthSnapshotCommitResult.Fail(BlockingCommitExceptionErrorCode);
        }
        finally
        {
            counter.Disable(BlockingCommitLoadingKey);
            // Lowered before the result is set, so a caller waiting to reserve on another target
            // is not refused by the very flush it awaited.
            _isBlockingFlush = false;
        }

        // Clears the field only if it still holds this flush's source, since Reset may have
        // emptied it and a later flush filled it.
        if (ReferenceEquals(_blockingFlushCompletionSource, source))
        {
            _blockingFlushCompletionSource = null;
        }

        source.TrySetResult(result);
    }

    private static async Task<GrowthSnapshotCommitResult> FlushAllSnapshotsAsync()
    {
        // With 3 levels in flight and 2 pending, the first pass waits for the 3, the second sends
        // the 2 and the third finds nothing left. State is read afresh after each await, and the
        // first failure ends the loop.
        while (true)
        {
            if (_inFlightCompletionSource != null)
            {
                var inFlight = await _inFlightCompletionSource.Task;
                if (!inFlight.success)
                {
                    return inFlight;
                }

                continue;
            }

            if (!HasPending)
            {
                return GrowthSnapshotCommitResult.Success();
            }

            var result = await StartPendingCommitAsync();
            if (!result.success)
            {
                return result;
            }
        }
    }

    private static void NotifySnapshotChanged(GrowthSnapshotType type, int targetId, List<ConsumeData>? changedResources)
    {
        var seen = new HashSet<ConsumeKey>();
        foreach (var entry in changedResources ?? new List<ConsumeData>())
        {
            if (entry == null || entry.consumeType is not (ConsumeType.Wealth or ConsumeType.PlayerResource or ConsumeType.Item))
            {
                continue;
            }

            // Two dropped batches can name the same resource; it is announced once, with the
            // amount read now rather than the entry's own.
            if (seen.Add(new ConsumeKey(entry.consumeType, entry.consumeId)))
            {
                ChangeResource.Trigger(entry.consumeId, ResourceService.Get(entry.consumeType, entry.consumeId));
            }
        }

        switch (type)
        {
            case GrowthSnapshotType.Labo:
                GrowthRedDotService.RefreshLaboRedDots();
                break;
            case GrowthSnapshotType.Character:
                GrowthRedDotService.RefreshCharacterRedDots();
                CharacterVMEvent.Trigger(CharacterVMEventTypes.Levelup, targetId);
                break;
            case GrowthSnapshotType.Gear:
                GrowthRedDotService.RefreshGearRedDots();
                StageItemEvent.Trigger(StageItemEventTypes.LevelupItem, targetId);
                break;
        }
    }

    private static void NotifySnapshotsCleared(GrowthSnapshot? first, GrowthSnapshot? second)
    {
        // Both batches belong to the same target, because a tap on another one commits first, so
        // one owner is enough for the level event.
        var owner = first ?? second;
        if (owner == null)
        {
            return;
        }

        var changed = new List<ConsumeData>();
        AppendChangedResources(changed, first);
        AppendChangedResources(changed, second);
        NotifySnapshotChanged(owner.type, owner.targetId, changed);
    }

    private static void AppendChangedResources(List<ConsumeData> changed, GrowthSnapshot? snapshot)
    {
        if (snapshot == null)
        {
            return;
        }

        foreach (var pair in snapshot.reservedConsumes)
        {
            // The reserved amount only fills the entry; NotifySnapshotChanged uses the type and id
            // and reads the current amount itself.
            changed.Add(new ConsumeData(pair.Key.consumeType, pair.Key.consumeId, pair.Value));
        }
    }
}
